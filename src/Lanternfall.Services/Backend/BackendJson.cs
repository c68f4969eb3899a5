/*
 * Converts between JSON and the game's values in both directions, holding no state. Outgoing
 * arguments are wrapped by CallBody, which leaves the recursive writing to WriteValue; replies go
 * through ToValue, which recurses into objects and arrays. ReadError picks a protocol error out of
 * a reply body and answers null for any other body.
 */
using System.Text.Json;
using Lanternfall.Engine;

namespace Lanternfall.Services.Backend;

/// <summary>JSON replies turned into the game's reply tree, and call arguments into JSON.</summary>
public static class BackendJson
{
    /// <summary>
    /// A repeated property name would make ToDictionary throw, so names are grouped first and the
    /// last value wins: {"a":1,"a":2} gives a = 2. A number stays an integer only if it parses as a
    /// 64-bit one: 5 does, 2.5 becomes a double.
    /// </summary>
    public static BackendValue ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => BackendValue.FromMap(e.EnumerateObject().GroupBy(p => p.Name).ToDictionary(g => g.Key, g => ToValue(g.Last().Value))),
        JsonValueKind.Array => BackendValue.FromList(e.EnumerateArray().Select(ToValue).ToList()),
        JsonValueKind.String => BackendValue.FromText(e.GetString() ?? ""),
        JsonValueKind.Number => e.TryGetInt64(out var n) ? BackendValue.FromInteger(n) : BackendValue.FromNumber(e.GetDouble()),
        JsonValueKind.True => BackendValue.FromBool(true),
        JsonValueKind.False => BackendValue.FromBool(false),
        _ => BackendValue.Null,
    };

    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case bool b: w.WriteBooleanValue(b); break;
            // KeyValuePair is a struct, so variance does not help here: a Dictionary<string,
            // string> misses this case and ends up in the default one as text.
            case IEnumerable<KeyValuePair<string, object>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case IEnumerable<string> list:
                w.WriteStartArray();
                foreach (var item in list) w.WriteStringValue(item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>{"data": ...}: the body of a callable.</summary>
    public static byte[] CallBody(IReadOnlyDictionary<string, object>? data)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so its block must close before the buffer is read. Null
        // data gives {"data":null}.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WritePropertyName("data");
            WriteValue(w, data);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The protocol's error: {"error": {"status", "message"}}; null when the body is not one.</summary>
    public static (string Status, string Message)? ReadError(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.Object)
            {
                // A missing or non-string field gets a fallback, so {"error":{}} still counts as
                // an error: ("INTERNAL", "").
                var status = error.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "INTERNAL";
                var message = error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
                return (status, message);
            }
        }
        catch (JsonException) { }
        return null;
    }
}
