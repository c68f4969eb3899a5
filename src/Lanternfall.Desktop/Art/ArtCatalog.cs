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
        return d;
    }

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
    public static Image? PaintOnProcessor(string key, int cores)
    {
        if (!PaintsOnProcessor(key) || !Entries.TryGetValue(key, out var e)) return null;
        return SoftPainter.Paint(e.W, e.H, e.Paint, cores);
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
