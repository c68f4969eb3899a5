using System.Globalization;
using System.Data.Common;

namespace Lanternfall.Server.Storage;

/// <summary>One open connection (and transaction, for writes) with terse helpers; every value goes in as a parameter.</summary>
/// <remarks>
/// With <paramref name="statements"/> (SQLite's pooled connections) a command is kept per text and connection, so its
/// statement is parsed once rather than on every call: in-process SQLite otherwise spends much of a short read
/// preparing it. A kept command is reset when its reader closes, so it holds no read snapshot between calls.
/// <paramref name="beforeFirstChange"/> runs once, before the first statement that is not a plain SELECT: SQLite's
/// writer opens a unit's savepoint there, so a unit that only reads costs no savepoint.
/// With <paramref name="positional"/> (PostgreSQL) the placeholders go out numbered (<see cref="PositionalSql"/>).
/// </remarks>
internal sealed class Db(DbConnection connection, DbTransaction? transaction, StatementCache? statements = null, Action? beforeFirstChange = null,
    bool positional = false)
{
    private Action? _beforeFirstChange = beforeFirstChange;

    public bool RollbackRequested { get; private set; }

    /// <summary>Whether a statement that may change something was started.</summary>
    public bool Changing { get; private set; }

    /// <summary>Ends the unit of work without keeping its changes (a rule refused it half way).</summary>
    public void Rollback() => RollbackRequested = true;

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (!Changing && !IsPlainSelect(sql))
        {
            Changing = true;
            var before = _beforeFirstChange;
            _beforeFirstChange = null;
            before?.Invoke();
        }
        if (positional && parameters.Length > 0)
            return PositionalCommand(PositionalSql.Of(sql), parameters);
        if (statements is not null)
            sql = statements.WithLiteralLimits(sql, parameters);
        var command = statements?.Take(sql);
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        if (SameNames(command.Parameters, parameters))
        {
            // A kept command from the same call: only the values are new.
            for (var i = 0; i < parameters.Length; i++)
                command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
            return command;
        }
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    private DbCommand PositionalCommand(PositionalSql sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql.Text;
        command.Transaction = transaction;
        sql.AddValues(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    private static bool SameNames(DbParameterCollection kept, (string Name, object? Value)[] parameters)
    {
        if (kept.Count != parameters.Length || kept.Count == 0)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (kept[i].ParameterName != parameters[i].Name)
                return false;
        return true;
    }

    /// <summary>A query that cannot change a row: SQLite has neither writing SELECTs nor data-changing WITH clauses, but
    /// anything else (WITH, PRAGMA, DDL) counts as a change.</summary>
    private static bool IsPlainSelect(string sql) => sql.AsSpan().TrimStart().StartsWith("SELECT", StringComparison.OrdinalIgnoreCase);

    /// <summary>A command that failed is not kept: its statement may be left mid-step.</summary>
    private void Done(DbCommand command, bool succeeded)
    {
        if (!succeeded || statements is null || !statements.Return(command))
            command.Dispose();
    }

    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        var succeeded = false;
        try
        {
            var changed = await command.ExecuteNonQueryAsync();
            succeeded = true;
            return changed;
        }
        finally { Done(command, succeeded); }
    }

    public async Task<long?> LongAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        var succeeded = false;
        try
        {
            var value = await command.ExecuteScalarAsync();
            succeeded = true;
            return value is null or DBNull ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        finally { Done(command, succeeded); }
    }

    public async Task<string?> TextAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        var succeeded = false;
        try
        {
            var value = await command.ExecuteScalarAsync();
            succeeded = true;
            return value is null or DBNull ? null : (string)value;
        }
        finally { Done(command, succeeded); }
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        var succeeded = false;
        try
        {
            var rows = new List<T>();
            await using (var reader = await command.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                    rows.Add(map(reader));
            }
            succeeded = true;
            return rows;
        }
        finally { Done(command, succeeded); }
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters) where T : class
    {
        var command = Command(sql, parameters);
        var succeeded = false;
        try
        {
            T? row;
            await using (var reader = await command.ExecuteReaderAsync())
                row = await reader.ReadAsync() ? map(reader) : null;
            succeeded = true;
            return row;
        }
        finally { Done(command, succeeded); }
    }

    /// <summary>A whole number; SQLite's reader gives it without boxing, PostgreSQL's counts and sums may be wider types.</summary>
    public static long L(DbDataReader r, int i) => r switch
    {
        Microsoft.Data.Sqlite.SqliteDataReader sqlite => sqlite.GetInt64(i),
        Npgsql.NpgsqlDataReader pg when pg.GetFieldType(i) == typeof(long) => pg.GetInt64(i),
        _ => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture),
    };
    public static long? NL(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
    public static string S(DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}

/// <summary>
/// The commands one connection keeps, by their text. Bounded: the few texts built per call (a list of ids of some
/// length) must not grow it without end, so a full cache is emptied and fills again with what is used.
/// </summary>
internal sealed partial class StatementCache : IDisposable
{
    private const int MaxStatements = 200;

    /// <summary>
    /// SQLite plans a query with the value bound to its LIMIT and so parses the statement again whenever that
    /// parameter is bound anew, which undoes the cache: a whole-number limit goes into the text instead. It is a
    /// number formatted here, never text from a caller. The texts made are kept by the caller's text, which is a
    /// constant (the same string on every call), so a frequent read does not build its text again each time.
    /// </summary>
    public string WithLiteralLimits(string sql, (string Name, object? Value)[] parameters)
    {
        if (!sql.Contains("LIMIT @", StringComparison.Ordinal))
            return sql;
        if (_limited.TryGetValue(sql, out var known) && SameLimits(known.Limits, parameters))
            return known.Text;
        var limits = new List<(string, long?)>();
        var text = LimitParameter().Replace(sql, match =>
        {
            var name = match.Groups[1].Value;
            var value = WholeNumber(parameters, name);
            limits.Add((name, value));
            return value is { } n ? "LIMIT " + n.ToString(CultureInfo.InvariantCulture) : match.Value;
        });
        if (_limited.Count >= MaxStatements)
            _limited.Clear();
        _limited[sql] = new LimitedText(text, [.. limits]);
        return text;
    }

    private sealed record LimitedText(string Text, (string Name, long? Value)[] Limits);

    private readonly Dictionary<string, LimitedText> _limited = new(ReferenceEqualityComparer.Instance);

    private static long? WholeNumber((string Name, object? Value)[] parameters, string name)
    {
        foreach (var (n, value) in parameters)
            if (n == name)
                return value is long or int ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : null;
        return null;
    }

    private static bool SameLimits((string Name, long? Value)[] limits, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in limits)
            if (WholeNumber(parameters, name) != value)
                return false;
        return true;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"LIMIT (@\w+)\b")]
    private static partial System.Text.RegularExpressions.Regex LimitParameter();
    private readonly Dictionary<string, DbCommand> _idle = new(StringComparer.Ordinal);

    /// <summary>The kept command for this text, taken out until it is returned; null when there is none.</summary>
    public DbCommand? Take(string sql) => _idle.Remove(sql, out var command) ? command : null;

    /// <summary>Keeps the command for the next call with its text; false when it was not kept.</summary>
    public bool Return(DbCommand command)
    {
        if (_idle.Count >= MaxStatements)
            Dispose();
        command.Transaction = null;
        return _idle.TryAdd(command.CommandText, command);
    }

    public void Dispose()
    {
        foreach (var command in _idle.Values)
            command.Dispose();
        _idle.Clear();
        _limited.Clear();
    }
}
