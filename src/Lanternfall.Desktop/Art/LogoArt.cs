/*
 * Paints the title picture in one call, in coordinates for a 1024x320 area, from back to front, so
 * later shapes cover earlier ones. The title is measured first, because the lantern, lettering and
 * underline all take their places from its size. LanternShape draws the emblem, and Paint supplies
 * the glows, stars and rules around it.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The title with its lantern emblem.</summary>
internal static class LogoArt
{
    public static void Logo(Font font)
    {
        const float w = 1024, h = 320;
        ClearTo(C(255, 190, 90));
        const string title = "Lanternfall";
        const float size = 128, spacing = 2;
        var m = Gfx.MeasureTextEx(font, title, size, spacing);
        float lanternW = 150, total = lanternW + m.X;
        float x0 = (w - total) / 2, cy = h / 2;
        // Lantern emblem with its warm halo and falling sparks.
        float lx = MathF.Max(x0 + lanternW / 2 - 10, 150);
        // The halo reaches 148 px, and the lower limit of 150 on lx keeps it inside the left edge:
        // a 760 px title gives x0 = 57 and an unlimited centre of 122, cutting off 26 px.
        Glow(lx, cy, 148, Fade(C(255, 190, 90), 0.55f));
        Glow(lx, cy, 90, Fade(C(255, 220, 140), 0.5f));
        LanternShape.Draw(lx, cy - 6, 170, C(246, 150, 50), C(92, 34, 24));
        for (int i = 0; i < 7; i++)
        {
            float sx = lx - 40 + Hash(i * 11) * 80, sy = cy + 100 + Hash(i * 11 + 1) * 50;
            Star(sx, sy, 7 - i * 0.6f, 2, 4, 0, Fade(C(255, 220, 130), 0.9f - i * 0.1f));
        }
        var pos = new Vector2(x0 + lanternW, cy - m.Y / 2);
        // Shadow, outline, bevel, then the gold face.
        Gfx.DrawTextEx(font, title, pos + new Vector2(4, 9), size, spacing, Fade(C(20, 8, 20), 0.55f));
        // Sixteen copies on a circle of 7 px merge into an even outline; painted after the face,
        // they would hide it.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            Gfx.DrawTextEx(font, title, pos + new Vector2(MathF.Cos(a) * 7, MathF.Sin(a) * 7), size, spacing, C(70, 28, 24));
        }
        Gfx.DrawTextEx(font, title, pos + new Vector2(0, 5), size, spacing, C(190, 110, 30));
        Gfx.DrawTextEx(font, title, pos, size, spacing, C(255, 206, 92));
        Gfx.DrawTextEx(font, title, pos + new Vector2(0, -2), size, spacing, Fade(C(255, 240, 180), 0.45f));
        // A small underline flourish.
        float ux = pos.X + m.X / 2, uy = cy + m.Y / 2 + 14;
        Line(ux - m.X * 0.38f, uy, ux - 18, uy, 3, C(255, 206, 92));
        Line(ux + 18, uy, ux + m.X * 0.38f, uy, 3, C(255, 206, 92));
        Star(ux, uy, 12, 4, 4, 0, C(255, 206, 92));
    }
}
