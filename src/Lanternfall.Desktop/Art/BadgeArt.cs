/*
 * Paints each badge into the current drawing target as a stack of shapes, back to front, so a
 * later call covers an earlier one and reordering changes the picture. Coin, Clock, StarOn,
 * StarOff and GlowRays each begin with ClearTo in a tone related to their own artwork, then draw
 * at fixed pixel positions. FacetStar clears nothing: it is the shared star builder that StarOn
 * and StarOff call after clearing. No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Full-colour badges: coin, stopwatch (plain and iced), stars and the soft glow.</summary>
internal static class BadgeArt
{
    public static void Coin()
    {
        const float c = 64;
        ClearTo(C(150, 96, 10));
        Circle(c, c + 3, 60, C(150, 92, 16));
        Gfx.DrawCircleGradient((int)c, (int)c, 58, C(255, 226, 110), C(222, 150, 26));
        Ring(c, c, 45, 50, C(196, 124, 18));
        Gfx.DrawCircleGradient((int)c, (int)c, 45, C(255, 214, 80), C(236, 166, 34));
        // Embossed star: a dark copy offset below, then the face.
        Star(c, c + 3, 30, 13, 5, 0, C(176, 106, 14));
        Star(c, c, 30, 13, 5, 0, C(255, 236, 140));
        Ellipse(c - 20, c - 26, 16, 8, -35, Fade(C(255, 255, 255), 0.5f));
        Ring(c, c, 57, 60, C(120, 72, 10));
        // Thirty-six beads, one every 10 degrees. At radius 53.5 and size 1.4 they cover 52.1 to
        // 54.9, which keeps them in the gap between the ring ending at 50 and the one starting at
        // 57.
        for (int i = 0; i < 36; i++)
        {
            float a = i * MathF.Tau / 36;
            Circle(c + MathF.Cos(a) * 53.5f, c + MathF.Sin(a) * 53.5f, 1.4f, Fade(C(255, 240, 170), 0.8f));
        }
    }

    public static void Clock(bool frozen)
    {
        const float cx = 64, cy = 70;
        var rim = frozen ? C(90, 160, 210) : C(214, 58, 62);
        var dark = Darken(rim, 0.35f);
        ClearTo(dark);
        // Crown and side button.
        RoundRect(54, 4, 20, 12, 4, dark);
        // The stem reaches down to y 22 while the case drawn later starts at y 16, so its lower
        // end disappears under the case, as does the inner edge of the side button.
        Gfx.DrawRectangleRec(new Rectangle(59, 12, 10, 10), dark);
        Quad(new Vector2(96, 26), new Vector2(106, 36), new Vector2(100, 42), new Vector2(90, 32), dark);
        Circle(cx, cy + 3, 54, Fade(C(0, 0, 0), 0.25f));
        Gfx.DrawCircleGradient((int)cx, (int)cy, 54, Lighten(rim, 0.25f), rim);
        Ring(cx, cy, 50, 54, dark);
        var face = frozen ? C(226, 244, 255) : C(255, 252, 244);
        Gfx.DrawCircleGradient((int)cx, (int)cy, 42, face, Darken(face, 0.08f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Every third tick is a quarter mark: it runs from 31 to 39 and is thicker, while the
            // others run from 35 to 39. The shared outer end stays inside the face radius of 42.
            float r0 = i % 3 == 0 ? 31 : 35;
            Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * 39, cy + MathF.Sin(a) * 39, i % 3 == 0 ? 4 : 2, C(60, 60, 70));
        }
        // A red wedge of elapsed time, then the hand.
        Gfx.DrawCircleSector(new Vector2(cx, cy), 28, -90, 30, 24, Fade(frozen ? C(120, 180, 230) : C(240, 120, 110), 0.35f));
        // The angle of pi/6 is the 30 degrees where the wedge ends, so the two must change
        // together. Angles grow clockwise from three o'clock because y points down, which puts
        // this hand at four o'clock.
        Line(cx, cy, cx + MathF.Cos(MathF.PI / 6) * 30, cy + MathF.Sin(MathF.PI / 6) * 30, 4, C(40, 40, 50));
        Line(cx, cy, cx, cy - 24, 5, C(40, 40, 50));
        Circle(cx, cy, 5, dark);
        Ellipse(cx - 18, cy - 24, 16, 7, -30, Fade(C(255, 255, 255), 0.55f));
        if (!frozen) return;
        // Ice: a frosty sheen, icicles hanging from the rim, a snowflake and sparkles.
        Circle(cx, cy, 42, Fade(C(200, 236, 255), 0.35f));
        Gfx.DrawRing(new Vector2(cx, cy), 46, 56, 180, 360, 48, Fade(C(236, 250, 255), 0.85f));
        for (int i = 0; i < 7; i++)
        {
            // Runs from 0.12 pi to 0.88 pi, about 22 to 158 degrees. The sine is positive there,
            // so the icicles hang from the lower rim, with i = 3 straight down.
            float a = MathF.PI * (0.12f + 0.76f * i / 6f);
            var b = new Vector2(cx + MathF.Cos(a) * 52, cy + MathF.Sin(a) * 52);
            float len = 10 + Hash(i + 4) * 12;
            Tri(new Vector2(b.X - 5, b.Y - 2), new Vector2(b.X + 5, b.Y - 2), new Vector2(b.X, b.Y + len), C(222, 246, 255));
        }
        IconArt.Snowflake(cx + 28, cy - 34, 16, 3.5f, C(255, 255, 255));
        Star(cx - 34, cy + 20, 7, 1.8f, 4, 0, C(255, 255, 255));
        Star(cx + 30, cy + 28, 5, 1.4f, 4, 0, C(255, 255, 255));
    }

    /// <summary>A faceted star: each point split into a lit and a shaded half.</summary>
    public static void FacetStar(float cx, float cy, float outer, float inner, Color light, Color shade, Color rim, float rimWidth)
    {
        // The rim is a larger star drawn first and lowered by half the rim width, so more of it
        // shows below. With outer 112 and width 9 it has radius 121 and sits 4.5 lower.
        Star(cx, cy + rimWidth * 0.5f, outer + rimWidth, inner + rimWidth * 0.55f, 5, 0, rim);
        var o = new Vector2(cx, cy);
        for (int i = 0; i < 5; i++)
        {
            // The tip angle with the valleys 36 degrees to either side. Point 0 has its tip at -90
            // (straight up) and valleys at -126 and -54; the latter is also the first valley of
            // point 1, so the points join without gaps.
            float at = (-90 + i * 72) * MathF.PI / 180, al = at - 36 * MathF.PI / 180, ar = at + 36 * MathF.PI / 180;
            var tip = o + new Vector2(MathF.Cos(at), MathF.Sin(at)) * outer;
            var vl = o + new Vector2(MathF.Cos(al), MathF.Sin(al)) * inner;
            var vr = o + new Vector2(MathF.Cos(ar), MathF.Sin(ar)) * inner;
            // Light comes from the upper left.
            bool leftLit = i is 0 or 3 or 4;
            // Points 0, 3 and 4 have tips at -90, 126 and 198 degrees, the top and left side of
            // the star. They take the two brighter tones, the others the two darker ones.
            Tri(o, vl, tip, leftLit ? light : Mix(light, shade, 0.55f));
            Tri(o, tip, vr, leftLit ? Mix(light, shade, 0.35f) : shade);
        }
    }

    public static void StarOn()
    {
        ClearTo(C(200, 110, 10));
        Glow(128, 132, 124, Fade(C(255, 210, 90), 0.35f));
        FacetStar(128, 136, 112, 48, C(255, 232, 110), C(242, 160, 20), C(176, 88, 10), 9);
        Ellipse(116, 78, 5, 16, 20, Fade(C(255, 255, 255), 0.45f));
        Star(176, 70, 12, 3, 4, 0, C(255, 255, 255));
    }

    public static void StarOff()
    {
        ClearTo(C(50, 56, 80));
        // Same centre, radii and rim width as in StarOn, so swapping one star for the other does
        // not move the outline.
        FacetStar(128, 136, 112, 48, C(110, 118, 146), C(74, 80, 108), C(44, 48, 70), 9);
        Star(128, 136, 78, 33, 5, 0, Fade(C(40, 44, 64), 0.6f));
    }

    public static void GlowRays()
    {
        const float c = 256;
        var w = C(255, 246, 220);
        ClearTo(w);
        var o = new Vector2(c, c);
        for (int i = 0; i < 16; i++)
        {
            // Half the ray's angle in radians. Rays are about 0.39 apart and at most 0.18 wide, so
            // gaps remain between them.
            float a = i * MathF.Tau / 16, half = (i % 2 == 0 ? 0.09f : 0.05f);
            float len = i % 2 == 0 ? 250 : 190;
            var p = o + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * len;
            var q = o + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * len;
            // Opaque only towards the centre and fully transparent at both outer corners, so a ray
            // fades out instead of ending in a hard edge.
            GradTri(o, Fade(w, 0.55f), p, Fade(w, 0), q, Fade(w, 0));
        }
        Gfx.DrawCircleGradient((int)c, (int)c, 250, Fade(w, 0.5f), Fade(w, 0));
        Gfx.DrawCircleGradient((int)c, (int)c, 120, Fade(w, 0.6f), Fade(w, 0));
    }
}
