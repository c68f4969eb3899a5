using System.Collections.Concurrent;
using System.Data.Common;
using System.Text;

namespace Lanternfall.Server.Storage;

/// <summary>
/// A statement's text with its "@name" placeholders numbered ($1, $2, ...) as PostgreSQL numbers them, and the names
/// in that order. Npgsql rewrites named placeholders itself, but by scanning the whole text again on every call; with
/// the numbered form it sends the text as it is. Each text is rewritten once and kept.
/// </summary>
/// <remarks>
/// Only placeholders are touched: quoted text ('...', "..."), comments and "::" casts pass through unchanged, so what
/// a statement does never depends on a value (values still travel as parameters).
/// </remarks>
internal sealed class PositionalSql
{
    /// <summary>Bounded: a few texts are built per call (a list of some length), which must not grow it without end.</summary>
    private const int MaxTexts = 500;

    private static readonly ConcurrentDictionary<string, PositionalSql> Known = new(StringComparer.Ordinal);

    public string Text { get; }

    /// <summary>The parameter name for each position, "@" included.</summary>
    public string[] Names { get; }

    private PositionalSql(string text, string[] names) => (Text, Names) = (text, names);

    /// <summary>
    /// Adds the given named values in this text's order of positions (a null value as the database's null); a name
    /// the text uses and the values lack is a fault in the caller's statement.
    /// </summary>
    public void AddValues(DbParameterCollection target, Func<DbParameter> make, (string Name, object? Value)[] values)
    {
        foreach (var name in Names)
        {
            var parameter = make();
            parameter.Value = ValueOf(values, name) ?? DBNull.Value;
            target.Add(parameter);
        }
    }

    private static object? ValueOf((string Name, object? Value)[] values, string name)
    {
        foreach (var (n, value) in values)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                return value;
        throw new ArgumentException($"no value for the statement's parameter {name}", nameof(values));
    }

    public static PositionalSql Of(string sql)
    {
        if (Known.TryGetValue(sql, out var known))
            return known;
        var made = Rewrite(sql);
        if (Known.Count >= MaxTexts)
            Known.Clear(); // rare: the frequent texts come back at their next call
        Known[sql] = made;
        return made;
    }

    internal static PositionalSql Rewrite(string sql)
    {
        var text = new StringBuilder(sql.Length);
        var names = new List<string>();
        var i = 0;
        while (i < sql.Length)
        {
            var c = sql[i];
            if (c is '\'' or '"')
            {
                // Quoted text or name; a doubled quote stays inside it.
                var end = i + 1;
                while (end < sql.Length && !(sql[end] == c && (end + 1 >= sql.Length || sql[end + 1] != c)))
                    end += sql[end] == c ? 2 : 1;
                end = Math.Min(end + 1, sql.Length);
                text.Append(sql, i, end - i);
                i = end;
            }
            else if (c == '-' && i + 1 < sql.Length && sql[i + 1] == '-')
            {
                var end = sql.IndexOf('\n', i);
                end = end < 0 ? sql.Length : end;
                text.Append(sql, i, end - i);
                i = end;
            }
            else if (c == '/' && i + 1 < sql.Length && sql[i + 1] == '*')
            {
                var end = sql.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? sql.Length : end + 2;
                text.Append(sql, i, end - i);
                i = end;
            }
            else if (c == '@' && i + 1 < sql.Length && IsNameStart(sql[i + 1]) && (i == 0 || !IsNamePart(sql[i - 1])))
            {
                var end = i + 1;
                while (end < sql.Length && IsNamePart(sql[end]))
                    end++;
                var name = sql[i..end];
                var position = names.IndexOf(name);
                if (position < 0)
                {
                    names.Add(name);
                    position = names.Count - 1;
                }
                text.Append('$').Append(position + 1);
                i = end;
            }
            else
            {
                text.Append(c);
                i++;
            }
        }
        return new PositionalSql(text.ToString(), [.. names]);
    }

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c == '_';

    private static bool IsNamePart(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';
}
