using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode with synchronous FULL: an acknowledged change is on disk.
/// Writers take turns inside the process (SQLite has one writer anyway, and waiting here is cheaper than busy retries);
/// readers run side by side on pooled connections.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly ConcurrentBag<SqliteConnection> _idle = [];
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteGameStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Pooling is ours: a pooled connection keeps its pragmas, so they are set once per connection.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var first = Open();
        using var wal = first.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

    protected override string AutoIdColumn => "id INTEGER PRIMARY KEY AUTOINCREMENT";

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        // busy_timeout covers another process on the same file, such as an admin command beside a running server.
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    private SqliteConnection Rent() => _idle.TryTake(out var c) ? c : Open();

    private void Return(SqliteConnection connection, bool healthy)
    {
        if (healthy) _idle.Add(connection);
        else connection.Dispose();
    }

    public override async Task<T> ReadAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        var connection = Rent();
        var healthy = false;
        try
        {
            var result = await work(new Db(connection, null));
            healthy = true;
            return result;
        }
        finally { Return(connection, healthy); }
    }

    public override async Task<T> WriteAsync<T>(Func<Db, Task<T>> work, CancellationToken ct)
    {
        // Not cancellable once waiting: a change the client already sent should not be dropped half way.
        await _writer.WaitAsync(CancellationToken.None);
        var connection = Rent();
        var healthy = false;
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            var db = new Db(connection, transaction);
            var result = await work(db);
            if (db.RollbackRequested) transaction.Rollback();
            else transaction.Commit();
            healthy = true;
            return result;
        }
        finally
        {
            Return(connection, healthy);
            _writer.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        while (_idle.TryTake(out var c)) c.Dispose();
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
