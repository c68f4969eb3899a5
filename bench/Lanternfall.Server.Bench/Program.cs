using System.Net;
using System.Text;
using System.Text.Json;
using Lanternfall.Server.Bench;
using Lanternfall.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// Usage: see Usage.cs (--help).
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(Usage.Text);
    return;
}
if (args.Contains("--probe")) { await Lanternfall.Server.Bench.Probe.RunAsync(args); return; }
if (args.SkipWhile(a => a != "--hostile").Skip(1).FirstOrDefault() is { } hostile) { await HostileRun.RunAsync(int.Parse(hostile, System.Globalization.CultureInfo.InvariantCulture)); return; }
if (args.Contains("--crowd")) { await PostgresCrowd.RunAsync(args); return; }
if (args.Contains("--mint")) { await MintRun.RunAsync(20); return; }
const int Connections = 64;
var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault()?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
bool Wanted(string row) => only is null || only.Any(o => row.Contains(o, StringComparison.OrdinalIgnoreCase));
var seconds = args.SkipWhile(a => a != "--seconds").Skip(1).Select(int.Parse).FirstOrDefault(10);
var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 120));
var folder = Path.Combine(Path.GetTempPath(), "lanternfall-bench", Guid.NewGuid().ToString("N"));
var results = new List<LoadResult>();
var logging = "";

// SQLite's process-wide settings are the store's, made before anything opens SQLite: the bare endpoints and the
// callables run on the same SQLite.
if (!Lanternfall.Server.Storage.SqliteProcess.EnsureApplied())
    Console.WriteLine("SQLite's process settings could not be applied: the store's figures are not a studio's.");
var postgres = Environment.GetEnvironmentVariable("LANTERNFALL_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("LANTERNFALL_TEST_POSTGRES");
if (string.IsNullOrWhiteSpace(postgres))
    postgres = null;
// The bare PostgreSQL rows have a schema of their own beside the store's.
var bareSchema = "lf_bench_bare_" + Guid.NewGuid().ToString("N")[..12];
if (postgres is not null)
    await PostgresSchema.CreateAsync(postgres, bareSchema);
var (bare, bareAddress) = await BareEndpoint.StartAsync(Path.Combine(folder, "bare"),
    postgres is null ? null : new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = bareSchema }.ConnectionString);
results.Add(await LoadRun.RunAsync("bare hello", Connections, duration, async (_, http) =>
    (await http.GetAsync("/hello")).IsSuccessStatusCode, bareAddress));
results.Add(await LoadRun.RunAsync("bare SQLite row by key", Connections, duration, async (c, http) =>
    (await http.GetAsync($"/row/player-{c % 2 + 1}")).IsSuccessStatusCode, bareAddress));
// Not a yardstick (the ratios use the row above): how much preparing the statement on every call costs it.
var keptRow = await LoadRun.RunAsync("bare SQLite read, statement kept", Connections, duration, async (c, http) =>
    (await http.GetAsync($"/kept/player-{c % 2 + 1}")).IsSuccessStatusCode, bareAddress);
results.Add(keptRow);
if (Wanted("addCoins"))
    results.Add(await BareWriteAsync("bare SQLite write"));
if (postgres is not null)
{
    results.Add(await BarePostgresReadAsync("bare PostgreSQL row by key"));
    // Not a yardstick either: the same read without Npgsql's session reset between uses of a connection, which the
    // store skips and the yardstick pays.
    results.Add(await BarePostgresReadAsync("bare PostgreSQL read, no pool reset", "/pg-kept/"));
    if (Wanted("addCoins"))
        results.Add(await BarePostgresWriteAsync("bare PostgreSQL write"));
}

