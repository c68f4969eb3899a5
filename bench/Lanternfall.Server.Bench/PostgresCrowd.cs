/*
 * Loads one server backed by PostgreSQL with many signed-up players and reports the rate and the
 * kinds of failure. RunAsync creates a schema of its own, starts the server on it, signs up one
 * account per client, then hands LoadRun a delegate that sends random calls. The token array ties
 * the steps together: sign-up fills slot c and load worker c reads it. Failures are counted twice,
 * as a total by LoadRun and by kind in a dictionary here. The schema is dropped at the end even
 * when the run throws.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Lanternfall.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Lanternfall.Server.Bench;

/// <summary>
/// Many players at once on one PostgreSQL: each client signs up, then calls what a playing client calls
/// (profile, coins, highscores, daily reward) as fast as answers come, and every answer that is not 200 is counted
/// by its status. PostgreSQL's own connection limit (100 by default) is what a pool too large runs into.
/// </summary>
internal static class PostgresCrowd
{
    public static async Task RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 400);
        var seconds = Option(args, "--seconds", 20);
        var pool = Option(args, "--pool", 0); // 0: the server's own default
        // The second variable is consulted only when the first is unset.
        var postgres = Environment.GetEnvironmentVariable("LANTERNFALL_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("LANTERNFALL_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.WriteLine("Set LANTERNFALL_BENCH_POSTGRES (or LANTERNFALL_TEST_POSTGRES) to a connection string.");
            return;
        }
        // The in-use count includes the connection that asks.
        Console.WriteLine($"PostgreSQL max_connections {await ScalarAsync(postgres, "SHOW max_connections")}, " +
            $"in use before the run {await ScalarAsync(postgres, "SELECT COUNT(*) FROM pg_stat_activity")}");
        // A random suffix of 12 hex digits keeps each run's tables apart from other runs and from
        // what the database already holds.
        var schema = "lf_crowd_" + Guid.NewGuid().ToString("N")[..12];
        await PostgresSchema.CreateAsync(postgres, schema);
        var folder = Path.Combine(Path.GetTempPath(), "lanternfall-bench", Guid.NewGuid().ToString("N"));
        try
        {
            // SearchPath makes unqualified table names resolve to the run's schema, so the final
            // drop removes what the server created there.
            var settings = new Dictionary<string, string?>
            {
                ["Storage:Provider"] = "Postgres",
                ["Storage:DataFolder"] = folder,
                ["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString,
                ["Auth:SigningKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48)),
                ["Auth:PasswordIterations"] = "1000", // the crowd's calls are measured, not its password hashes
                ["Auth:SignInFreeFailuresPerClient"] = "1000000",
                ["Auth:SignInAttemptsPerClientPerMinute"] = "1000000",
                ["Logging:LogLevel:Default"] = "Warning",
            };
            // With 0 the setting is left out and the server's default applies; the run's title
            // then shows the default taken from StorageOptions.
            if (pool > 0)
                settings["Storage:PostgresMaxPoolSize"] = pool.ToString(CultureInfo.InvariantCulture);
            await using var server = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup { Settings = settings });
            await server.StartAsync();
            var address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

            var tokens = new string[clients];
            using (var setup = new HttpClient { BaseAddress = address })
            {
                // At most 32 sign-ups run at once, so setting up a large crowd is not itself a
                // burst of that size.
                using var gate = new SemaphoreSlim(32);
                await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        var reply = await setup.PostAsJsonAsync("/v1/auth/signUp", new { email = $"crowd{c}@example.test", password = "crowd password" });
                        // A failed sign-up throws here, which stops the run before the load; no
                        // worker starts without a token.
                        tokens[c] = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString()!;
                    }
                    finally { gate.Release(); }
                }));
            }

            var statuses = new ConcurrentDictionary<string, long>();
            string[] calls = ["getUserProfile", "addCoins", "updateHighscore", "getHighscore", "checkDailyRewards", "getSettings"];
            // Without a warm-up, the tally by kind and LoadRun's error total cover the same calls.
            // The request cap is lifted so that only the time ends the run.
            var result = await LoadRun.RunAsync($"PostgreSQL, {clients} clients, pool {(pool > 0 ? pool : new StorageOptions().PostgresMaxPoolSize)}",
                clients, TimeSpan.FromSeconds(seconds), async (c, http) =>
                {
                    var function = calls[Random.Shared.Next(calls.Length)];
                    // Only two of the calls take arguments. For addCoins the body becomes
                    // {"data":{"amount":5}}, for those without arguments {"data":null}.
                    var data = function switch
                    {
                        "addCoins" => "{\"amount\":5}",
                        "updateHighscore" => $"{{\"highscore\":{Random.Shared.Next(1_000_000)}}}",
                        _ => "null",
                    };
                    using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/functions/{function}")
                    {
                        Content = new StringContent($"{{\"data\":{data}}}", Encoding.UTF8, "application/json"),
                    };
                    request.Headers.Authorization = new("Bearer", tokens[c]);
                    try
                    {
                        using var reply = await http.SendAsync(request);
                        // The body is read before the status is checked, so the latency of a
                        // successful call covers the whole answer.
                        var body = await reply.Content.ReadAsStringAsync();
                        if (reply.StatusCode == HttpStatusCode.OK) return true;
                        // Takes the text between the first "status":" and the next quote, so a 503
                        // whose body holds "status":"UNAVAILABLE" is counted as "503 UNAVAILABLE".
                        // A body without that marker gets the fallback label.
                        var kind = body.Contains("\"status\":\"", StringComparison.Ordinal)
                            ? body.Split("\"status\":\"")[1].Split('"')[0] : "(no body)";
                        statuses.AddOrUpdate($"{(int)reply.StatusCode} {kind}", 1, (_, n) => n + 1);
                        return false;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // The exception is tallied by type and thrown on, because LoadRun catches
                        // the same two types and counts the error there.
                        statuses.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1);
                        throw;
                    }
                }, address, warmUp: TimeSpan.Zero, maxRequestsPerConnection: long.MaxValue);

            Console.WriteLine($"| {"Run",-50} |  Requests/s | p50 ms   | p99 ms   | Errors |");
            Console.WriteLine($"|{new string('-', 52)}|------------:|---------:|---------:|-------:|");
            Console.WriteLine(result);
            Console.WriteLine($"{result.Requests:N0} calls, {result.Errors:N0} failed ({(result.Requests == 0 ? 0 : 100.0 * result.Errors / result.Requests):0.00}%)");
            foreach (var (status, count) in statuses.OrderByDescending(s => s.Value))
                Console.WriteLine($"  {count,8:N0}  {status}");
            await server.StopAsync();
        }
        finally
        {
            // The server has been disposed by the time this runs, since its scope ends with the
            // try block. Clearing the pools closes idle connections before the schema they used is
            // dropped.
            NpgsqlConnection.ClearAllPools();
            await PostgresSchema.DropAsync(postgres, schema);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads the value that follows the first occurrence of the name, or the fallback when the name
    /// is missing or last. Evaluation is lazy, so in "--pool 20 --seconds 5" a lookup of --pool
    /// parses only the 20. A value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        args.SkipWhile(a => a != name).Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(fallback);

    /// <summary>
    /// Opens a connection for the single query and formats the first column of the first row as
    /// text, which suits both the text from SHOW and the number from COUNT.
    /// </summary>
    private static async Task<string> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToString(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture) ?? "";
    }
}
