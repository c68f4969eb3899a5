using System.Diagnostics;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Bench;

/// <summary>
/// --probe [profile|user|top|coins|paid] [--threads N] [--seconds S] [--postgres]: the store alone (SQLite, or PostgreSQL from
/// LANTERNFALL_BENCH_POSTGRES or LANTERNFALL_TEST_POSTGRES), no HTTP, so a profiler sees only
/// the store. Players have two friends and one pending request each, as in the callables' row; "coins" asks for one
/// round coin a call, as the callables' row does; "paid" the same for players owed a large credit, so each call pays.
/// </summary>
internal static class Probe
{
    public static async Task RunAsync(string[] args)
    {
        var what = args.SkipWhile(a => a != "--probe").Skip(1).Take(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var threadCounts = args.SkipWhile(a => a != "--threads").Skip(1).Take(1).Select(int.Parse).DefaultIfEmpty().ToArray() is [> 0 and var n]
            ? [n] : new[] { 1, 64 };
        var seconds = args.SkipWhile(a => a != "--seconds").Skip(1).Select(int.Parse).FirstOrDefault(2);
        var postgres = args.Contains("--postgres")
            ? Environment.GetEnvironmentVariable("LANTERNFALL_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("LANTERNFALL_TEST_POSTGRES")
            : null;
        var schema = "lf_probe_" + Guid.NewGuid().ToString("N")[..12];
        if (postgres is not null)
            await PostgresSchema.CreateAsync(postgres, schema);
        try
        {
            await using SqlGameStore store = postgres is null
                ? new SqliteGameStore(Path.Combine(Path.GetTempPath(), "probe-" + Guid.NewGuid().ToString("N"), "p.db"))
                : new PostgresGameStore(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString, 64);
            await RunAsync(store, what, threadCounts, seconds);
        }
        finally
        {
            if (postgres is not null)
                await PostgresSchema.DropAsync(postgres, schema);
        }
    }

    private static async Task RunAsync(SqlGameStore store, string? what, int[] threadCounts, int seconds)
    {
        await store.MigrateAsync(default);
        for (var i = 0; i < 700; i++)
            await store.CreateUserAsync(new NewUser($"u{i}", $"u{i}@x.io", "n", "a", 1, "", "", 200, i), default);
        for (var i = 0; i < 64; i++)
            await store.AddFriendRequestAsync($"u{i}", $"u{(i + 1) % 64}", 1000 + i, default);
        for (var i = 0; i < 64; i++)
            await store.ConfirmFriendAsync($"u{i}", $"u{(i + 63) % 64}", 2000 + i, default);
        for (var i = 0; i < 64; i++)
            await store.AddFriendRequestAsync($"u{i}", $"u{(i + 2) % 64}", 3000 + i, default);
        await Task.WhenAll(Enumerable.Range(0, 700).Select(i => store.SubmitHighscoreAsync($"u{i}", 1000 + i % 97, 5000 + i, default)));
        // As the callable pays: the default economy's round allowance, the wall clock.
        var allowance = new RoundCoinTerms(Functions.Economy.Defaults, Functions.RoundCoinRule.Allowance);
        var phases = new (string Name, Func<int, Task> Call)[]
        {
            ("profile", t => store.GetProfileAsync($"u{t % 64}", 100, default)),
            ("user", t => store.GetUserAsync($"u{t % 64}", default)),
            ("coins", t => store.PayCoinsAsync($"u{t % 64}", 1, "round coins", allowance, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), default)),
            ("top", _ => store.TopHighscoresAsync(10, default)),
            // Each call paid, out of a large credit.
            ("paid", t => store.PayCoinsAsync($"u{t % 64}", 1, "round coins", allowance, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), default)),
        };
        foreach (var threads in threadCounts)
            foreach (var (name, call) in phases.Where(p => what is null || p.Name == what))
            {
                if (name == "paid")
                    for (var i = 0; i < 64; i++)
                        await store.RecordCreditAsync($"u{i}", 1_000_000_000, "probe credit", "probe", 0, default); // once: the key repeats
                var count = 0L;
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
                {
                    while (sw.Elapsed.TotalSeconds < seconds) { await call(t); Interlocked.Increment(ref count); }
                })));
                var perCall = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)count;
                var cpuPerCall = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / count;
                Console.WriteLine($"{name} threads={threads}: {count / sw.Elapsed.TotalSeconds:N0}/s, {cpuPerCall:N1} µs CPU and {perCall:N0} bytes allocated a call");
            }
    }
}
