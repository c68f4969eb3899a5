using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The studio's paper lantern motif, used on backs, the logo and the tables.</summary>
internal static class LanternShape
{
    /// <summary>A lantern of height h centred at (cx, cy); glow adds a halo around it.</summary>
    public static void Draw(float cx, float cy, float h, Color body, Color cap, float glow = 0)
    {
        float w = h * 0.62f;
        if (glow > 0)
        {
            Glow(cx, cy, h * 1.3f, Fade(Lighten(body, 0.3f), 0.45f * glow));
            Glow(cx, cy, h * 0.7f, Fade(Lighten(body, 0.5f), 0.5f * glow));
        }
        // Hanger loop and string.
        Gfx.DrawLineEx(new Vector2(cx, cy - h * 0.62f), new Vector2(cx, cy - h * 0.5f), MathF.Max(1, h * 0.03f), cap);
        Gfx.DrawRing(new Vector2(cx, cy - h * 0.65f), h * 0.035f, h * 0.06f, 0, 360, 20, cap);
        // Body with ribs.
        Ellipse(cx, cy, w / 2, h * 0.38f, 0, body);
        // The candle inside lights the paper from the middle.
        Gfx.DrawCircleGradient((int)cx, (int)(cy + h * 0.04f), h * 0.3f, Fade(Lighten(body, 0.7f), 0.85f), Fade(Lighten(body, 0.3f), 0f));
        Ellipse(cx - w * 0.14f, cy - h * 0.08f, w * 0.16f, h * 0.2f, 0, Fade(Lighten(body, 0.45f), 0.35f));
        var rib = Fade(Darken(body, 0.35f), 0.7f);
        for (int i = -2; i <= 2; i++)
        {
            float k = i / 2.6f;
            var a = new Vector2(cx + k * w * 0.2f, cy - h * 0.36f);
            var ctl = new Vector2(cx + k * w * 0.62f, cy);
            var b = new Vector2(cx + k * w * 0.2f, cy + h * 0.36f);
            Gfx.DrawSplineSegmentBezierQuadratic(a, ctl, b, MathF.Max(1, h * 0.022f), rib);
        }
        // Caps and tassel.
        RoundRect(cx - w * 0.3f, cy - h * 0.45f, w * 0.6f, h * 0.11f, h * 0.03f, cap);
        RoundRect(cx - w * 0.3f, cy + h * 0.34f, w * 0.6f, h * 0.11f, h * 0.03f, cap);
        Gfx.DrawLineEx(new Vector2(cx, cy + h * 0.45f), new Vector2(cx, cy + h * 0.52f), MathF.Max(1, h * 0.03f), cap);
        Tri(new Vector2(cx - h * 0.05f, cy + h * 0.62f), new Vector2(cx + h * 0.05f, cy + h * 0.62f), new Vector2(cx, cy + h * 0.5f), cap);
    }
}
