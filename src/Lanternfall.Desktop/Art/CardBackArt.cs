/*
 * Paints a card back for a design number. Draw picks one of three designs, and each first calls
 * Base, which clears the target and lays down border, margin and coloured field, then adds its
 * pattern, frames and centre motif on top. All three share the field rectangle held in the
 * constants, and diagonal or radial lines are cut to it with Clip before they are drawn. The
 * centre motifs come after the background pattern because they have to cover it.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The three card backs: a red lattice with a rosette, a night sky with rays, a four-suit medallion.</summary>
internal static class CardBackArt
{
    /// <summary>
    /// Taken from the card face so that front and back have the same outline.
    /// </summary>
    private const float W = CardFaceArt.W, H = CardFaceArt.H;
    private const float M = 13; // white margin
    /// <summary>
    /// Edges of the coloured field: 13 to 243 across and 13 to 345 down.
    /// </summary>
    private const float X0 = M, Y0 = M, X1 = W - M, Y1 = H - M;

    /// <summary>
    /// Any number other than 0 or 1, negative ones included, selects the four-colour back.
    /// </summary>
    public static void Draw(int design)
    {
        switch (design)
        {
            case 0: Classic(); break;
            case 1: Night(); break;
            default: FourColour(); break;
        }
    }

    /// <summary>
    /// Has to run before any other drawing of a design because it clears the target. The margin is
    /// inset by 2.5 and its radius shrinks by the same amount, which leaves a border of even width
    /// around the corners.
    /// </summary>
    private static void Base(Color margin, Color top, Color bottom, Color border)
    {
        ClearTo(border);
        RoundRect(0, 0, W, H, CardFaceArt.Radius, border);
        RoundRect(2.5f, 2.5f, W - 5, H - 5, CardFaceArt.Radius - 2.5f, margin);
        RoundRectGradient(X0, Y0, X1 - X0, Y1 - Y0, 11, top, bottom);
    }

    private static void Lattice(float step, float thick, Color c, float inset)
    {
        float x0 = X0 + inset, y0 = Y0 + inset, x1 = X1 - inset, y1 = Y1 - inset;
        // Each start point on the top edge sends one line down to the right and one down to the
        // left, both at 45 degrees. Starting at -H and ending at W + H catches the lines that
        // enter the card through its sides. The step is measured horizontally, so with 18 the
        // lines lie about 12.7 apart.
        for (float d = -H; d < W + H; d += step)
        {
            var a = new Vector2(d, 0); var b = new Vector2(d + H, H);
            if (Clip(ref a, ref b, x0, y0, x1, y1)) Gfx.DrawLineEx(a, b, thick, c);
            // Both ends are set afresh because Clip works on them by reference and may have moved
            // them.
            a = new Vector2(d, 0); b = new Vector2(d - H, H);
            if (Clip(ref a, ref b, x0, y0, x1, y1)) Gfx.DrawLineEx(a, b, thick, c);
        }
    }

    private static void Classic()
    {
        var red = C(150, 18, 30); var deep = C(108, 10, 22); var gold = C(232, 188, 96);
        Base(C(250, 244, 230), red, deep, C(120, 90, 70));
        Lattice(18, 1.6f, Fade(C(236, 120, 110), 0.55f), 8);
        // Little gold knots where the lattice crosses.
        for (float y = Y0 + 8; y < Y1 - 8; y += 9)
            for (float x = X0 + 8; x < X1 - 8; x += 9)
            {
                float u = (x - W / 2f + (y - H / 2f)) / 18f, v = (x - W / 2f - (y - H / 2f)) / 18f;
                if (MathF.Abs(u - MathF.Round(u)) < 0.01f && MathF.Abs(v - MathF.Round(v)) < 0.01f) Circle(x, y, 1.8f, Fade(gold, 0.8f));
            }
        RoundRectLines(X0 + 5, Y0 + 5, X1 - X0 - 10, Y1 - Y0 - 10, 8, 2, gold);
        RoundRectLines(X0 + 9, Y0 + 9, X1 - X0 - 18, Y1 - Y0 - 18, 6, 1, Fade(gold, 0.6f));
        Rosette(W / 2f, H / 2f, 72, deep, gold, C(236, 120, 110));
        LanternShape.Draw(W / 2f, H / 2f + 2, 56, C(244, 170, 60), C(120, 20, 26), 0.8f);
        foreach (var (cx, cy) in new[] { (X0 + 22f, Y0 + 22f), (X1 - 22f, Y0 + 22f), (X0 + 22f, Y1 - 22f), (X1 - 22f, Y1 - 22f) })
        {
            Circle(cx, cy, 11, deep);
            Ring(cx, cy, 9, 11, gold);
            Star(cx, cy, 7, 2.6f, 4, 45, gold);
        }
    }

    private static void Rosette(float cx, float cy, float r, Color fill, Color gold, Color petal)
    {
        Circle(cx, cy, r + 4, Fade(C(0, 0, 0), 0.25f));
        Circle(cx, cy, r, fill);
        for (int i = 0; i < 16; i++)
        {
            // Kept in degrees for the ellipse's rotation and converted below for the sine and
            // cosine. Turning each petal by its own angle points its long axis outwards.
            float a = i * 360f / 16;
            float rad = a * MathF.PI / 180;
            Ellipse(cx + MathF.Cos(rad) * r * 0.72f, cy + MathF.Sin(rad) * r * 0.72f, r * 0.2f, r * 0.08f, a, Fade(petal, 0.75f));
        }
        Ring(cx, cy, r - 3, r, gold);
        Ring(cx, cy, r * 0.5f, r * 0.5f + 1.5f, gold);
        for (int i = 0; i < 16; i++)
        {
            // The half step puts each bead midway between two petals.
            float a = (i + 0.5f) * MathF.Tau / 16;
            Circle(cx + MathF.Cos(a) * (r - 8), cy + MathF.Sin(a) * (r - 8), 2, gold);
        }
    }

    private static void Night()
    {
        var navy = C(20, 34, 78); var deep = C(10, 18, 44); var teal = C(56, 196, 200); var gold = C(240, 196, 100);
        Base(C(244, 246, 250), navy, deep, C(60, 70, 100));
        float cx = W / 2f, cy = H / 2f;
        // Sunburst of alternating rays from the centre, clipped by drawing inside the field only.
        for (int i = 0; i < 48; i += 2)
        {
            // Only even steps are drawn, each 7.5 degrees wide, so 24 rays alternate with equal
            // gaps: 0 to 7.5, then 15 to 22.5.
            float a0 = i * MathF.Tau / 48, a1 = (i + 1) * MathF.Tau / 48;
            var p0 = RayEnd(cx, cy, a0); var p1 = RayEnd(cx, cy, a1);
            Tri(new Vector2(cx, cy), p0, p1, Fade(teal, 0.10f));
        }
        // Stepped art-deco frames.
        for (int i = 0; i < 4; i++)
            RoundRectLines(X0 + 6 + i * 7, Y0 + 6 + i * 7, X1 - X0 - 12 - i * 14, Y1 - Y0 - 12 - i * 14, 9 - i, i == 0 ? 2 : 1, Fade(i == 0 ? gold : teal, i == 0 ? 0.95f : 0.5f - i * 0.08f));
        // Forty is an upper limit, since candidates near the centre are dropped. Each star uses
        // three consecutive Hash inputs, for x, y and size, and no two stars share an input.
        for (int i = 0; i < 40; i++)
        {
            float x = X0 + 40 + Hash(i * 3) * (X1 - X0 - 80), y = Y0 + 40 + Hash(i * 3 + 1) * (Y1 - Y0 - 80);
            float r = 1.2f + Hash(i * 3 + 2) * 2.4f;
            if (MathF.Abs(x - cx) < 58 && MathF.Abs(y - cy) < 58) continue;
            Star(x, y, r * 2, r * 0.5f, 4, 0, Fade(C(230, 240, 255), 0.75f));
        }
        // Fan corners.
        foreach (var (fx, fy, a) in new[] { (X0 + 6f, Y0 + 6f, 0f), (X1 - 6f, Y0 + 6f, 90f), (X1 - 6f, Y1 - 6f, 180f), (X0 + 6f, Y1 - 6f, 270f) })
        {
            // Each corner's start angle opens the quarter circle into the field. With y pointing
            // down, 0 to 90 degrees covers right and down, which suits the top left corner.
            Gfx.DrawCircleSector(new Vector2(fx, fy), 34, a, a + 90, 24, Fade(teal, 0.35f));
            Gfx.DrawRing(new Vector2(fx, fy), 22, 25, a, a + 90, 24, gold);
            Gfx.DrawRing(new Vector2(fx, fy), 34, 36, a, a + 90, 24, Fade(gold, 0.7f));
        }
        // Centre: diamond medallion with a crescent moon and lantern.
        Span<Vector2> dia = stackalloc Vector2[] { new(cx, cy - 76), new(cx + 58, cy), new(cx, cy + 76), new(cx - 58, cy) };
        Poly(dia, deep);
        // The modulo joins the last corner back to the first and closes the outline.
        for (int i = 0; i < 4; i++) Gfx.DrawLineEx(dia[i], dia[(i + 1) % 4], 2.5f, gold);
        Span<Vector2> dia2 = stackalloc Vector2[] { new(cx, cy - 66), new(cx + 50, cy), new(cx, cy + 66), new(cx - 50, cy) };
        for (int i = 0; i < 4; i++) Gfx.DrawLineEx(dia2[i], dia2[(i + 1) % 4], 1, Fade(teal, 0.8f));
        Circle(cx, cy, 30, Fade(teal, 0.18f));
        Circle(cx - 6, cy - 4, 22, gold);
        // Cuts the crescent: this disc has the medallion's fill colour and lies 9 right and 5
        // above the gold one, so it breaks through the gold edge at the upper right.
        Circle(cx + 3, cy - 9, 19, deep);
        LanternShape.Draw(cx + 12, cy + 16, 30, C(250, 190, 90), C(30, 40, 80), 0.6f);
    }

    private static Vector2 RayEnd(float cx, float cy, float a)
    {
        // A length of 400 goes beyond every edge, as the corners are about 200 from the centre.
        // The start must lie inside the field; Clip then pulls the far end back to the edge, 3
        // pixels in, and that end is the result.
        var a2 = new Vector2(cx, cy); var b = new Vector2(cx + MathF.Cos(a) * 400, cy + MathF.Sin(a) * 400);
        Clip(ref a2, ref b, X0 + 3, Y0 + 3, X1 - 3, Y1 - 3);
        return b;
    }

    private static void FourColour()
    {
        var green = C(20, 96, 84); var deep = C(10, 62, 56); var cream = C(250, 244, 226); var gold = C(230, 190, 100);
        Base(cream, green, deep, C(70, 90, 86));
        // Staggered rows of small suit symbols in a pale tone.
        int n = 0;
        // Here n counts rows, and odd rows shift by 15, half the column step of 30. The suit is
        // the column number plus n, modulo 4, so it cycles along a row: in row 0, x of 31, 61, 91
        // and 121 gives 1, 2, 3 and 0.
        for (float y = Y0 + 22; y < Y1 - 10; y += 28, n++)
            for (float x = X0 + 18 + (n % 2) * 15; x < X1 - 8; x += 30)
                SuitShapes.Draw((Suit)(((int)(x / 30) + n) % 4), x, y, 12, Fade(C(200, 236, 220), 0.22f));
        RoundRectLines(X0 + 5, Y0 + 5, X1 - X0 - 10, Y1 - Y0 - 10, 8, 2.5f, gold);
        float cx = W / 2f, cy = H / 2f;
        Circle(cx, cy, 66, Fade(C(0, 0, 0), 0.25f));
        Circle(cx, cy, 62, cream);
        Ring(cx, cy, 57, 59.5f, gold);
        Ring(cx, cy, 62, 64, deep);
        // The palette with a separate hue for each suit; this relies on its position in
        // CardStyle.Designs.
        var st = CardStyle.Designs[2];
        var suits = new[] { Suit.Spades, Suit.Hearts, Suit.Clubs, Suit.Diamonds };
        for (int i = 0; i < 4; i++)
        {
            // Starts at the top and goes clockwise: spades above, hearts right, clubs below,
            // diamonds left.
            float a = -MathF.PI / 2 + i * MathF.Tau / 4;
            SuitShapes.Draw(suits[i], cx + MathF.Cos(a) * 34, cy + MathF.Sin(a) * 34, 30, st.SuitColor(suits[i]));
        }
        Star(cx, cy, 11, 4.5f, 4, 45, gold);
        foreach (var (x, y) in new[] { (cx, Y0 + 26f), (cx, Y1 - 26f) })
        {
            Star(x, y, 9, 3, 4, 0, gold);
            Line(x - 50, y, x - 14, y, 1.5f, gold); Line(x + 14, y, x + 50, y, 1.5f, gold);
        }
    }
}
