using System.Text.Json;
using System.Text.Json.Nodes;
using Lanternfall.Engine;

namespace Lanternfall.Services.Local;

/// <summary>
/// The settings store as one JSON file, rewritten whole through a temp file and a rename so a crash never leaves
/// half a file. A missing file means defaults; an unreadable one is set aside as .corrupt and defaults are used.
/// </summary>
public sealed class JsonSettingsStore : MemorySettingsStore
{
    private readonly string _path;
    private readonly ILog _log;

    public JsonSettingsStore(string path, ILog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue value) continue;
                if (value.TryGetValue<int>(out var i)) Ints[key] = i;
                else if (value.TryGetValue<string>(out var s)) Strings[key] = s;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Ints.Clear();
            Strings.Clear();
            var aside = _path + ".corrupt";
            _log.Log($"Settings file {_path} could not be read ({e.GetType().Name}); it is kept as {aside} and defaults are used.");
            try
            {
                File.Move(_path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Log($"Settings file could not be set aside: {moveError.Message}");
            }
        }
    }

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (k, v) in Ints) root[k] = v;
        foreach (var (k, v) in Strings) root[k] = v;
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, root, IndentedJson.Default.JsonObject);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the value in memory; the next change tries again.
            _log.Log($"Settings could not be saved: {e.Message}");
        }
    }
}
