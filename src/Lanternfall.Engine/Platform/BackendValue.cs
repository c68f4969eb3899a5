using System.Globalization;
using System.Text;

namespace Lanternfall.Engine;

public enum BackendValueKind { Null, Text, Number, Bool, Map, List }

/// <summary>
/// A backend reply as the game reads it: a tree of dictionaries, lists and scalars, every scalar taken as its text
/// (a text unchanged, an integer as decimal digits, a truth value as "True" or "False"). Readers use the Try forms,
/// so a reply without the expected shape ends the reading at the failing step instead of throwing.
/// </summary>
public sealed class BackendValue
{
    private static readonly IReadOnlyDictionary<string, BackendValue> NoEntries = new Dictionary<string, BackendValue>();
    private readonly IReadOnlyDictionary<string, BackendValue>? _map;
    private readonly IReadOnlyList<BackendValue>? _list;
    private readonly string? _text;

    private BackendValue(BackendValueKind kind, string? text, IReadOnlyDictionary<string, BackendValue>? map, IReadOnlyList<BackendValue>? list)
    {
        Kind = kind;
        _text = text;
        _map = map;
        _list = list;
    }

    public static readonly BackendValue Null = new(BackendValueKind.Null, null, null, null);

    public static BackendValue FromText(string text) => new(BackendValueKind.Text, text, null, null);
    public static BackendValue FromInteger(long n) => new(BackendValueKind.Number, n.ToString(CultureInfo.InvariantCulture), null, null);
    public static BackendValue FromNumber(double n) => new(BackendValueKind.Number, n.ToString(CultureInfo.InvariantCulture), null, null);
    public static BackendValue FromBool(bool b) => new(BackendValueKind.Bool, b ? "True" : "False", null, null);
    public static BackendValue FromMap(IReadOnlyDictionary<string, BackendValue> map) => new(BackendValueKind.Map, null, map, null);
    public static BackendValue FromList(IReadOnlyList<BackendValue> list) => new(BackendValueKind.List, null, null, list);

    /// <summary>Builds a tree from plain values (texts, numbers, truth values, dictionaries, lists): for fakes and tests.</summary>
    public static BackendValue From(object? value) => value switch
    {
        null => Null,
        BackendValue v => v,
        string s => FromText(s),
        bool b => FromBool(b),
        int or long or short or byte => FromInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float or double or decimal => FromNumber(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        IEnumerable<KeyValuePair<string, object?>> d => FromMap(d.ToDictionary(e => e.Key, e => From(e.Value))),
        IEnumerable<KeyValuePair<string, string>> d => FromMap(d.ToDictionary(e => e.Key, e => FromText(e.Value))),
        System.Collections.IEnumerable e => FromList(e.Cast<object?>().Select(From).ToList()),
        _ => FromText(value.ToString() ?? ""),
    };

    public BackendValueKind Kind { get; }
    public bool IsMap => Kind == BackendValueKind.Map;
    public bool IsList => Kind == BackendValueKind.List;
    public bool IsScalar => Kind is BackendValueKind.Text or BackendValueKind.Number or BackendValueKind.Bool;

    /// <summary>The entries of a dictionary; empty for anything else.</summary>
    public IReadOnlyDictionary<string, BackendValue> Entries => _map ?? NoEntries;

    /// <summary>The items of a list; empty for anything else.</summary>
    public IReadOnlyList<BackendValue> Items => _list ?? [];

    /// <summary>The text form of a scalar; false for null, a dictionary or a list.</summary>
    public bool TryText(out string text)
    {
        text = _text ?? "";
        return _text != null;
    }

    public bool TryGet(string key, out BackendValue value)
    {
        if (_map != null && _map.TryGetValue(key, out var v))
        {
            value = v;
            return true;
        }
        value = Null;
        return false;
    }

    /// <summary>The text form of the scalar under key of a dictionary.</summary>
    public bool TryText(string key, out string text)
    {
        if (TryGet(key, out var v)) return v.TryText(out text);
        text = "";
        return false;
    }

    /// <summary>The scalar under key, its text parsed back as a 32-bit integer.</summary>
    public bool TryInt(string key, out int value)
    {
        value = 0;
        return TryText(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A readable rendering of the whole tree, for the log.</summary>
    public override string ToString()
    {
        if (_text != null) return _text;
        var sb = new StringBuilder();
        Write(sb, this);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, BackendValue v)
    {
        switch (v.Kind)
        {
            case BackendValueKind.Map:
                sb.Append('{');
                var first = true;
                foreach (var (k, e) in v.Entries)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(k).Append(": ");
                    Write(sb, e);
                }
                sb.Append('}');
                break;
            case BackendValueKind.List:
                sb.Append('[');
                for (var i = 0; i < v.Items.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, v.Items[i]);
                }
                sb.Append(']');
                break;
            case BackendValueKind.Null:
                sb.Append("null");
                break;
            default:
                sb.Append(v._text);
                break;
        }
    }
}
