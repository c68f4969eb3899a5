/*
 * Paints the joker card from back to front: the card and its border, the burst and glow, confetti,
 * collar, face, cap, ribbon and last the corner index at both ends. Later shapes cover earlier
 * ones, so the order of the steps in Draw is part of the picture. Most of the figure is placed
 * from the card's middle, cx, with fixed heights, and DrawPoint, Ribbon and Corner hold the parts
 * that are repeated or stand on their own.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The joker: a jester with a three-pointed cap, confetti and a WILD ribbon.</summary>
internal static class JokerArt
{
    /// <summary>
    /// Taken from the card faces so that the sizes agree. Heights and the corner index are plain
    /// numbers here, so another card size needs them adjusted by hand.
    /// </summary>
    private const float W = CardFaceArt.W, H = CardFaceArt.H;

    public static void Draw(Font font)
    {
        var purple = C(98, 44, 150); var gold = C(240, 186, 60); var red = C(214, 40, 60); var teal = C(30, 160, 170);
        ClearTo(C(90, 60, 110));
        RoundRect(0, 0, W, H, CardFaceArt.Radius, C(90, 60, 110));
        // Inset by 2.5 with a radius smaller by the same amount, so the base shows as an even
        // border round the corners too.
        RoundRectGradient(2.5f, 2.5f, W - 5, H - 5, CardFaceArt.Radius - 2.5f, C(255, 250, 238), C(246, 232, 250));
        // Burst behind the jester.
        float cx = W / 2f, cy = 168;
        // The turn has 24 slots of 15 degrees and every second one is filled, which gives twelve
        // rays with equal gaps.
        for (int i = 0; i < 24; i += 2)
        {
            float a0 = i * MathF.Tau / 24, a1 = (i + 1) * MathF.Tau / 24;
            Tri(new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a0) * 110, cy + MathF.Sin(a0) * 110), new Vector2(cx + MathF.Cos(a1) * 110, cy + MathF.Sin(a1) * 110), Fade(gold, 0.16f));
        }
        Glow(cx, cy, 100, Fade(C(255, 220, 120), 0.5f));
        // Confetti.
        var conf = new[] { red, teal, gold, purple, C(60, 170, 80) };
        for (int i = 0; i < 26; i++)
        {
            // The place comes from the piece's number, not from a random generator, so painting
            // again puts the confetti in the same spots.
            float x = 50 + Hash(i * 7) * 156, y = 30 + Hash(i * 7 + 1) * 300;
            // Leaves out pieces that would land on the figure. The number still advances, so the
            // others keep their place and colour.
            if (MathF.Abs(x - cx) < 60 && y > 80 && y < 260) continue;
            var c = conf[i % conf.Length];
            if (i % 3 == 0) Star(x, y, 6, 2.6f, 5, Hash(i) * 70, c);
            else Ellipse(x, y, 4.5f, 2, Hash(i * 5) * 180, c);
        }
        // Ruff collar of alternating colours.
        for (int i = 0; i < 9; i++)
        {
            // Nine points from 18 to 162 degrees in steps of 18, the lower half of a flat ellipse.
            // Each spreads 0.2 radians, about 11.5 degrees, to either side, so neighbours overlap
            // without gaps.
            float a = MathF.PI * (0.1f + 0.8f * i / 8f);
            var c = i % 2 == 0 ? purple : gold;
            Tri(new Vector2(cx, 208), new Vector2(cx + MathF.Cos(a - 0.2f) * 64, 208 + MathF.Sin(a - 0.2f) * 38), new Vector2(cx + MathF.Cos(a + 0.2f) * 64, 208 + MathF.Sin(a + 0.2f) * 38), c);
            Circle(cx + MathF.Cos(a) * 62, 208 + MathF.Sin(a) * 37, 5, i % 2 == 0 ? gold : red);
        }
        // Face.
        Ellipse(cx, 178, 30, 34, 0, C(252, 226, 200));
        Circle(cx - 17, 188, 7, Fade(C(240, 110, 120), 0.4f));
        Circle(cx + 17, 188, 7, Fade(C(240, 110, 120), 0.4f));
        var ink = C(50, 30, 50);
        // Only the left eye gets the faded star; it is drawn first so the pupil lies on top.
        Star(cx - 11, 172, 7, 3, 4, 0, Fade(purple, 0.35f));
        Ellipse(cx - 11, 172, 3, 4, 0, ink);
        Ellipse(cx + 11, 172, 3, 4, 0, ink);
        Circle(cx, 183, 5, red);
        // From 20 to 160 degrees the arc lies below its centre and reads as a smile.
        Gfx.DrawRing(new Vector2(cx, 188), 12, 15, 20, 160, 20, C(170, 40, 60));
        // Three-pointed cap with bells.
        var band = new Vector2(cx, 150);
        DrawPoint(band, new Vector2(cx - 72, 98), new Vector2(cx - 34, 146), red);
        DrawPoint(band, new Vector2(cx + 72, 98), new Vector2(cx + 34, 146), teal);
        DrawPoint(band, new Vector2(cx, 66), new Vector2(cx - 10, 144), purple);
        RoundRect(cx - 36, 140, 72, 16, 8, gold);
        for (int i = 0; i < 5; i++) Circle(cx - 24 + i * 12, 148, 3, i % 2 == 0 ? red : purple);
        // These are the same three tips as passed to DrawPoint above and have to move together
        // with them.
        foreach (var b in new[] { new Vector2(cx - 72, 98), new Vector2(cx + 72, 98), new Vector2(cx, 66) })
        {
            Circle(b.X, b.Y, 9, gold);
            Circle(b.X - 3, b.Y - 3, 3, C(255, 246, 200));
            Line(b.X - 4, b.Y + 4, b.X + 4, b.Y + 4, 1.5f, Darken(gold, 0.4f));
        }
        // Ribbon.
        Ribbon(cx, 278, purple, gold, font);
        // Corner index: a star over the word, both ends.
        Corner(font, gold, purple);
        // The same index turned half round about the middle of the card, so it reads upright when
        // the card is upside down.
        Rotated(W / 2f, H / 2f, 180, () => Corner(font, gold, purple));
    }

    private static void DrawPoint(Vector2 band, Vector2 tip, Vector2 side, Color c)
    {
        // A curved cap point: two bezier-bounded fans approximated by triangles.
        const int n = 12;
        var prev = band;
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n;
            // The control point lies midway across and 24 above the higher of the two ends, so the
            // edge arches upwards. For a side tip at y = 98 and the band at 150 it is at 74.
            var ctl = new Vector2((band.X + tip.X) / 2, MathF.Min(band.Y, tip.Y) - 24);
            var p = (1 - t) * (1 - t) * band + 2 * (1 - t) * t * ctl + t * t * tip;
            // Every slice of the fan starts at side; prev carries the last point of the curve from
            // one slice to the next.
            Gfx.DrawTriangle(side, prev, p, c);
            prev = p;
        }
        // By now prev is the tip. The darker triangle covers the part below the straight line to
        // the band, and on the side points the arch above it keeps the full colour.
        Gfx.DrawTriangle(side, prev, band, Darken(c, 0.15f));
    }

    private static void Ribbon(float cx, float y, Color purple, Color gold, Font font)
    {
        // The tails go first, since the band reaches 6 further out than their inner edges and
        // hides them.
        Tri(new Vector2(cx - 62, y - 6), new Vector2(cx - 80, y + 12), new Vector2(cx - 62, y + 26), Darken(purple, 0.3f));
        Tri(new Vector2(cx + 62, y - 6), new Vector2(cx + 80, y + 12), new Vector2(cx + 62, y + 26), Darken(purple, 0.3f));
        RoundRect(cx - 68, y - 16, 136, 38, 8, purple);
        RoundRectLines(cx - 64, y - 12, 128, 30, 6, 1.5f, gold);
        // The band runs from y - 16 to y + 22, so y + 3 is its middle.
        Text(font, "WILD", cx, y + 3, 28, C(255, 240, 190), 0, 5);
    }

    private static void Corner(Font font, Color gold, Color purple)
    {
        Star(25, 30, 17, 7, 5, 0, gold);
        Star(25, 30, 9, 3.8f, 5, 0, C(255, 246, 210));
        const string word = "JOKER";
        // Each letter is drawn on its own, 19 below the one before, from y = 60 to 136.
        for (int i = 0; i < word.Length; i++) Text(font, word[i].ToString(), 25, 60 + i * 19, 20, purple);
    }
}
