using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>
/// Small copies of screen-sized pictures for the settings previews, painted by the same art at the size they are
/// drawn, so a preview never loads (and keeps) a whole table.
/// </summary>
internal static class PreviewArt
{
    public const string Prefix = "previews/";

    // A third of the table: the settings preview is drawn about 260 pixels wide on a 1080-line window, twice that on 4K.
    private const int Divisor = 3;

    public static void Register(Dictionary<string, (int W, int H, Action<Font> Paint)> d)
    {
        foreach (var key in new[] { "backgrounds/0", "backgrounds/1" })
        {
            var (w, h, paint) = d[key];
            d[Prefix + key] = (w / Divisor, h / Divisor, font =>
            {
                Gfx.PushMatrix();
                Gfx.Scale(1f / Divisor, 1f / Divisor);
                paint(font);
                Gfx.Flush();
                Gfx.PopMatrix();
            });
        }
    }
}
