using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;
using Npgsql;

namespace Lanternfall.Server.Tests;

/// <summary>
/// PostgreSQL's pooled connections are handed on without a reset: one given back after a unit of work failed half
/// way (in our code, in the database, or cancelled) holds nothing of that unit for the next caller.
/// </summary>
public sealed class PostgresConnectionReuseTests : IAsyncLifetime
{
    private readonly EmptyPostgresSchema _schema = new();

    public Task InitializeAsync() => _schema.CreateIfAvailableAsync();

    public Task DisposeAsync() => _schema.DropIfAvailableAsync();

    public static TheoryData<string> Failures => new() { "thrown", "refused by the database", "cancelled" };

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public async Task A_connection_reused_after_a_failed_unit_holds_none_of_its_changes_or_locks(string failure)
    {
        Skip.If(_schema.Unavailable is not null, _schema.Unavailable);
        // One connection, so the next unit surely gets the one the failed unit gave back.
        await using var store = new PostgresGameStore(_schema.ConnectionString, 1);
        await store.MigrateAsync(default);
        var backend = await store.ReadAsync(db => db.LongAsync("SELECT pg_backend_pid()"), default);

        using var cancel = new CancellationTokenSource();
        var unit = store.WriteAsync<bool>(async db =>
        {
            await db.ExecuteAsync("INSERT INTO economy (key, value) VALUES (@k, 1)", ("@k", "half-way"));
            await db.ExecuteAsync(PostgresGameStore.SchemaLockSql, ("@k", 4711));
            switch (failure)
            {
                case "thrown":
                    throw new InvalidOperationException("a rule failed half way");
                case "refused by the database":
                    await db.LongAsync("SELECT 1 / (@zero - @zero)", ("@zero", 1L));
                    break;
                default:
                    await cancel.CancelAsync();
                    await Task.Delay(Timeout.Infinite, cancel.Token);
                    break;
            }
            return true;
        }, cancel.Token);
        await Assert.ThrowsAnyAsync<Exception>(() => unit);

        var (pid, kept, locks, inTransaction) = await store.ReadAsync(async db => (
            await db.LongAsync("SELECT pg_backend_pid()"),
            await db.LongAsync("SELECT COUNT(*) FROM economy WHERE key = @k", ("@k", "half-way")),
            await db.LongAsync("SELECT COUNT(*) FROM pg_locks WHERE pid = pg_backend_pid() AND locktype = 'advisory'"),
            // A transaction left open would still hold the id its insert was given.
            await db.LongAsync("SELECT CASE WHEN pg_current_xact_id_if_assigned() IS NULL THEN 0 ELSE 1 END")), default);
        Assert.Equal(backend, pid);
        Assert.Equal(0, kept);
        Assert.Equal(0, locks);
        Assert.Equal(0, inTransaction);

        // The lock is free for another connection too, and the connection writes again.
        await using (var other = new NpgsqlConnection(_schema.ConnectionString))
        {
            await other.OpenAsync();
            await using var take = new NpgsqlCommand("SELECT pg_try_advisory_lock(4711, hashtext(current_schema()))", other);
            Assert.True((bool)(await take.ExecuteScalarAsync())!);
        }
        await store.SetEconomyAsync("after", 2, default);
        Assert.Equal(2, (await store.GetEconomyAsync(default))["after"]);
    }
}
