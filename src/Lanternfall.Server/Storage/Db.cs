using System.Data.Common;

namespace Lanternfall.Server.Storage;

/// <summary>
/// One open connection (and transaction, for writes) with terse helpers; every value goes in as a parameter.
/// With a command cache (SQLite, whose connections are ours for life) each statement is parsed once per connection.
/// </summary>
internal sealed class Db(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? cache = null)
{
    public bool RollbackRequested { get; private set; }

    /// <summary>Ends the unit of work without keeping its changes (a rule refused it half way).</summary>
    public void Rollback() => RollbackRequested = true;

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (cache is not null && cache.TryGetValue(sql, out var cached) && cached.Parameters.Count == parameters.Length)
        {
            cached.Transaction = transaction;
            foreach (var (name, value) in parameters)
                cached.Parameters[name].Value = value ?? DBNull.Value;
            return cached;
        }
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        if (cache is not null)
        {
            cache.Remove(sql, out var stale);
            stale?.Dispose();
            cache[sql] = command;
        }
        return command;
    }

    private void Done(DbCommand command)
    {
        if (cache is null)
            command.Dispose();
    }

    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try { return await command.ExecuteNonQueryAsync(); }
        finally { Done(command); }
    }

    public async Task<long?> LongAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is null or DBNull ? null : Convert.ToInt64(value);
        }
        finally { Done(command); }
    }

    public async Task<string?> TextAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is null or DBNull ? null : (string)value;
        }
        finally { Done(command); }
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(map(reader));
            return rows;
        }
        finally { Done(command); }
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters) where T : class
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            return await reader.ReadAsync() ? map(reader) : null;
        }
        finally { Done(command); }
    }

    public static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    public static long? NL(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i));
    public static string S(DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}
