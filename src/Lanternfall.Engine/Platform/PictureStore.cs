namespace Lanternfall.Engine;

/// <summary>
/// Pictures the game made at run time (downloaded ones), by key, for the host to draw like its own.
/// Written and read on the frame thread only. A key given a new picture gets a new version, so the host replaces
/// what it uploaded before.
/// </summary>
public sealed class PictureStore
{
    private readonly Dictionary<string, (Picture Picture, int Version)> _pictures = new();

    public int Count => _pictures.Count;

    public void Set(string key, Picture picture)
    {
        var version = _pictures.TryGetValue(key, out var old) ? old.Version + 1 : 1;
        _pictures[key] = (picture, version);
    }

    public bool TryGet(string key, out Picture picture, out int version)
    {
        if (_pictures.TryGetValue(key, out var entry))
        {
            picture = entry.Picture;
            version = entry.Version;
            return true;
        }
        picture = null!;
        version = 0;
        return false;
    }

    public static bool IsStoreKey(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Keys under this prefix are never painted by the host's art.</summary>
    public const string Prefix = "web/";
}
