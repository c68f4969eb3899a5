using System.Data;
using Npgsql;

namespace Lanternfall.Server.Storage;

/// <summary>
/// PostgreSQL for a studio running several instances on one database. Row locks taken by the conditional
/// UPDATEs keep READ COMMITTED correct; a deadlock or serialization failure is retried a few times.
/// </summary>
internal sealed partial class PostgresGameStore(string connectionString, int maxPoolSize) : SqlGameStore
{
    private const int MigrationLockKey = 0x4C616E74; // any constant shared by all instances
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(Tuned(connectionString, maxPoolSize));

    /// <summary>
    /// The same few statements run all day: let Npgsql prepare them, unless the studio chose otherwise. The pool
    /// stays below the database's own connection limit, so a crowd waits for a connection instead of being refused one.
    /// A connection goes back to the pool without the session reset Npgsql would otherwise send ahead of its next
    /// statement (seven statements, more work than a one-row read): the store keeps no session state on its
    /// connections (its advisory locks are a transaction's and end with it, the push listener has a connection of its
    /// own), and every transaction ends (committed or disposed) before its connection goes back.
    /// </summary>
    private static string Tuned(string connectionString, int maxPoolSize)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 64;
        builder.NoResetOnClose = true;
        builder.MaxPoolSize = Math.Min(builder.MaxPoolSize, maxPoolSize);
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, builder.MaxPoolSize);
        return builder.ConnectionString;
    }

    /// <summary>A connection, or <see cref="StoreUnavailableException"/> when none came free in time or the database refused one.</summary>
    private async Task<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await _source.OpenConnectionAsync(ct);
            }
            catch (PostgresException e) when (attempt < 5 && e.SqlState is PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow)
            {
                // Other clients hold the database's slots for a moment; one usually comes free soon.
                await Task.Delay(100 * attempt, ct);
            }
            catch (Exception e) when (e is NpgsqlException { InnerException: TimeoutException }
                or PostgresException { SqlState: PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow })
            {
                throw new StoreUnavailableException(e);
            }
        }
    }

    protected override string UserReferencesSql => """
        SELECT t.relname, a.attname FROM pg_constraint c
        JOIN pg_class t ON t.oid = c.conrelid
        JOIN pg_attribute a ON a.attrelid = c.conrelid AND a.attnum = ANY (c.conkey)
        WHERE c.contype = 'f' AND c.confrelid = 'users'::regclass
        """;

    protected override string SchemaExistsSql => "SELECT COUNT(*) FROM pg_tables WHERE schemaname = current_schema() AND tablename = 'schema_version'";

    protected override string AutoIdColumn => "id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    private const int PushLockKey = 0x50757368;

    /// <summary>
    /// A transaction lock over what one schema holds: the instances of one deployment share it, while another
    /// deployment (or test) in its own schema of the same database neither waits for it nor holds a connection waiting.
    /// </summary>
    internal const string SchemaLockSql = "SELECT pg_advisory_xact_lock(@k, hashtext(current_schema()))";

    protected override Task SerializePushAsync(Db db) => db.ExecuteAsync(SchemaLockSql, ("@k", PushLockKey));

    protected override Task AnnouncePushAsync(Db db, long id) =>
        db.ExecuteAsync("SELECT pg_notify(@c, @id)", ("@c", PushChannel), ("@id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    // The lock an UPDATE of the row takes, without writing a new version of it. Each statement after it reads what
    // was committed before it got the lock.
    protected override Task LockPlayerAsync(Db db, string uid) => db.ExecuteAsync(LockPlayerSql, ("@u", uid));

    protected override Task LockForMigrationAsync(Db db) => db.ExecuteAsync(SchemaLockSql, ("@k", MigrationLockKey));

    /// <summary>The key <see cref="SchemaLockSql"/> takes for migrations, for a test to hold it.</summary>
    internal static int MigrationLock => MigrationLockKey;

    public override async Task<T> ReadAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await work(new Db(connection, null, positional: true));
    }

    public override async Task<T> WriteAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(ct);
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
                var db = new Db(connection, transaction, positional: true);
                var result = await work(db);
                if (db.RollbackRequested) await transaction.RollbackAsync(CancellationToken.None);
                else await transaction.CommitAsync(CancellationToken.None);
                return result;
            }
            catch (PostgresException e) when (attempt < 4 && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // The transaction was rolled back as a whole; running it again is safe.
            }
        }
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
