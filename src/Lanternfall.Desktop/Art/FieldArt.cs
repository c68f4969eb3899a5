/*
 * Paints three interface pictures as stacks of rounded rectangles: a dark base, a gradient body, a
 * translucent band near the top and, for the field and the tile, a gold outline. Register stores
 * each painter under its key with its pixel size, and nothing is drawn until the stored action is
 * called.
 */
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Text fields, the day tiles of the daily reward and the loading bar of the account screens.</summary>
internal static class FieldArt
{
    public static void Register(Dictionary<string, (int, int, Action<Font>)> d)
    {
        d["ui/field"] = (640, 96, _ => Field());
        d["ui/tile"] = (200, 280, _ => Tile());
        d["ui/loading_bar"] = (512, 48, _ => LoadingBar());
    }

    private static void Field()
    {
        // These must match the size given in Register, since the painter isn't told it.
        const float w = 640, h = 96, r = 22;
        ClearTo(C(60, 50, 40));
        RoundRect(0, 4, w, h - 4, r, Fade(C(0, 0, 0), 0.35f));
        RoundRectGradient(2, 2, w - 4, h - 8, r, C(236, 228, 212), C(255, 250, 238));
        // An inner shadow along the top reads as a sunken field.
        RoundRect(8, 6, w - 16, 10, 5, Fade(C(0, 0, 0), 0.10f));
        RoundRectLines(2, 2, w - 4, h - 8, r, 3, C(190, 150, 80));
    }

    private static void Tile()
    {
        const float w = 200, h = 280, r = 26;
        ClearTo(C(40, 30, 60));
        RoundRect(4, 8, w - 8, h - 10, r, Fade(C(0, 0, 0), 0.35f));
        RoundRectGradient(4, 4, w - 8, h - 12, r, C(88, 78, 160), C(44, 38, 96));
        RoundRect(14, 10, w - 28, 40, 14, Fade(C(255, 255, 255), 0.10f));
        RoundRectLines(4, 4, w - 8, h - 12, r, 3, Fade(C(244, 198, 104), 0.8f));
    }

    private static void LoadingBar()
    {
        // The radius 24 is half the height, so the ends are half circles; the body, inset by 3,
        // takes 21 to keep the rim even.
        const float w = 512, h = 48;
        ClearTo(C(242, 176, 36));
        RoundRect(0, 0, w, h, 24, Fade(C(0, 0, 0), 0.35f));
        RoundRectGradient(3, 3, w - 6, h - 6, 21, C(255, 222, 130), C(222, 150, 30));
        RoundRect(16, 8, w - 32, 10, 5, Fade(C(255, 255, 255), 0.45f));
    }
}
