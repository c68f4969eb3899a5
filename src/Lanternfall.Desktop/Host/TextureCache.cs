using Lanternfall.Desktop.Art;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Pictures by key, painted by the art catalog into render textures the first time they are needed,
/// so start-up paints only what the first screen shows; the rest is painted a few per frame afterwards.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, RenderTexture2D> _textures = new();
    private readonly HashSet<string> _unknown = new();
    private readonly Queue<string> _prefetch = new();
    private readonly Queue<string> _wanted = new();
    private readonly HashSet<string> _wantedSet = new();
    private readonly Font _font;
    private double _budgetMs = double.PositiveInfinity;

    public TextureCache(Font font) => _font = font;

    public int Count => _textures.Count;

    /// <summary>
    /// The picture under key. One not painted yet is painted now while this frame's painting budget lasts,
    /// else it waits for the next frame; false until then, and for a key the catalog does not know.
    /// </summary>
    public bool TryGet(string key, out Texture2D texture)
    {
        if (_textures.TryGetValue(key, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        if (_unknown.Contains(key)) return false;
        if (_budgetMs <= 0)
        {
            if (_wantedSet.Add(key)) _wanted.Enqueue(key);
            return false;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var painted = TryPaint(key, out rt);
        _budgetMs -= System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!painted) return false;
        texture = rt.Texture;
        return true;
    }

    /// <summary>Starts a frame: pictures asked for and not painted last frame come first, then up to the budget.</summary>
    public void BeginFrame(double budgetMilliseconds)
    {
        _budgetMs = budgetMilliseconds;
        while (_wanted.Count > 0 && _budgetMs > 0)
        {
            var key = _wanted.Dequeue();
            _wantedSet.Remove(key);
            TryGet(key, out _);
        }
    }

    public void QueuePrefetch(string key) => _prefetch.Enqueue(key);

    /// <summary>Paints queued pictures until the time budget of this frame is spent.</summary>
    public void PrefetchSome(double budgetMilliseconds)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_prefetch.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds)
        {
            var key = _prefetch.Dequeue();
            if (!_textures.ContainsKey(key) && !_unknown.Contains(key)) TryPaint(key, out _);
        }
    }

    public bool PrefetchPending => _prefetch.Count > 0;

    private bool TryPaint(string key, out RenderTexture2D rt)
    {
        rt = default;
        if (!ArtCatalog.TryGetSize(key, out var w, out var h))
        {
            _unknown.Add(key);
            return false;
        }
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual, but alpha accumulates, so soft edges painted over a clear target stay opaque enough.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ArtCatalog.Draw(key, _font);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var texture = rt.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        rt.Texture = texture;
        _textures[key] = rt;
        return true;
    }

    public void Dispose()
    {
        foreach (var rt in _textures.Values) Raylib.UnloadRenderTexture(rt);
        _textures.Clear();
    }
}
