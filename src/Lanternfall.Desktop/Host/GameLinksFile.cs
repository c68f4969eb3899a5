/*
 * Parses one flat JSON object of strings, offers its ad key and then its addresses to the game,
 * and logs refused values; an unreadable or malformed file is logged, not thrown.
 */
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game;

namespace Lanternfall.Desktop.Host;

/// <summary>Reads the addresses the game opens from the configuration file shipped beside it.</summary>
public static class GameLinksFile
{
    public static void Load(string path, ILog log)
    {
        try
        {
            // A file holding only the JSON literal null gives null here, hence the empty
            // dictionary.
            var values = JsonSerializer.Deserialize(File.ReadAllText(path), GameLinksJson.Default.DictionaryStringString) ?? new();
            // An absent key skips Configure and logs nothing.
            if (values.TryGetValue("AdAppKey", out var adKey) && !MyAppStart.Configure(adKey))
                log.Log($"AdAppKey in {path} is not 8 lowercase hexadecimal characters; the built-in one is used.");
            foreach (var name in GameLinks.Apply(values)) log.Log($"Address {name} in {path} is not an https address; the built-in one is used.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // A missing file also lands here; one non-string value, such as a number, discards
            // every entry.
            log.Log($"Game links could not be read from {path} ({e.GetType().Name}); the built-in ones are used.");
        }
    }
}

/// <summary>The links file's reader, written at build time.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class GameLinksJson : System.Text.Json.Serialization.JsonSerializerContext;
