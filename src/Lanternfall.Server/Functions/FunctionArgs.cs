/*
 * Wraps the JSON object of one call and hands out typed values by key, throwing a
 * CallableException at the first value that breaks a rule. Required readers go through Get, which
 * treats JSON null like an absent key; the optional ones make the same test themselves and answer
 * null or false instead. ArgumentText.Read judges a text by its TextKind, and the length limits
 * are checked on the string it returns. Reading changes nothing here, so keys may be read in any
 * order and more than once.
 */
using System.Text.Json;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The argument of a call, read strictly: a missing key, a wrong type, a number out of range, a text that is not
/// well-formed or holds what its kind forbids, or an over-long text is an INVALID_ARGUMENT naming the key, before
/// anything is changed.
/// </summary>
public sealed class FunctionArgs
{
    private readonly JsonElement? _data;

    public FunctionArgs(JsonElement? data)
    {
        if (data is { } d && d.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null or JsonValueKind.Undefined))
            throw CallableException.InvalidArgument("data must be an object");
        // No data at all and an explicit JSON null both end as null here, so a call without
        // arguments is accepted and fails only when a required key is read.
        _data = data is { ValueKind: JsonValueKind.Object } ? data : null;
    }

    private JsonElement Get(string key) =>
        _data is { } d && d.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null
            ? value
            : throw CallableException.InvalidArgument($"'{key}' is missing");

    public int Int(string key, int min, int max)
    {
        var value = Get(key);
        // TryGetInt32 also refuses fractions and numbers beyond 32 bits, so 1.5 and 2147483648 get
        // the whole-number message, not the range one.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw CallableException.InvalidArgument($"'{key}' must be a whole number");
        if (number < min || number > max)
            throw CallableException.InvalidArgument($"'{key}' must be between {min} and {max}");
        return number;
    }

    public string Text(string key, int maxLength, bool allowEmpty = true, TextKind kind = TextKind.Token)
    {
        var value = Get(key);
        if (value.ValueKind != JsonValueKind.String)
            throw CallableException.InvalidArgument($"'{key}' must be a text");
        var text = ArgumentText.Read(value, key, kind);
        if (text.Length > maxLength)
            throw CallableException.InvalidArgument($"'{key}' is longer than {maxLength} characters");
        if (!allowEmpty && text.Length == 0)
            throw CallableException.InvalidArgument($"'{key}' is empty");
        return text;
    }

    /// <summary>
    /// An empty text comes back as it is, so a caller can tell it from null, which means the key
    /// was absent or JSON null.
    /// </summary>
    public string? OptionalText(string key, int maxLength, TextKind kind = TextKind.Token) =>
        _data is { } d && d.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? Text(key, maxLength, kind: kind) : null;

    public IReadOnlyList<string> TextList(string key, int maxCount, int maxLength, TextKind kind = TextKind.Token)
    {
        var value = Get(key);
        if (value.ValueKind != JsonValueKind.Array)
            throw CallableException.InvalidArgument($"'{key}' must be a list of texts");
        // Counted before the loop, so a list with too many entries is refused before one of them
        // is decoded.
        if (value.GetArrayLength() > maxCount)
            throw CallableException.InvalidArgument($"'{key}' holds more than {maxCount} entries");
        var texts = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw CallableException.InvalidArgument($"'{key}' must be a list of texts");
            var text = ArgumentText.Read(item, key, kind);
            if (text.Length > maxLength)
                throw CallableException.InvalidArgument($"an entry of '{key}' is longer than {maxLength} characters");
            // Empty entries and duplicates are kept, in the order sent; a caller that does not
            // want them has to filter the list.
            texts.Add(text);
        }
        return texts;
    }

    /// <summary>A truth value, false when absent; the game's calls carry only texts and integers, so 1 and 0 too.</summary>
    public bool OptionalBool(string key)
    {
        if (_data is not { } d || !d.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when value.TryGetInt32(out var n) && n is 0 or 1 => n == 1,
            _ => throw CallableException.InvalidArgument($"'{key}' must be true or false"),
        };
    }

    /// <summary>A whole number sent as decimal text (the hosted-game score travels this way).</summary>
    public int DecimalText(string key, int min, int max)
    {
        var text = Text(key, 10, allowEmpty: false);
        // Ten characters are enough for 2147483647. The digit test refuses the signs and spaces
        // that int.TryParse would accept, and the parse then refuses what overflows, such as
        // 9999999999.
        if (!text.All(char.IsAsciiDigit) || !int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var number))
            throw CallableException.InvalidArgument($"'{key}' must be decimal digits");
        if (number < min || number > max)
            throw CallableException.InvalidArgument($"'{key}' must be between {min} and {max}");
        return number;
    }
}
