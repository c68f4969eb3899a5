using System.Net;
using System.Text;
using Lanternfall.Server.Tests.Infrastructure;
using Npgsql;

namespace Lanternfall.Server.Tests;

/// <summary>A server whose PostgreSQL pool holds one connection, waited for at most a second.</summary>
public sealed class OneConnectionPostgresServer : PostgresServer
{
    public override IReadOnlyList<string> StorageArgs => [.. base.StorageArgs.Select(a =>
        a.StartsWith("--ConnectionStrings:Postgres=", StringComparison.Ordinal) ? a + ";Timeout=1" : a), "--Storage:PostgresMaxPoolSize=1"];

    public string ConnectionString => base.StorageArgs.Single(a => a.StartsWith("--ConnectionStrings:Postgres=", StringComparison.Ordinal))
        ["--ConnectionStrings:Postgres=".Length..];
}

public sealed class PoolTests(OneConnectionPostgresServer server) : ServerTests<OneConnectionPostgresServer>(server)
{
    [SkippableFact]
    public async Task A_call_that_finds_no_free_connection_answers_unavailable_with_a_retry_hint_and_loses_nothing()
    {
        var p = await Server.NewPlayerAsync();
        await using var blocker = new NpgsqlConnection(Server.ConnectionString);
        await blocker.OpenAsync();
        await using var hold = await blocker.BeginTransactionAsync();
        await using (var command = new NpgsqlCommand("LOCK TABLE users IN ACCESS EXCLUSIVE MODE", blocker, hold))
            await command.ExecuteNonQueryAsync();

        // The first call takes the only connection and waits on the lock.
        var first = Server.CallAsync(p, "getUserProfile");
        await using (var watcher = new NpgsqlConnection(Server.ConnectionString))
        {
            await watcher.OpenAsync();
            await using var waiting = new NpgsqlCommand("SELECT COUNT(*) FROM pg_locks WHERE NOT granted AND relation = 'users'::regclass", watcher);
            for (var i = 0; i < 500 && (long)(await waiting.ExecuteScalarAsync())! == 0; i++)
                await Task.Delay(10);
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getUserProfile")
        {
            Content = new StringContent("{\"data\":null}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", p.IdToken);
        using var second = await Server.Http.SendAsync(request);
        var reply = new CallReply(second.StatusCode, await second.Content.ReadAsStringAsync());
        reply.ShouldFail(HttpStatusCode.ServiceUnavailable, "UNAVAILABLE");
        Assert.Equal(TimeSpan.FromSeconds(1), second.Headers.RetryAfter?.Delta);

        await hold.CommitAsync();
        Assert.Equal(HttpStatusCode.OK, (await first).Status);
        Assert.Equal(200, await Server.CoinsAsync(p)); // and the next call is served again
    }
}
