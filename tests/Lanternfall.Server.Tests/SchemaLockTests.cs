using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;
using Npgsql;

namespace Lanternfall.Server.Tests;

/// <summary>
/// Deployments in schemas of their own share one PostgreSQL database: the instances of one take turns migrating it,
/// and none waits (holding a connection) for another schema's migration.
/// </summary>
public sealed class SchemaLockTests : IAsyncLifetime
{
    private readonly EmptyPostgresSchema _mine = new();
    private readonly EmptyPostgresSchema _other = new();

    public async Task InitializeAsync()
    {
        if (_mine.Unavailable is not null) return;
        await _mine.CreateAsync();
        await _other.CreateAsync();
    }

    public async Task DisposeAsync()
    {
        if (_mine.Unavailable is not null) return;
        await _mine.DropAsync();
        await _other.DropAsync();
    }

    [SkippableFact]
    public async Task A_migration_waits_for_an_instance_of_its_own_schema_and_for_no_other()
    {
        Skip.If(_mine.Unavailable is not null, _mine.Unavailable);
        // An instance of this deployment is migrating: its lock is held in an open transaction.
        await using var held = new NpgsqlConnection(_mine.ConnectionString);
        await held.OpenAsync();
        await using var migrating = await held.BeginTransactionAsync();
        await using (var take = new NpgsqlCommand(PostgresGameStore.SchemaLockSql, held, migrating))
        {
            take.Parameters.AddWithValue("k", PostgresGameStore.MigrationLock);
            await take.ExecuteNonQueryAsync();
        }

        // Another schema's deployment starts meanwhile; a wait for that lock would end in its command timeout.
        await using (var other = new PostgresGameStore(new NpgsqlConnectionStringBuilder(_other.ConnectionString) { CommandTimeout = 30 }.ConnectionString, 4))
        {
            await other.MigrateAsync(default);
            Assert.True(await other.SchemaExistsAsync(default));
        }

        // A second instance of this deployment waits for the first, then migrates.
        var name = "lf-second-" + Guid.NewGuid().ToString("N")[..8];
        await using var second = new PostgresGameStore(new NpgsqlConnectionStringBuilder(_mine.ConnectionString) { ApplicationName = name }.ConnectionString, 4);
        var migrate = second.MigrateAsync(default);
        await WaitsForTheLockAsync(name);
        Assert.False(migrate.IsCompleted);
        await migrating.CommitAsync();
        await migrate;
        Assert.True(await second.SchemaExistsAsync(default));
    }

    /// <summary>Until the named session waits on an advisory lock (it runs on another connection; bounded).</summary>
    private async Task WaitsForTheLockAsync(string applicationName)
    {
        await using var look = new NpgsqlConnection(_other.ConnectionString);
        await look.OpenAsync();
        await using var waiting = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = @a AND wait_event = 'advisory'", look);
        waiting.Parameters.AddWithValue("a", applicationName);
        for (var i = 0; i < 3000; i++)
        {
            if ((long)(await waiting.ExecuteScalarAsync())! > 0) return;
            await Task.Delay(10);
        }
        Assert.Fail("the second instance never waited for the first one's lock");
    }
}
