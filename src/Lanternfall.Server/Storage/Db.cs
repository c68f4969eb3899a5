using System.Data.Common;

namespace Lanternfall.Server.Storage;

/// <summary>One open connection (and transaction, for writes) with terse helpers; every value goes in as a parameter.</summary>
internal sealed class Db(DbConnection connection, DbTransaction? transaction)
{
    public bool RollbackRequested { get; private set; }

    /// <summary>Ends the unit of work without keeping its changes (a rule refused it half way).</summary>
    public void Rollback() => RollbackRequested = true;

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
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
        return command;
    }

    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public async Task<long?> LongAsync(string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is null or DBNull ? null : Convert.ToInt64(value);
    }

    public async Task<string?> TextAsync(string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is null or DBNull ? null : (string)value;
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(map(reader));
        return rows;
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters) where T : class
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? map(reader) : null;
    }

    public static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    public static long? NL(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i));
    public static string S(DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}
