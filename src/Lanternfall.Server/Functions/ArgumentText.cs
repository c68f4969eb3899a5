using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternfall.Server.Functions;

/// <summary>What a text argument is, and so what it may hold.</summary>
public enum TextKind
{
    /// <summary>Ids, tokens, reasons: no control characters (NUL among them, which PostgreSQL cannot store).</summary>
    Token,

    /// <summary>Names and e-mail addresses, shown to other players and compared: NFKC, and neither control nor format
    /// characters (a right-to-left override, zero-width characters or a BOM would make one name look like another).</summary>
    Name,

    /// <summary>Free text over several lines (a crash report): tabs and line breaks, no other control characters.</summary>
    Prose,

    /// <summary>A password: only hashed, so any well-formed text.</summary>
    Secret,
}

/// <summary>
/// The one place where a text from a request becomes a string the server keeps, compares or shows: decoded, checked
/// to be well-formed UTF-16 (JSON can carry a lone surrogate), and held to what its kind allows.
/// </summary>
public static class ArgumentText
{
    public static string Read(JsonElement value, string key, TextKind kind)
    {
        string text;
        try { text = value.GetString()!; }
        catch (InvalidOperationException) { throw NotText(key); } // a lone surrogate escape, e.g. "\ud800"
        return Check(text, key, kind);
    }

    public static string Check(string text, string key, TextKind kind)
    {
        if (!IsWellFormed(text))
            throw NotText(key);
        switch (kind)
        {
            case TextKind.Secret:
                return text;
            case TextKind.Token:
                return !text.Any(char.IsControl)
                    ? text : throw CallableException.InvalidArgument($"'{key}' holds a control character");
            case TextKind.Prose:
                return !text.Any(c => char.IsControl(c) && c is not ('\t' or '\n' or '\r'))
                    ? text : throw CallableException.InvalidArgument($"'{key}' holds a control character");
            default:
                var normal = text.IsNormalized(NormalizationForm.FormKC) ? text : text.Normalize(NormalizationForm.FormKC);
                return normal.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
                    ? throw CallableException.InvalidArgument($"'{key}' holds a control or format character") : normal;
        }
    }

    /// <summary>Every surrogate is half of a pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }
        return true;
    }

    /// <summary>At most <paramref name="maxLength"/> UTF-16 units, cut between whole characters as a reader sees them.</summary>
    public static string Truncate(string text, int maxLength)
    {
        if (text.Length <= maxLength)
            return text;
        var cut = 0;
        while (cut < text.Length)
        {
            var next = StringInfo.GetNextTextElementLength(text.AsSpan(cut));
            if (cut + next > maxLength)
                break;
            cut += next;
        }
        return text[..cut];
    }

    private static CallableException NotText(string key) => CallableException.InvalidArgument($"'{key}' is not valid text");
}
