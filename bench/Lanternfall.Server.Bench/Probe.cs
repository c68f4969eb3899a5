using System.Diagnostics;
using Lanternfall.Server.Storage;
namespace Lanternfall.Server.Bench;
internal static class Probe
{
    public static async Task RunAsync()
    {
        var path = Path.Combine(Path.GetTempPath(), "probe-" + Guid.NewGuid().ToString("N"), "p.db");
        await using var store = new SqliteGameStore(path);
        await store.MigrateAsync(default);
        for (var i = 0; i < 700; i++)
            await store.CreateUserAsync(new NewUser($"u{i}", $"u{i}@x.io", "n", "a", 1, "", "", 200, i), default);
        for (var i = 0; i < 64; i++)
            await store.AddFriendRequestAsync($"u{i}", $"u{(i + 1) % 64}", 1000 + i, default);
        for (var i = 0; i < 64; i++)
            await store.ConfirmFriendAsync($"u{i}", $"u{(i + 63) % 64}", 2000 + i, default);
        for (var i = 0; i < 64; i++)
            await store.AddFriendRequestAsync($"u{i}", $"u{(i + 2) % 64}", 3000 + i, default);
        foreach (var threads in new[] { 1, 64 })
        {
            var count = 0L; var sw = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
            {
                while (sw.ElapsedMilliseconds < 2000) { await store.GetProfileAsync($"u{t % 64}", 100, default); Interlocked.Increment(ref count); }
            })));
            Console.WriteLine($"profile threads={threads}: {count / sw.Elapsed.TotalSeconds:N0}/s");
            count = 0; sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
            {
                while (sw.ElapsedMilliseconds < 2000) { await store.GetUserAsync($"u{t % 64}", default); Interlocked.Increment(ref count); }
            })));
            Console.WriteLine($"user threads={threads}: {count / sw.Elapsed.TotalSeconds:N0}/s");
        }
    }
}
