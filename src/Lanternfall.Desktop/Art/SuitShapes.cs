/*
 * Builds the suit outlines once, as static arrays of points in unit coordinates, and afterwards
 * only reads them. Draw picks the shapes for a suit and passes each outline to Fill, which scales
 * and places it and covers it with a fan of triangles; the round parts of a club go through Lobe
 * as circles instead. Spades reuse the heart outline upside down, and share the stem with clubs.
 * The outlines must run in order around the shape, because Fill joins each point to the one before
 * it.
 */
using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>
/// The order matters: SuitOfCard casts 0 to 3 straight to these values.
/// </summary>
public enum Suit { Hearts, Spades, Diamonds, Clubs }

/// <summary>The four suit symbols as vector shapes, so pips stay crisp at any size.</summary>
internal static class SuitShapes
{
    // Unit outlines: height 1, centred on the origin, y down.
    private static readonly Vector2[] Heart = BuildHeart(72);
    private static readonly Vector2[] HeartSmall = BuildHeart(28);
    private static readonly Vector2[] Diamond = BuildDiamond();
    private static readonly Vector2[] Stem = BuildStem();

    /// <summary>
    /// Cards count from 1, thirteen to a suit: card 14 gives 13 / 13 = 1, Spades, and rank 13 % 13
    /// + 1 = 1.
    /// </summary>
    public static Suit SuitOfCard(int index) => (Suit)((index - 1) / 13);
    public static int RankOfCard(int index) => (index - 1) % 13 + 1;

    private static Vector2[] BuildHeart(int n)
    {
        var pts = new Vector2[n];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // Negated because y runs down: t = 0 gives -5, the notch at the top, and t = pi gives
            // 17, the tip at the bottom.
            float y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            pts[i] = new Vector2(x, y);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        float h = maxY - minY, mid = (maxY + minY) / 2;
        // The curve is not centred on its own origin, so it is shifted by the middle of its
        // measured extent before scaling to height 1.
        for (int i = 0; i < n; i++) pts[i] = new Vector2(pts[i].X / h * 0.92f, (pts[i].Y - mid) / h);
        return pts;
    }

    private static Vector2[] BuildDiamond()
    {
        // Slightly concave sides read as a playing-card diamond rather than a plain rhombus.
        const int per = 12;
        var corners = new[] { new Vector2(0, -0.5f), new Vector2(0.38f, 0), new Vector2(0, 0.5f), new Vector2(-0.38f, 0) };
        var pts = new Vector2[per * 4];
        for (int s = 0; s < 4; s++)
        {
            var a = corners[s]; var b = corners[(s + 1) % 4];
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)per;
                var p = Vector2.Lerp(a, b, t);
                float bend = 0.045f * MathF.Sin(t * MathF.PI);
                // Pulls the point towards the centre by up to 0.045 at mid-side and by nothing at
                // the corner, so the corners stay sharp.
                pts[s * per + i] = p - Vector2.Normalize(p) * bend;
            }
        }
        return pts;
    }

    private static Vector2[] BuildStem()
    {
        // Flared foot shared by spade and club; concave sides.
        var pts = new List<Vector2>();
        const int n = 10;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float y = 0.02f + t * 0.48f;
            float x = 0.035f + 0.2f * t * t;
            pts.Add(new Vector2(x, y));
        }
        // Back up the left side from the foot, so the points form one closed loop.
        for (int i = n; i >= 0; i--)
        {
            float t = i / (float)n;
            pts.Add(new Vector2(-(0.035f + 0.2f * t * t), 0.02f + t * 0.48f));
        }
        return pts.ToArray();
    }

    private static void Fill(ReadOnlySpan<Vector2> unit, Vector2 fanCenter, float cx, float cy, float size, float sx, float sy, float dy, bool flip, Color c)
    {
        float f = flip ? -1 : 1;
        // Flip negates both axes, a half turn about (cx, cy). The shift dy is added after sy, so
        // it is a fraction of size that sy does not scale.
        Vector2 Map(Vector2 p) => new(cx + f * p.X * size * sx, cy + f * (p.Y * sy + dy) * size);
        var m = Map(fanCenter);
        // Starting from the last point makes the first triangle close the outline.
        var prev = Map(unit[^1]);
        foreach (var p in unit)
        {
            var q = Map(p);
            Gfx.DrawTriangle(m, prev, q, c);
            prev = q;
        }
    }

    /// <summary>Draws a suit symbol of the given height centred at (cx, cy); flip turns it upside down.</summary>
    public static void Draw(Suit suit, float cx, float cy, float size, Color c, bool flip = false)
    {
        float f = flip ? -1 : 1;
        // Small symbols need far fewer outline points.
        var heart = size < 24 ? HeartSmall : Heart;
        switch (suit)
        {
            case Suit.Hearts:
                Fill(heart, new Vector2(0, 0.05f), cx, cy, size, 1, 1, 0, flip, c);
                break;
            case Suit.Diamonds:
                Fill(Diamond, Vector2.Zero, cx, cy, size, 1.0f, 1, 0, flip, c);
                break;
            case Suit.Spades:
                // An upturned heart over a flared stem.
                Fill(heart, new Vector2(0, 0.05f), cx, cy, size, 1.0f, -0.78f, -0.11f, flip, c);
                // The upturned heart spans -0.5 to 0.28 of the height, so the stem, from 0.02 to
                // 0.5, overlaps it and completes the full height.
                Fill(Stem, new Vector2(0, 0.3f), cx, cy, size, 1, 1, 0, flip, c);
                break;
            case Suit.Clubs:
                float r = 0.225f * size;
                int seg = size < 24 ? 12 : 36;
                Lobe(new Vector2(cx, cy - f * 0.265f * size), r, seg, c);
                Lobe(new Vector2(cx - f * 0.235f * size, cy + f * 0.07f * size), r, seg, c);
                Lobe(new Vector2(cx + f * 0.235f * size, cy + f * 0.07f * size), r, seg, c);
                // A smaller circle in the middle covers the gap between the three lobes.
                Lobe(new Vector2(cx, cy - f * 0.02f * size), r * 0.6f, seg, c);
                Fill(Stem, new Vector2(0, 0.3f), cx, cy, size, 1, 1, 0, flip, c);
                break;
        }
    }

    private static void Lobe(Vector2 at, float r, int segments, Color c) =>
        Gfx.DrawCircleSector(at, r, 0, 360, segments, c);
}
