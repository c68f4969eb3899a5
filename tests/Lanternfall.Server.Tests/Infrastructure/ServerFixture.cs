using System.Net;
using System.Text;
using System.Text.Json;
using Lanternfall.Server.Admin;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>
/// A real server on a free loopback port with its own database: one SQLite file, or one fresh PostgreSQL schema,
/// per test class. Tests talk to it over HTTP exactly as the game does.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    public const string PostgresVariable = "LANTERNFALL_TEST_POSTGRES";
    public static readonly string SigningKey = Convert.ToBase64String(Enumerable.Range(1, 48).Select(i => (byte)(i * 7)).ToArray());

    private WebApplication? _app;
    private int _counter;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2031, 3, 10, 12, 0, 0, TimeSpan.Zero));
    public LogCapture Logs { get; } = new();
    public HttpClient Http { get; private set; } = null!;
    public IGameStore Store => _app!.Services.GetRequiredService<IGameStore>();
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Why this fixture cannot run here, or null when it can.</summary>
    public virtual string? Unavailable => null;

    /// <summary>The configuration that points at this fixture's database, as --Key=value arguments.</summary>
    public abstract IReadOnlyList<string> StorageArgs { get; }

    /// <summary>Extra settings of a fixture that tests one limit.</summary>
    protected virtual IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>();

    /// <summary>Services of a fixture that tests one fault, added last.</summary>
    protected virtual void ExtraServices(IServiceCollection services) { }

    protected virtual Task PrepareAsync() => Task.CompletedTask;
    protected virtual Task CleanUpAsync() => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        if (Unavailable is not null)
            return;
        await PrepareAsync();
        var settings = new Dictionary<string, string?>
        {
            ["Auth:SigningKey"] = SigningKey,
            ["Auth:PasswordIterations"] = "1000", // the real count is a setting; tests need speed, not strength
            ["Auth:SignInAttemptsPerClientPerMinute"] = "100000",
            ["Auth:SignInFreeFailuresPerClient"] = "100000", // every test signs in from the loopback address
            ["Auth:RefreshesPerClientPerMinute"] = "100000",
            ["Game:UpdateReportsPerClientPerHour"] = "1000",
            ["Logging:LogLevel:Default"] = "Information",
            ["Logging:Requests:SampleEvery"] = "1", // every request line, so that leak checks see them all
        };
        foreach (var arg in StorageArgs)
        {
            var (key, value) = (arg[2..arg.IndexOf('=')], arg[(arg.IndexOf('=') + 1)..]);
            settings[key] = value;
        }
        foreach (var (key, value) in ExtraSettings)
            settings[key] = value;
        _app = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup
        {
            Settings = settings,
            Services = services =>
            {
                services.AddSingleton<TimeProvider>(Clock);
                services.AddSingleton<ILoggerProvider>(Logs);
                ExtraServices(services);
            },
        });
        await _app.StartAsync();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Http = new HttpClient { BaseAddress = new Uri(address) };
    }

    public async Task DisposeAsync()
    {
        Http?.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        await CleanUpAsync();
        try { Directory.Delete(DataFolder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    public async Task<CallReply> PostAsync(string path, string body, string? idToken = null, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, contentType) };
        if (idToken is not null)
            request.Headers.Authorization = new("Bearer", idToken);
        using var response = await Http.SendAsync(request);
        return new CallReply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<CallReply> CallAsync(Player? caller, string function, object? data = null) =>
        PostAsync($"/v1/functions/{function}", JsonSerializer.Serialize(new { data }), caller?.IdToken);

    public Task<CallReply> AuthAsync(string endpoint, object body, string? idToken = null) =>
        PostAsync($"/v1/auth/{endpoint}", JsonSerializer.Serialize(body), idToken);

    public string NewEmail(string tag = "player") => $"{tag}{Interlocked.Increment(ref _counter)}.{Guid.NewGuid():N}@example.test";

    public async Task<Player> NewPlayerAsync(string? name = null)
    {
        var email = NewEmail();
        const string password = "correct horse";
        name ??= "Player " + Interlocked.Increment(ref _counter);
        var reply = await AuthAsync("signUp", new { email, password, displayName = name });
        var r = reply.Root;
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
        return new Player(r.GetProperty("localId").GetString()!, email, password, name)
        {
            IdToken = r.GetProperty("idToken").GetString()!,
            RefreshToken = r.GetProperty("refreshToken").GetString()!,
        };
    }

    /// <summary>A fresh id token for the player, as a client does after the clock has moved on.</summary>
    public async Task RefreshAsync(params Player[] players)
    {
        foreach (var p in players)
        {
            var reply = await AuthAsync("refresh", new { refreshToken = p.RefreshToken });
            p.IdToken = reply.Root.GetProperty("idToken").GetString()!;
            p.RefreshToken = reply.Root.GetProperty("refreshToken").GetString()!;
        }
    }

    public async Task<long> CoinsAsync(Player p) => (await CallAsync(p, "getUserProfile")).Result.GetProperty("totalCoins").GetInt64();

    /// <summary>Runs an admin command against this fixture's database, as a studio would.</summary>
    public async Task<(int Code, string Output)> AdminAsync(params string[] args)
    {
        using var output = new StringWriter();
        var code = await AdminCommands.RunAsync([.. args, .. StorageArgs], output);
        return (code, output.ToString());
    }

    /// <summary>Makes two players friends through the callables.</summary>
    public async Task BefriendAsync(Player a, Player b)
    {
        _ = (await CallAsync(a, "addFriend", new { userId = b.Uid })).Result;
        _ = (await CallAsync(b, "confirmFriend", new { userId = a.Uid })).Result;
    }
}

public class SqliteServer : ServerFixture
{
    public override IReadOnlyList<string> StorageArgs =>
        ["--Storage:Provider=Sqlite", $"--Storage:DataFolder={DataFolder}"];
}

public class PostgresServer : ServerFixture
{
    private readonly string? _baseConnection = Environment.GetEnvironmentVariable(PostgresVariable);
    private readonly string _schema = "lf_test_" + Guid.NewGuid().ToString("N")[..16];

    public override string? Unavailable => string.IsNullOrWhiteSpace(_baseConnection)
        ? $"PostgreSQL variant skipped: set {PostgresVariable} to a connection string to run it."
        : null;

    // A small pool, waited for patiently: many test classes (and other suites) share one database server and its 100 connections.
    private string SchemaConnection => new NpgsqlConnectionStringBuilder(_baseConnection) { SearchPath = _schema, MaxPoolSize = 4, Timeout = 60 }.ConnectionString;

    public override IReadOnlyList<string> StorageArgs =>
        ["--Storage:Provider=Postgres", $"--ConnectionStrings:Postgres={SchemaConnection}", $"--Storage:DataFolder={DataFolder}"];

    protected override async Task PrepareAsync()
    {
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {_schema}", connection); // a generated name, not input
        await command.ExecuteNonQueryAsync();
    }

    protected override async Task CleanUpAsync()
    {
        if (Unavailable is not null)
            return;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>Base of every server test class; the storage variant is the fixture.</summary>
public abstract class ServerTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    /// <summary>The fixture, or a skip with its reason when its database is not available here.</summary>
    protected TServer Server
    {
        get
        {
            Skip.If(server.Unavailable is not null, server.Unavailable);
            return server;
        }
    }
}
