using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Lanternfall.Server.Tests.Infrastructure;
using Npgsql;

namespace Lanternfall.Server.Tests;

/// <summary>
/// Two server processes on one PostgreSQL, as behind a load balancer: a client that spreads its calls over both
/// gets no more than from one. Sign-in back-off, the refresh limit, refresh-token reuse and the round-coin
/// allowance all live in the database.
/// </summary>
public sealed class ScaleOutTests : IAsyncLifetime
{
    private readonly string? _baseConnection = Environment.GetEnvironmentVariable(ServerFixture.PostgresVariable);
    private readonly string _schema = "lf_scale_" + Guid.NewGuid().ToString("N")[..16];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));
    private readonly List<ServerProcess> _servers = [];
    private readonly List<HttpClient> _clients = [];

    public async Task InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(_baseConnection))
            return;
        await ExecuteAsync($"CREATE SCHEMA {_schema}"); // a generated name, not input
        var connection = new NpgsqlConnectionStringBuilder(_baseConnection) { SearchPath = _schema, MaxPoolSize = 4, Timeout = 60 }.ConnectionString;
        // The first creates the tables; the second then starts on the same database.
        for (var i = 0; i < 2; i++)
        {
            var (server, address) = await ServerProcess.StartAsync(Path.Combine(_folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                "--Storage:Provider=Postgres", $"--ConnectionStrings:Postgres={connection}",
                "--Auth:SignInBackoffSeconds=60", "--Auth:RefreshesPerClientPerMinute=6");
            _servers.Add(server);
            _clients.Add(new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) });
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        foreach (var server in _servers) await server.DisposeAsync();
        if (!string.IsNullOrWhiteSpace(_baseConnection))
            await ExecuteAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private HttpClient A => _clients[0];
    private HttpClient B => _clients[1];

    private static async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(HttpClient http, string path, object body, string? idToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (idToken is not null)
            request.Headers.Authorization = new("Bearer", idToken);
        using var reply = await http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        return (reply.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    private static async Task<long> AddCoinsAsync(HttpClient http, string idToken, int amount) =>
        (await PostAsync(http, "/v1/functions/addCoins", new { data = new { amount } }, idToken)).Body
            .GetProperty("result").GetProperty("totalCoins").GetInt64();

    [SkippableFact]
    public async Task Limits_and_the_credit_rule_hold_across_two_instances()
    {
        Skip.If(string.IsNullOrWhiteSpace(_baseConnection), $"set {ServerFixture.PostgresVariable} to run the two-instance test");
        var (status, session) = await PostAsync(A, "/v1/auth/signUp", new { email = "scale@example.test", password = "long password" });
        Assert.Equal(HttpStatusCode.OK, status);
        var idToken = session.GetProperty("idToken").GetString()!;

        // Round coins: one round's worth, whichever instance pays it.
        var clock = Stopwatch.StartNew();
        Assert.Equal(230, await AddCoinsAsync(A, idToken, 30));
        var afterB = await AddCoinsAsync(B, idToken, 30);
        var refilled = (long)Math.Ceiling(clock.Elapsed.TotalSeconds * 15) + 1; // 30 coins per 2 s
        Assert.InRange(afterB, 230, 230 + refilled);

        // A day's reward is owed once, checked on either instance.
        var days = new List<int>();
        foreach (var http in new[] { A, B })
            days.Add((await PostAsync(http, "/v1/functions/checkDailyRewards", new { data = (object?)null }, idToken)).Body
                .GetProperty("result").GetProperty("consecutiveLoginDays").GetInt32());
        Assert.Equal([1, 0], days);

        // Wrong passwords spread over both instances earn one back-off, which both enforce.
        for (var i = 0; i < 6; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(i % 2 == 0 ? A : B, "/v1/auth/signIn", new { email = "scale@example.test", password = "wrong " + i })).Status);
        foreach (var http in new[] { A, B })
            Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(http, "/v1/auth/signIn", new { email = "scale@example.test", password = "long password" })).Status);

        // A refresh token used on one instance is spent on the other; a copy coming back ends the chain on both.
        var r0 = session.GetProperty("refreshToken").GetString()!;
        var r1 = (await PostAsync(A, "/v1/auth/refresh", new { refreshToken = r0 })).Body.GetProperty("refreshToken").GetString()!;
        var r2 = (await PostAsync(B, "/v1/auth/refresh", new { refreshToken = r1 })).Body.GetProperty("refreshToken").GetString()!;
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(A, "/v1/auth/refresh", new { refreshToken = r0 })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(B, "/v1/auth/refresh", new { refreshToken = r2 })).Status);

        // Six refreshes a minute per client, counted across both.
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
            statuses.Add((await PostAsync(i % 2 == 0 ? A : B, "/v1/auth/refresh", new { refreshToken = "unknown-token-" + i })).Status);
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }
}
