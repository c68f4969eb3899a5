/*
 * Paints one of three app icons in a 256x256 area, chosen by number. Each icon takes the same
 * path: Frame wipes the target and lays the rounded plate, the scene is painted from back to
 * front, Title darkens the foot and writes two lines over it, and Gloss adds the rim. Gloss comes
 * last because the title's dark band reaches the plate's edge and would paint over the rim.
 * Scattered stars and sparks take their places from Hash, so an icon looks the same each time.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>App-icon pictures of the studio's three sibling games.</summary>
internal static class PromoArt
{
    private const float S = 256;

    public static void Draw(int which, Font font)
    {
        switch (which)
        {
            case 0: Mahjong(font); break;
            case 1: Harbor(font); break;
            default: Spider(font); break;
        }
    }

    /// <summary>
    /// The dark plate shows only as a 3 px border round the gradient one. The radius shrinks by the
    /// same 3 px, from 48 to 45, which keeps the border even round the corners.
    /// </summary>
    private static void Frame(Color top, Color bottom)
    {
        ClearTo(Darken(bottom, 0.4f));
        RoundRect(0, 0, S, S, 48, Darken(bottom, 0.45f));
        RoundRectGradient(3, 3, S - 6, S - 6, 45, top, bottom);
    }

    private static void Title(Font font, string a, string b, Color c)
    {
        // The shade grows from nothing at y = 176 to 45% at the foot, so the text stands out
        // without a hard edge across the scene.
        Gfx.DrawRectangleGradientV(3, 176, 250, 77, Fade(C(0, 0, 0), 0), Fade(C(0, 0, 0), 0.45f));
        TextOutlined(font, a, S / 2, 196, 30, c, C(20, 14, 30), 2.5f);
        TextOutlined(font, b, S / 2, 228, 30, c, C(20, 14, 30), 2.5f);
    }

    private static void Gloss()
    {
        RoundRectLines(3, 3, S - 6, S - 6, 45, 3, Fade(C(255, 255, 255), 0.35f));
        // Trim the gradient band to the rounded icon shape.
        EraseBegin();
        Gfx.DrawRing(new Vector2(S / 2, S / 2), 181, 200, 0, 360, 64, new Color(0, 0, 0, 0));
        EraseEnd();
    }

    private static void Mahjong(Font font)
    {
        Frame(C(30, 40, 100), C(12, 16, 50));
        for (int i = 0; i < 20; i++) Star(Hash(i) * S, Hash(i + 50) * 150, 2 + Hash(i + 9) * 2, 0.8f, 4, 0, Fade(C(255, 255, 255), 0.7f));
        Circle(190, 56, 34, C(252, 236, 180));
        // A sky-coloured circle bites the moon into a crescent. Its colour matches Frame's
        // gradient about a fifth of the way down, so the two must change together.
        Circle(206, 46, 30, C(26, 34, 90));
        // Two tiles, the front one with a circle suit.
        foreach (var (x, y, a) in new[] { (74f, 70f, -10f), (102f, 64f, 6f) })
        {
            Gfx.PushMatrix();
            // Read from the last call back: the tile's middle (40, 54) moves to the origin, turns
            // there, then lands at (x + 40, y + 54), so the shapes below can be placed from the
            // tile's own corner.
            Gfx.Translate(x + 40, y + 54); Gfx.Rotate(a); Gfx.Translate(-40, -54);
            RoundRect(0, 6, 80, 108, 12, C(40, 120, 90));
            RoundRect(0, 0, 80, 104, 12, C(252, 248, 236));
            RoundRectLines(5, 5, 70, 94, 9, 2, C(210, 200, 180));
            if (a > 0)
            {
                foreach (var (px, py, col) in new[] { (22f, 26f, C(30, 120, 70)), (58f, 26f, C(200, 40, 50)), (40f, 52f, C(30, 80, 170)), (22f, 78f, C(200, 40, 50)), (58f, 78f, C(30, 120, 70)) })
                {
                    Circle(px, py, 11, col); Ring(px, py, 5, 7, C(252, 248, 236)); Circle(px, py, 2.5f, col);
                }
            }
            Gfx.PopMatrix();
        }
        Title(font, "Featherglen", "Mahjong", C(252, 236, 180));
        Gloss();
    }

    private static void Harbor(Font font)
    {
        Frame(C(110, 200, 240), C(20, 90, 160));
        Glow(60, 50, 70, Fade(C(255, 250, 220), 0.7f));
        // Lighthouse and its beam.
        GradTri(new Vector2(200, 44), Fade(C(255, 250, 200), 0.7f), new Vector2(40, 10), Fade(C(255, 250, 200), 0), new Vector2(40, 80), Fade(C(255, 250, 200), 0));
        Quad(new Vector2(188, 150), new Vector2(212, 150), new Vector2(206, 56), new Vector2(194, 56), C(250, 250, 250));
        // The stripe corners follow the tower's taper: at y = 118 its left edge is 188 + 6 * 32 /
        // 94, about 190. A tower of another shape needs new stripe corners.
        Quad(new Vector2(190, 118), new Vector2(210, 118), new Vector2(209, 104), new Vector2(191, 104), C(220, 50, 60));
        Quad(new Vector2(192, 86), new Vector2(208, 86), new Vector2(207, 74), new Vector2(193, 74), C(220, 50, 60));
        RoundRect(190, 44, 20, 14, 3, C(255, 230, 120));
        Tri(new Vector2(186, 46), new Vector2(214, 46), new Vector2(200, 32), C(220, 50, 60));
        // A card with a big heart floating on the waves.
        Gfx.PushMatrix();
        Gfx.Translate(100, 104); Gfx.Rotate(-8);
        RoundRect(-44, -60, 88, 120, 10, C(120, 90, 70));
        RoundRect(-42, -58, 84, 116, 9, C(255, 252, 244));
        SuitShapes.Draw(Suit.Hearts, 0, 0, 56, C(220, 40, 60));
        Text(font, "A", -28, -40, 24, C(220, 40, 60));
        Gfx.PopMatrix();
        for (int row = 0; row < 3; row++)
        {
            // Each row is lower, darker and shifted 12 px, and covers part of the one behind.
            // Crests of radius 20 every 36 px overlap by 4, leaving no gaps. Painted after the
            // card, the water hides its lower edge, so the card seems to float.
            float y = 150 + row * 14;
            var col = Mix(C(60, 150, 210), C(20, 70, 140), row / 2f);
            Gfx.DrawRectangleRec(new Rectangle(3, y + 6, 250, 80), col);
            for (float x = -10 + row * 12; x < S + 20; x += 36) Gfx.DrawCircleSector(new Vector2(x, y + 8), 20, 180, 360, 16, col);
        }
        Title(font, "Copperholt", "Hearts", C(255, 255, 255));
        Gloss();
    }

    private static void Spider(Font font)
    {
        Frame(C(120, 30, 20), C(40, 8, 12));
        Glow(128, 190, 150, Fade(C(255, 120, 30), 0.6f));
        for (int i = 0; i < 24; i++)
        {
            float x = Hash(i * 3) * S, y = 60 + Hash(i * 3 + 1) * 170;
            Circle(x, y, 1.5f + Hash(i * 3 + 2) * 2.5f, Fade(C(255, 180, 60), 0.5f + Hash(i) * 0.5f));
        }
        // Web threads from the top corner.
        var o = new Vector2(30, 10);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI * (0.05f + 0.09f * i);
            Gfx.DrawLineEx(o, o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 240, 1.2f, Fade(C(255, 220, 200), 0.35f));
        }
        for (int r = 1; r <= 4; r++) Gfx.DrawRing(o, r * 40, r * 40 + 1.2f, 0, 60, 24, Fade(C(255, 220, 200), 0.3f));
        // A spade card with the spider hanging over it.
        RoundRect(98, 58, 100, 136, 10, C(60, 20, 20));
        RoundRect(100, 56, 96, 132, 10, C(255, 248, 236));
        SuitShapes.Draw(Suit.Spades, 148, 128, 64, C(30, 24, 30));
        Line(84, 0, 84, 70, 1.5f, Fade(C(255, 230, 220), 0.8f));
        var body = C(30, 14, 20);
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 4; i++)
            {
                // s mirrors the legs to left and right. All start at (84, 84), where the body
                // circle painted later hides the joint, and they fan downwards: for i = 0 the knee
                // is at y = 66 and the foot at 86, for i = 3 at 105 and 119.
                float y = 78 + i * 7;
                var knee = new Vector2(84 + s * (22 + i * 2), y - 12 + i * 6);
                Gfx.DrawLineEx(new Vector2(84, 84), knee, 3, body);
                Gfx.DrawLineEx(knee, new Vector2(84 + s * (30 + i * 3), y + 8 + i * 4), 3, body);
            }
        Circle(84, 92, 14, body);
        Circle(84, 74, 9, body);
        Circle(80, 72, 2.5f, C(255, 140, 40)); Circle(88, 72, 2.5f, C(255, 140, 40));
        Title(font, "Quorvane", "Spider", C(255, 200, 110));
        Gloss();
    }
}
