using System.Globalization;
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>Every picture of the game by key: its size, and a call that paints it.</summary>
public static class ArtCatalog
{
    private static readonly Dictionary<string, (int W, int H, Action<Font> Paint)> Entries = Build();

    private static Dictionary<string, (int, int, Action<Font>)> Build()
    {
        var d = new Dictionary<string, (int, int, Action<Font>)>(StringComparer.Ordinal);
        for (int design = 0; design < 3; design++)
        {
            int ds = design;
            d[$"cards/{ds}/0"] = (CardFaceArt.W, CardFaceArt.H, _ => CardBackArt.Draw(ds));
            for (int i = 1; i <= 52; i++)
            {
                int idx = i;
                d[string.Create(CultureInfo.InvariantCulture, $"cards/{ds}/{idx}")] = (CardFaceArt.W, CardFaceArt.H, f => CardFaceArt.Draw(ds, idx, f));
            }
        }
        d["cards/joker"] = (CardFaceArt.W, CardFaceArt.H, JokerArt.Draw);
        d["backgrounds/0"] = (1920, 1080, _ => BackgroundArt.Felt());
        d["backgrounds/1"] = (1920, 1080, _ => BackgroundArt.Dusk());
        UiCatalog.Register(d);
        PreviewArt.Register(d);
        foreach (var key in d.Keys.ToList()) d[key] = OfCommonKind(d[key]);
        return d;
    }

    /// <summary>
    /// A software renderer (Mesa's llvmpipe) compiles its drawing code anew, on the first start and in the first frame,
    /// for every kind of texture it draws: each side a power of two or not, mipmapped or not. A mipmapped picture with
    /// both sides powers of two is painted a quarter taller, and one with neither a little wider when that reaches a
    /// power of two, so nearly all mipmapped pictures are of one kind: width a power of two, height not. The sprite
    /// draws the whole texture into its own rectangle, so the picture looks as before, only sampled more finely.
    /// </summary>
    private static (int, int, Action<Font>) OfCommonKind((int W, int H, Action<Font> Paint) e)
    {
        // Pictures this wide are drawn about their own size and get no mipmaps (TextureCache.NeedsMipmaps).
        if (e.W >= 1600) return e;
        int w = e.W, h = e.H;
        if (!IsPowerOfTwo(w))
        {
            var wider = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)w);
            if (wider * 3 > w * 4) return e;
            w = wider;
        }
        if (IsPowerOfTwo(h)) h += h / 4;
        if (w == e.W && h == e.H) return e;
        var paint = e.Paint;
        float sx = w / (float)e.W, sy = h / (float)e.H;
        return (w, h, font =>
        {
            Gfx.PushMatrix();
            Gfx.Scale(sx, sy);
            paint(font);
            Gfx.Flush();
            Gfx.PopMatrix();
        });
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>
    /// Whether the picture can be painted on the processor, off the frame thread: all art draws through Gfx, and all
    /// of it but text, which only the GPU draws (the card faces, the joker, the help icon, the promotions, the logo).
    /// </summary>
    public static bool PaintsOnProcessor(string key) =>
        key != null && Entries.ContainsKey(key) && !key.StartsWith("ui/promo_", StringComparison.Ordinal) && key is not ("cards/joker" or "ui/icon_help" or "ui/logo")
        && !(key.StartsWith("cards/", StringComparison.Ordinal) && !key.EndsWith("/0", StringComparison.Ordinal));

    /// <summary>
    /// Paints the picture on the processor across <paramref name="cores"/> (any thread, no window needed): RGBA,
    /// bottom-up like a render texture read back, freed with UnloadImage. Null when the key has no such art or the
    /// art turned out to need the GPU after all.
    /// </summary>
    public static Image? PaintOnProcessor(string key, int cores) => PaintOnProcessorAsync(key, cores).GetAwaiter().GetResult();

    /// <summary>As <see cref="PaintOnProcessor"/>, on the painting threads, behind the pictures asked for before.</summary>
    public static Task<Image?> PaintOnProcessorAsync(string key, int cores)
    {
        if (!PaintsOnProcessor(key) || !Entries.TryGetValue(key, out var e)) return Task.FromResult<Image?>(null);
        return SoftPainter.PaintAsync(e.W, e.H, e.Paint, cores);
    }

    /// <summary>Every key there is a picture for.</summary>
    public static IEnumerable<string> Keys => Entries.Keys;

    /// <summary>Pixel size of the picture under key; false for an unknown key.</summary>
    public static bool TryGetSize(string key, out int width, out int height)
    {
        if (key != null && Entries.TryGetValue(key, out var e))
        {
            width = e.W;
            height = e.H;
            return true;
        }
        width = height = 0;
        return false;
    }

    /// <summary>Paints the picture into (0, 0, width, height) of the bound render target.</summary>
    public static void Draw(string key, Font font)
    {
        if (key == null || !Entries.TryGetValue(key, out var e)) return;
        Paint.Begin();
        e.Paint(font);
        Paint.End();
    }
}