var storages = new List<(string Name, Dictionary<string, string?> Settings, string? Schema)>
{
    ("SQLite", new() { ["Storage:Provider"] = "Sqlite", ["Storage:DataFolder"] = Path.Combine(folder, "sqlite") }, null),
};
if (postgres is not null)
{
    var schema = "lf_bench_" + Guid.NewGuid().ToString("N")[..12];
    await PostgresSchema.CreateAsync(postgres, schema);
    storages.Add(("PostgreSQL", new()
    {
        ["Storage:Provider"] = "Postgres",
        ["Storage:DataFolder"] = Path.Combine(folder, "pg"),
        ["ConnectionStrings:Postgres"] = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 64 }.ConnectionString,
    }, schema));
}
else Console.WriteLine("PostgreSQL not measured: set LANTERNFALL_BENCH_POSTGRES to a connection string.");

foreach (var (name, settings, schema) in storages)
{
    settings["Auth:SigningKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48));
    settings["Auth:SignInFreeFailuresPerClient"] = "1000000";
    settings["Auth:RefreshesPerClientPerMinute"] = "1000000";
    settings["Auth:SignInAttemptsPerClientPerMinute"] = "1000000";
    // Logging stays as a studio runs it: appsettings.json's levels, the sampled request log, the file in the data folder.
    // The callables are measured first, on accounts made with a cheap hash: 64 slow hashes at once leave the thread pool
    // inflated for a while, which would be charged to the calls measured after them. The real hash has its own rows below.
    var server = await StartAsync(new Dictionary<string, string?>(settings) { ["Auth:PasswordIterations"] = "1000" });
    var address = Address(server);
    logging = LoggingInForce(server);
    using var setupHttp = new HttpClient { BaseAddress = address };
    var tokens = new string[Connections];
    var uids = new string[Connections];
    await Parallel.ForAsync(0, Connections, async (c, ct) =>
    {
        var reply = await setupHttp.PostAsJsonAsync("/v1/auth/signUp", new { email = $"bench{c}@example.test", password = "bench password" }, ct);
        var session = JsonDocument.Parse(await reply.Content.ReadAsStringAsync(ct)).RootElement;
        uids[c] = session.GetProperty("localId").GetString()!;
        tokens[c] = session.GetProperty("idToken").GetString()!;
    });
    foreach (var (c, token) in tokens.Index())
        await Call(setupHttp, token, "updateHighscore", $"{{\"highscore\":{1000 + c}}}");

    // A mixed run first, not recorded: the first row should not pay alone for the server warming up (tiered JIT, the
    // pools filling), which the bare endpoints did before their own rows.
    _ = await LoadRun.RunAsync("warm-up", Connections, TimeSpan.FromSeconds(3), (c, http) => (c % 3) switch
    {
        0 => Call(http, "", "getSettings", "null"),
        1 => Call(http, tokens[c], "getUserProfile", "null"),
        _ => Call(http, tokens[c], "getHighscore", "null"),
    }, address);
    async Task Row(string row, Func<int, HttpClient, Task<bool>> request)
    {
        if (Wanted(row))
            results.Add(await LoadRun.RunAsync($"{name}: {row}", Connections, duration, request, address));
    }
    await Row("getSettings (no token)", (_, http) => Call(http, "", "getSettings", "null"));
    // The same call signed in: what checking the id token and the player adds.
    await Row("getSettings (signed in)", (c, http) => Call(http, tokens[c], "getSettings", "null"));
    await Row("getUserProfile", (c, http) => Call(http, tokens[c], "getUserProfile", "null"));
    // The same call for players with two friends and one pending request each.
    for (var c = 0; c < Connections; c++)
        await Call(setupHttp, tokens[c], "addFriend", $"{{\"userId\":\"{uids[(c + 1) % Connections]}\"}}");
    for (var c = 0; c < Connections; c++)
        await Call(setupHttp, tokens[c], "confirmFriend", $"{{\"userId\":\"{uids[(c + Connections - 1) % Connections]}\"}}");
    for (var c = 0; c < Connections; c++)
        await Call(setupHttp, tokens[c], "addFriend", $"{{\"userId\":\"{uids[(c + 2) % Connections]}\"}}");
    await Row("getUserProfile, 2 friends + 1 request", (c, http) => Call(http, tokens[c], "getUserProfile", "null"));
    // Asking for a coin this often, the round allowance (a round's coins per two seconds) pays a few calls in a
    // hundred: this row is mostly the answer that nothing is owed. For players owed a large credit every call pays a
    // coin out of it, so each call of the "each call paid" row is a write.
    await Row("addCoins", (c, http) => Call(http, tokens[c], "addCoins", "{\"amount\":1}"));
    await Row("getHighscore", (c, http) => Call(http, tokens[c], "getHighscore", "null"));
    // Last of the callables: its writes grow the database (ledger rows, the write-ahead log), which rows after it would pay for.
    if (Wanted("addCoins, each call paid"))
    {
        var store = server.Services.GetRequiredService<Lanternfall.Server.Storage.IGameStore>();
        foreach (var uid in uids)
            await store.RecordCreditAsync(uid, 1_000_000_000, "bench credit", "bench", 0, default);
    }
    await Row("addCoins, each call paid", (c, http) => Call(http, tokens[c], "addCoins", "{\"amount\":1}"));
    results.Add(await LoadRun.RunAsync($"bare SQLite row (after {name})", Connections, duration, async (c, http) =>
        (await http.GetAsync(new Uri(bareAddress, $"/row/player-{c % 2 + 1}"))).IsSuccessStatusCode, bareAddress));
    if (Wanted("addCoins"))
        results.Add(await BareWriteAsync($"bare SQLite write (after {name})"));
    await server.StopAsync();
    await server.DisposeAsync();
    // After the server let its connections go: two pools of 64 do not fit PostgreSQL's 100 at once.
    if (schema is not null)
    {
        results.Add(await BarePostgresReadAsync($"bare PostgreSQL row (after {name})"));
        if (Wanted("addCoins"))
            results.Add(await BarePostgresWriteAsync($"bare PostgreSQL write (after {name})"));
    }
    if (!Wanted("PBKDF2"))
    {
        if (schema is not null)
            await PostgresSchema.DropAsync(postgres!, schema);
        continue;
    }

    // Sign-up and sign-in with the real password hash, each phase on its own.
    server = await StartAsync(settings);
    address = Address(server);
    var signUps = 0;
    results.Add(await LoadRun.RunAsync($"{name}: signUp (PBKDF2 600k)", Connections, duration, async (c, http) =>
        (await http.PostAsJsonAsync("/v1/auth/signUp", new { email = $"slow{Interlocked.Increment(ref signUps)}@example.test", password = "bench password" })).StatusCode == HttpStatusCode.OK,
        address, warmUp: TimeSpan.Zero));
    results.Add(await LoadRun.RunAsync($"{name}: signIn (PBKDF2 600k)", Connections, duration, async (c, http) =>
        (await http.PostAsJsonAsync("/v1/auth/signIn", new { email = $"slow{c % Math.Max(1, signUps) + 1}@example.test", password = "bench password" })).StatusCode == HttpStatusCode.OK,
        address, warmUp: TimeSpan.Zero));
    await server.StopAsync();
    await server.DisposeAsync();
    if (schema is not null)
        await PostgresSchema.DropAsync(postgres!, schema);
}
await bare.StopAsync();
if (postgres is not null)
    await PostgresSchema.DropAsync(postgres, bareSchema);

Console.WriteLine($"\n{Connections} connections, {duration.TotalSeconds:0} s per row, {Environment.ProcessorCount} cores, load generator in the same process\n");
Console.WriteLine(LoadResult.Header);
Console.WriteLine(LoadResult.Rule);
foreach (var r in results)
    Console.WriteLine(r);
// The yardsticks for the callables: the bare endpoints that read one row and write one, as measured before and after
// each store in this same run; each store's callables against its own database's, and all against SQLite's read.
double Mean(string prefix) => results.Where(r => r.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(r => r.PerSecond).DefaultIfEmpty(0).Average();
var bareRow = Mean("bare SQLite row");
var bareWrite = Mean("bare SQLite write");
var barePgRow = Mean("bare PostgreSQL row");
var barePgWrite = Mean("bare PostgreSQL write");
Console.WriteLine($"\nLogging in force for the callables: {logging}");
Console.WriteLine($"The bare SQLite read with its statement kept: {keptRow.PerSecond:N0}/s, {keptRow.PerSecond / results[1].PerSecond:0.00}x the yardstick read that prepares it on every call.");
if (results.FirstOrDefault(r => r.Name == "bare PostgreSQL read, no pool reset") is { } noReset && barePgRow > 0)
    Console.WriteLine($"The bare PostgreSQL read without the pool's session reset: {noReset.PerSecond:N0}/s, {noReset.PerSecond / barePgRow:0.00}x the yardstick read that pays it.");
TargetSummary.Print(results, bareRow, bareWrite, barePgRow, barePgWrite);
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }

// Each bare PostgreSQL row gives its connections back when done, so that the server's pool finds PostgreSQL's free.
async Task<LoadResult> BarePostgresReadAsync(string row, string path = "/pg/")
{
    var result = await LoadRun.RunAsync(row, Connections, duration, async (c, http) =>
        (await http.GetAsync($"{path}player-{c % 2 + 1}")).IsSuccessStatusCode, bareAddress);
    await ReleaseBarePostgresAsync();
    return result;
}

async Task<LoadResult> BarePostgresWriteAsync(string row)
{
    var result = await LoadRun.RunAsync(row, Connections, duration, async (c, http) =>
        (await http.PostAsync($"/pg/player-{c % 64 + 1}", null)).IsSuccessStatusCode, bareAddress);
    await ReleaseBarePostgresAsync();
    return result;
}

async Task ReleaseBarePostgresAsync()
{
    using var http = new HttpClient { BaseAddress = bareAddress };
    (await http.PostAsync("/pg-release", null)).EnsureSuccessStatusCode();
}

Task<LoadResult> BareWriteAsync(string row) => LoadRun.RunAsync(row, Connections, duration, async (c, http) =>
    (await http.PostAsync($"/row/player-{c % 2 + 1}", null)).IsSuccessStatusCode, bareAddress);

static async Task<WebApplication> StartAsync(Dictionary<string, string?> settings)
{
    var server = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup { Settings = settings });
    await server.StartAsync();
    return server;
}

