using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode with synchronous FULL: an acknowledged change is on disk.
/// SQLite has one writer, so writes go through one writer loop that commits whatever has queued up in one
/// transaction (one disk flush), each unit of work that changes anything inside its own savepoint so that a refused
/// or failed one leaves no trace while the others keep theirs. Callers hear back only after the commit.
/// Readers run side by side on pooled connections.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private const int MaxBatch = 256;
    private readonly string _connectionString;
    private readonly ConcurrentQueue<Pooled> _idle = new();
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    private sealed record Pooled(SqliteConnection Connection) : IDisposable
    {
        public StatementCache Statements { get; } = new();

        public void Dispose()
        {
            Statements.Dispose();
            Connection.Dispose();
        }
    }

    protected override string UserReferencesSql => """
        SELECT m.name, f."from" FROM sqlite_master m JOIN pragma_foreign_key_list(m.name) f
        WHERE m.type = 'table' AND f."table" = 'users'
        """;

    protected override string SchemaExistsSql => "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";

    public SqliteGameStore(string path)
    {
        SqliteProcess.EnsureApplied();
        Hosting.PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // SQLite gives its -wal and -shm files the main file's mode, so an owner-only file keeps all three private.
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            Hosting.PrivateFiles.Prepare(file);
        // Pooling is ours: a pooled connection keeps its pragmas.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        var first = Open();
        using (var wal = first.Connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL";
            wal.ExecuteNonQuery();
        }
        _writer = Task.Run(() => WriteLoopAsync(first));
    }

    protected override string AutoIdColumn => "id INTEGER PRIMARY KEY AUTOINCREMENT";

    // Writes already run one at a time on the writer loop: nothing read in a unit changes under it.
    protected override Task LockPlayerAsync(Db db, string uid) => Task.CompletedTask;

    private Pooled Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        // busy_timeout covers another process on the same file, such as an admin command beside a running server.
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA temp_store = MEMORY;";
        pragmas.ExecuteNonQuery();
        return new Pooled(connection);
    }

    public override async Task<T> ReadAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        var pooled = _idle.TryDequeue(out var c) ? c : Open();
        var healthy = false;
        try
        {
            var result = await work(new Db(pooled.Connection, null, pooled.Statements));
            healthy = true;
            return result;
        }
        finally
        {
            if (healthy) _idle.Enqueue(pooled);
            else pooled.Dispose();
        }
    }

    public override Task<T> WriteAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        // Not cancellable once queued: a change the client already sent should not be dropped half way.
        var pending = new PendingWrite<T>(work);
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(pending), this);
        return pending.Task;
    }

    private async Task WriteLoopAsync(Pooled pooled)
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var savepoints = new Savepoints(pooled.Connection);
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var next))
                batch.Add(next);
            try
            {
                using var transaction = pooled.Connection.BeginTransaction(deferred: false);
                savepoints.Use(transaction);
                foreach (var write in batch)
                {
                    // The savepoint opens before the unit's first change: there is nothing to undo before it.
                    var db = new Db(pooled.Connection, transaction, pooled.Statements, savepoints.Open);
                    try
                    {
                        await write.RunAsync(db);
                        if (db.RollbackRequested && db.Changing) savepoints.RollBack();
                    }
                    catch (Exception e)
                    {
                        if (db.Changing) savepoints.RollBack();
                        write.Refuse(e);
                    }
                    if (db.Changing) savepoints.Release();
                }
                transaction.Commit();
                foreach (var write in batch)
                    write.Complete();
            }
            catch (Exception e)
            {
                foreach (var write in batch)
                    write.Fail(e);
                savepoints.Dispose();
                pooled.Dispose();
                pooled = Open(); // start the next batch on a clean connection
                savepoints = new Savepoints(pooled.Connection);
            }
        }
        savepoints.Dispose();
        pooled.Dispose();
    }

    /// <summary>The three savepoint statements of every unit that writes, parsed once: they run for each such write.</summary>
    private sealed class Savepoints(SqliteConnection connection) : IDisposable
    {
        private readonly SqliteCommand _save = Make(connection, "SAVEPOINT unit");
        private readonly SqliteCommand _rollBack = Make(connection, "ROLLBACK TO SAVEPOINT unit");
        private readonly SqliteCommand _release = Make(connection, "RELEASE SAVEPOINT unit");

        private Action? _open;

        /// <summary><see cref="Save"/> as a delegate, made once rather than per unit.</summary>
        public Action Open => _open ??= Save;

        private static SqliteCommand Make(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        public void Use(SqliteTransaction transaction) => _save.Transaction = _rollBack.Transaction = _release.Transaction = transaction;
        public void Save() => _save.ExecuteNonQuery();
        public void RollBack() => _rollBack.ExecuteNonQuery();
        public void Release() => _release.ExecuteNonQuery();

        public void Dispose()
        {
            _save.Dispose();
            _rollBack.Dispose();
            _release.Dispose();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writer;
        while (_idle.TryDequeue(out var c)) c.Dispose();
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(Db db);
        /// <summary>The unit itself threw; it was rolled back to its savepoint.</summary>
        public abstract void Refuse(Exception error);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<Db, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;
        public override async Task RunAsync(Db db) => _result = await work(db);
        public override void Refuse(Exception error) => _error = error;

        public override void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }

        public override void Fail(Exception error) => _done.TrySetException(_error ?? error);
    }
}
