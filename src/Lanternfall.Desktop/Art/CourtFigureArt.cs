/*
 * Draws the court figures in two layouts that share one figure. Classic draws the bust twice, the
 * second time turned by 180 degrees about the card's centre, while Modern draws it once, larger,
 * above a name plate. Both call Bust, which works in its own units relative to a base point and
 * picks hair, collar, headgear and emblem by rank: 11 jack, 12 queen, 13 king. Bust passes its
 * coordinate mapping on to Sleeve and Crown, so their parts scale with the figure. Layers run back
 * to front throughout.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Jack, queen and king: a framed bust built from shapes, double-ended or as a single portrait.</summary>
internal static class CourtFigureArt
{
    private const float W = CardFaceArt.W, H = CardFaceArt.H;

    public static void Classic(CardStyle st, Suit suit, int rank, Font font)
    {
        var col = st.SuitColor(suit);
        // The frame is centred on the card: 48 and 208 average 128, 42 and 316 average 179. The
        // half turn therefore maps it onto itself, so keep it symmetric when changing these
        // numbers.
        const float x0 = 48, y0 = 42, x1 = 208, y1 = 316, mid = H / 2f;
        RoundRect(x0, y0, x1 - x0, y1 - y0, 8, st.FrameFill);
        // A faint lattice gives the frame a printed feel.
        var lat = Fade(st.Gold, 0.22f);
        // One set of diagonals only. Starting 300 left of the frame lets the first lines reach its
        // lower left part, and a drop of 300 passes its height of 274; Clip trims the rest.
        for (float d = -300; d < 300; d += 16)
        {
            var a = new Vector2(x0 + d, y0); var b = new Vector2(x0 + d + 300, y0 + 300);
            if (Clip(ref a, ref b, x0 + 2, y0 + 2, x1 - 2, y1 - 2)) Gfx.DrawLineEx(a, b, 1, lat);
        }
        var robe = Robe(st, suit);
        // The base stands on the middle line. The king's crown reaches 139.6 units up, or 134
        // pixels at this scale, so its top is at y 45, just inside the frame.
        Bust(st, suit, rank, W / 2f, mid, 0.96f, robe, font);
        Rotated(W / 2f, H / 2f, 180, () => Bust(st, suit, rank, W / 2f, mid, 0.96f, robe, font));
        // Covers the seam where the two busts meet, so it has to come after both.
        Line(x0 + 2, mid, x1 - 2, mid, 3, st.Gold);
        Line(x0 + 2, mid, x1 - 2, mid, 1, Darken(col, 0.1f));
        RoundRectLines(x0, y0, x1 - x0, y1 - y0, 8, 2.5f, col);
        RoundRectLines(x0 + 4, y0 + 4, x1 - x0 - 8, y1 - y0 - 8, 6, 1.2f, st.Gold);
        SuitShapes.Draw(suit, x0 + 17, y0 + 19, 20, col);
        // The first corner symbol mirrored through the card's centre: (65, 61) becomes (191, 297).
        SuitShapes.Draw(suit, x1 - 17, y1 - 19, 20, col, true);
    }

    public static void Modern(CardStyle st, Suit suit, int rank, Font font)
    {
        var col = st.SuitColor(suit);
        const float x0 = 46, y0 = 40, x1 = 210, y1 = 318;
        RoundRectGradient(x0, y0, x1 - x0, y1 - y0, 16, Lighten(st.AccentA, 0.86f), Lighten(col, 0.82f));
        SuitShapes.Draw(suit, W / 2f, 128, 150, Fade(col, 0.13f));
        Circle(W / 2f, 160, 50, Fade(Lighten(st.AccentA, 0.5f), 0.55f));
        // The base at y 276 lies just below the plate's top edge at 274, so the plate drawn next
        // hides the cut-off end of the bust. The robe is the plain suit colour here, not passed
        // through Robe.
        Bust(st, suit, rank, W / 2f, 276, 1.32f, col, font);
        // Name plate under the portrait.
        RoundRect(x0 + 10, 274, x1 - x0 - 20, 34, 10, Darken(col, 0.15f));
        RoundRectLines(x0 + 10, 274, x1 - x0 - 20, 34, 10, 2, st.Gold);
        string name = rank == 11 ? "JACK" : rank == 12 ? "QUEEN" : "KING";
        Text(font, name, W / 2f, 291, 22, st.Face, 0, 3);
        RoundRectLines(x0, y0, x1 - x0, y1 - y0, 16, 2.5f, Fade(col, 0.8f));
    }

    /// <summary>The panel colour: it varies by suit and never matches the robe.</summary>
    private static Color SecondColour(CardStyle st, Suit suit)
    {
        var robe = st.SuitColor(suit);
        var pick = suit switch
        {
            Suit.Hearts or Suit.Clubs => st.AccentA,
            _ => st.AccentB,
        };
        // Sum of the channel differences, with green replacing an accent too close to the suit
        // colour. Design 0 diamonds: 0 + 12 + 6 = 18, below 160, so green. Design 0 hearts: 158 +
        // 46 + 110 = 314, so the accent stays.
        int d = Math.Abs(pick.R - robe.R) + Math.Abs(pick.G - robe.G) + Math.Abs(pick.B - robe.B);
        return d < 160 ? C(24, 132, 104) : pick;
    }

    private static Color Robe(CardStyle st, Suit suit)
    {
        // Design 0 spades sum to 28 + 28 + 34 = 90 and are lightened; its hearts sum to 264 and
        // stay as they are.
        var c = st.SuitColor(suit);
        // Near-black robes would lose their folds; lift them a little.
        return (c.R + c.G + c.B) < 150 ? Lighten(c, 0.12f) : c;
    }

    /// <summary>The bust stands on the base point (bx, by), drawn upwards; s scales it.</summary>
    private static void Bust(CardStyle st, Suit suit, int rank, float bx, float by, float s, Color robe, Font font)
    {
        // Maps figure units to pixels: x runs from the figure's centre line and negative y goes
        // up. With by 179 and s 0.96, the head centre at y -85 lands at about 97.4. Sizes and line
        // widths need the factor s as well, which the three helpers below apply.
        Vector2 P(float x, float y) => new(bx + x * s, by + y * s);
        void Cir(float x, float y, float r, Color c) => Gfx.DrawCircleV(P(x, y), r * s, c);
        void Ell(float x, float y, float rx, float ry, float a, Color c) => Ellipse(bx + x * s, by + y * s, rx * s, ry * s, a, c);
        void Ln(float xa, float ya, float xb, float yb, float t, Color c) => Gfx.DrawLineEx(P(xa, ya), P(xb, yb), t * s, c);

        var second = SecondColour(st, suit);
        var gold = st.Gold; var dark = Darken(robe, 0.35f);
        // The king's hair is blended towards pale grey, and the beard uses the same colour.
        var skin = st.Skin; var hair = rank == 13 ? Mix(st.Hair, C(230, 226, 220), 0.55f) : st.Hair;

        // Robe and its centre panel.
        Span<Vector2> body = stackalloc Vector2[] { P(-64, 0), P(-63, -30), P(-55, -46), P(-25, -58), P(25, -58), P(55, -46), P(63, -30), P(64, 0) };
        Poly(body, robe);
        Quad(P(-21, -57), P(21, -57), P(30, 0), P(-30, 0), second);
        Ln(-21, -57, -30, 0, 3, gold); Ln(21, -57, 30, 0, 3, gold);
        Ln(-52, -47, -58, 0, 1.5f, Fade(dark, 0.6f)); Ln(52, -47, 58, 0, 1.5f, Fade(dark, 0.6f));
        for (int i = 0; i < 3; i++) Cir(0, -40 + i * 14, 2.6f, gold);
        // Medallion with the suit.
        Cir(0, -22, 11, gold);
        Cir(0, -22, 8.5f, st.Face);
        SuitShapes.Draw(suit, bx, by - 22 * s, 11 * s, st.SuitColor(suit));

        // The queen's hair has to come before neck and head, or it would cover the face.
        if (rank == 12)
        {
            // Long hair behind the head.
            Ell(0, -84, 28, 29, 0, hair);
            Gfx.DrawRectangleRounded(new Rectangle(bx - 31 * s, by - 88 * s, 15 * s, 40 * s), 0.8f, 8, hair);
            Gfx.DrawRectangleRounded(new Rectangle(bx + 16 * s, by - 88 * s, 15 * s, 40 * s), 0.8f, 8, hair);
        }
        // Neck and collar.
        Gfx.DrawRectangleRec(new Rectangle(bx - 7 * s, by - 68 * s, 14 * s, 13 * s), Darken(skin, 0.08f));
        if (rank == 13)
        {
            Ell(0, -55, 42, 9, 0, C(250, 248, 242));
            // The remainder keeps its sign in C#, so -3 and -1 place a spot at -57, 1 and 3 at
            // -53, and even values at -55.
            for (int i = -3; i <= 3; i++) Ell(i * 11, -55 + (i % 2) * 2, 1.8f, 3, 0, C(30, 30, 34));
        }
        else if (rank == 12)
        {
            for (int i = 0; i <= 8; i++)
            {
                // From 27 to 153 degrees, where the sine is positive, so the pearls hang in an
                // arc. The lowest, at i = 4, is at -52, right where the pendant follows.
                float a = MathF.PI * (0.15f + 0.7f * i / 8f);
                Cir(MathF.Cos(a) * 18, -62 + MathF.Sin(a) * 10, 2.6f, C(250, 246, 236));
            }
            Cir(0, -51, 4, second);
            Cir(0, -51, 2, gold);
        }
        else
        {
            for (int i = -3; i <= 3; i++) Cir(i * 7.5f, -57 + MathF.Abs(i) * 0.6f, 6.5f, C(250, 248, 242));
            // A second pass, because in a single loop each filled circle would cover part of its
            // left neighbour's outline.
            for (int i = -3; i <= 3; i++) Ring2(P(i * 7.5f, -57 + MathF.Abs(i) * 0.6f), 6.5f * s, C(200, 196, 186));
        }
        if (rank == 11)
        {
            // Bob of hair behind the face.
            Ell(0, -88, 24, 23, 0, hair);
            Gfx.DrawRectangleRounded(new Rectangle(bx - 24 * s, by - 92 * s, 48 * s, 22 * s), 0.6f, 8, hair);
        }
        // Head.
        Ell(0, -85, 18, 21, 0, skin);
        Cir(-10, -78, 4.5f, Fade(C(240, 120, 120), 0.35f));
        Cir(10, -78, 4.5f, Fade(C(240, 120, 120), 0.35f));
        var ink = C(40, 32, 36);
        Ell(-6.5f, -87, 2.1f, 2.6f, 0, ink); Ell(6.5f, -87, 2.1f, 2.6f, 0, ink);
        Ln(-10, -92, -3.5f, -92.8f, 1.6f, Darken(hair, 0.2f)); Ln(3.5f, -92.8f, 10, -92, 1.6f, Darken(hair, 0.2f));
        Ln(0, -86, -1.5f, -79, 1.4f, Darken(skin, 0.3f));
        Ell(0, -73, 4.5f, 1.9f, 0, C(200, 70, 80));

        if (rank == 13)
        {
            // Beard and moustache, then the crown.
            Span<Vector2> beard = stackalloc Vector2[] { P(-18, -82), P(-17, -70), P(-9, -59), P(0, -55), P(9, -59), P(17, -70), P(18, -82), P(11, -76), P(0, -71), P(-11, -76) };
            // The upper edge dips to -71 in the middle, which keeps the beard off the centre of
            // the mouth at -73.
            Poly(beard, hair);
            Ell(-5, -75.5f, 6, 2.4f, 12, hair); Ell(5, -75.5f, 6, 2.4f, -12, hair);
            Ell(-19, -94, 4, 9, 0, hair); Ell(19, -94, 4, 9, 0, hair);
            Crown(P, Cir, gold, second, s, 5, 22, 26);
        }
        else if (rank == 12)
        {
            Ell(0, -102, 19, 7, 0, hair);
            Crown(P, Cir, gold, second, s, 3, 16, 14);
            // Flower held up on the left.
            Gfx.DrawSplineSegmentBezierQuadratic(P(-44, -34), P(-58, -56), P(-50, -80), 2.6f * s, C(60, 130, 60));
            Ell(-52, -58, 6, 3, -40, C(80, 160, 80));
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5 - MathF.PI / 2;
                Cir(-50 + MathF.Cos(a) * 6, -84 + MathF.Sin(a) * 6, 5.2f, Lighten(second, 0.25f));
            }
            Cir(-50, -84, 3.8f, gold);
            Sleeve(P, -40, -50, -44, -36, s, second, gold);
            // Drawn after stem and sleeve so that the fist closes over the stem's lower end.
            Cir(-44, -34, 6.5f, skin);
        }
        else
        {
            // Cap with a feather, and a halberd on the left.
            Ln(-48, -10, -48, -126, 4, C(120, 80, 40));
            Span<Vector2> axe = stackalloc Vector2[] { P(-48, -116), P(-34, -122), P(-32, -106), P(-48, -104) };
            Poly(axe, C(200, 204, 214));
            Tri(P(-51, -124), P(-45, -124), P(-48, -138), C(200, 204, 214));
            Sleeve(P, -42, -50, -48, -40, s, second, gold);
            Cir(-48, -38, 6.5f, skin);
            Ell(2, -104, 27, 8.5f, -6, second);
            Ell(2, -99, 22, 3, -6, gold);
            // The same curve is drawn twice, wide for the feather and then thin and lighter for
            // its shaft; keep the points of both equal.
            Gfx.DrawSplineSegmentBezierQuadratic(P(14, -108), P(34, -116), P(40, -136), 5 * s, Lighten(robe, 0.35f));
            Gfx.DrawSplineSegmentBezierQuadratic(P(14, -108), P(34, -116), P(40, -136), 1.5f * s, Lighten(robe, 0.75f));
        }
        if (rank == 13)
        {
            // Sword raised on the right.
            Quad(P(48.5f, -44), P(53.5f, -44), P(53.5f, -124), P(48.5f, -124), C(214, 218, 228));
            Tri(P(48.5f, -124), P(53.5f, -124), P(51, -134), C(214, 218, 228));
            Ln(51, -46, 51, -124, 1, C(150, 156, 170));
            Ln(40, -44, 62, -44, 4, gold);
            Ln(51, -44, 51, -28, 4, Darken(gold, 0.3f));
            Cir(51, -27, 3.5f, gold);
            Sleeve(P, 42, -50, 51, -39, s, second, gold);
            // Comes last so that the sword's grip, from -44 to -28, passes behind the fist.
            Cir(51, -37, 6.5f, skin);
        }
        _ = font;
    }

    /// <summary>An arm raised to hold the figure's emblem, with a gold cuff.</summary>
    private static void Sleeve(Func<float, float, Vector2> P, float x0, float y0, float x1, float y1, float s, Color cloth, Color cuff)
    {
        // The arm is 13 wide, so the circle of radius 6.5 rounds off the shoulder end exactly. The
        // cuff is slightly wider than the arm, and callers draw the hand afterwards, on top of it.
        Gfx.DrawLineEx(P(x0, y0), P(x1, y1), 13 * s, Darken(cloth, 0.12f));
        Gfx.DrawCircleV(P(x0, y0), 6.5f * s, Darken(cloth, 0.12f));
        Gfx.DrawCircleV(P(x1, y1 + 1), 7.5f * s, cuff);
    }

    /// <summary>
    /// Expects a centre and radius already converted to pixels; the 0.8 line width does not scale
    /// with the figure.
    /// </summary>
    private static void Ring2(Vector2 c, float r, Color col) => Gfx.DrawRing(c, r - 0.8f, r, 0, 360, 24, col);

    private static void Crown(Func<float, float, Vector2> P, Action<float, float, float, Color> cir, Color gold, Color jewel, float s, int points, float half, float height)
    {
        var band = Darken(gold, 0.1f);
        // P converts only the position, so width and height are multiplied by s here.
        Gfx.DrawRectangleRec(new Rectangle(P(-half, -110).X, P(-half, -110).Y, 2 * half * s, 9 * s), band);
        for (int i = 0; i < points; i++)
        {
            // Spreads the spikes evenly from -half to half, which needs at least two points. With
            // 5 points and half 22 they stand at -22, -11, 0, 11 and 22.
            float x = -half + (2 * half) * i / (points - 1);
            // Even spikes have full height and odd ones 70 percent, so an odd number of points
            // gives a symmetric crown with tall ends: 26, 18.2, 26, 18.2, 26 for the king.
            float h = (i % 2 == 0) ? height : height * 0.7f;
            // Half the spacing plus 1, so neighbouring spikes overlap at the base: 6.5 for a
            // spacing of 11.
            float w = half / (points - 1) + 1;
            Tri(P(x - w, -109), P(x + w, -109), P(x, -109 - h), gold);
            cir(x, -111 - h, 2.6f, C(252, 240, 200));
        }
        for (int i = 0; i < 3; i++) cir(-half * 0.6f + i * half * 0.6f, -105.5f, 2.4f, i == 1 ? jewel : C(200, 40, 50));
    }
}