// What the server under test was actually configured with, read back from it rather than assumed.
static string LoggingInForce(WebApplication server)
{
    var requests = server.Configuration.GetSection("Logging:Requests").Get<RequestLogOptions>() ?? new RequestLogOptions();
    var file = server.Configuration.GetSection("Logging:File").Get<FileLogOptions>() ?? new FileLogOptions();
    var providers = server.Services.GetServices<ILoggerProvider>().Select(p => p.GetType().Name.Replace("LoggerProvider", "", StringComparison.Ordinal));
    return $"the shipped defaults (Production): level {server.Configuration["Logging:LogLevel:Default"] ?? "Information"}, "
        + $"request log one call in {requests.SampleEvery} plus errors and calls over {requests.SlowMs} ms, "
        + $"file {(file.Enabled ? "on" : "off")}, to {string.Join(" + ", providers)}";
}

static Uri Address(WebApplication server) =>
    new(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

static async Task<bool> Call(HttpClient http, string token, string function, string dataJson)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/functions/{function}")
    {
        Content = new StringContent($"{{\"data\":{dataJson}}}", Encoding.UTF8, "application/json"),
    };
    if (token.Length > 0)
        request.Headers.Authorization = new("Bearer", token);
    using var reply = await http.SendAsync(request);
    await reply.Content.ReadAsByteArrayAsync();
    return reply.StatusCode == HttpStatusCode.OK;
}
