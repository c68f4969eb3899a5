/*
 * Draws a set of white icons by name, in coordinates laid out for a 128 by 128 picture. Draw
 * clears the picture and picks a painter, and the painters build the shape from the helpers of
 * Paint and Gfx. Holes are cut by drawing with alpha 0 between EraseBegin and EraseEnd, so
 * whatever is to be cut must be painted before, and whatever should stay whole after. Snowflake is
 * public and takes its own place, size and colour, so it isn't tied to this format.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>White icons on transparent, 128 square, tinted by the game.</summary>
internal static class IconArt
{
    private static readonly Color Wh = new(255, 255, 255, 255);
    /// <summary>
    /// White with alpha 0: inside an erase pair it empties the pixel but leaves its colour white,
    /// so smoothing and tinting find no dark edge.
    /// </summary>
    private static readonly Color Hole = new(255, 255, 255, 0);

    /// <summary>
    /// Each entry needs a case in Draw. A name without one throws nothing and leaves a picture with
    /// only the clearing done.
    /// </summary>
    public static readonly string[] Names =
    {
        "undo", "freeze", "settings", "home", "sound_on", "sound_off", "play", "trophy",
        "help", "close", "lock", "check", "video", "friends", "calendar",
    };

    /// <summary>
    /// Only the question mark of the help icon makes use of the font.
    /// </summary>
    public static void Draw(string name, Font font)
    {
        ClearTo(Wh);
        switch (name)
        {
            case "undo": Undo(); break;
            case "freeze": Snowflake(64, 64, 54, 9, Wh); break;
            case "settings": Gear(); break;
            case "home": Home(); break;
            case "sound_on": Speaker(); Waves(); break;
            case "sound_off": Speaker(); Stroke(84, 48, 114, 78, 10); Stroke(114, 48, 84, 78, 10); break;
            case "play": Play(); break;
            case "trophy": Trophy(); break;
            case "help": Ring(64, 64, 48, 59, Wh); Text(font, "?", 65, 66, 76, Wh); break;
            case "close": Stroke(30, 30, 98, 98, 17); Stroke(98, 30, 30, 98, 17); break;
            case "lock": Lock(); break;
            case "check": Stroke(22, 66, 50, 94, 17); Stroke(50, 94, 106, 34, 17); break;
            case "video": Video(); break;
            case "friends": Friends(); break;
            case "calendar": Calendar(font); break;
        }
    }

    /// <summary>A thick line with round ends.</summary>
    private static void Stroke(float x1, float y1, float x2, float y2, float t)
    {
        // The circles have half the line's thickness as radius, so they round off the ends and
        // also fill the outer corner where two strokes meet, as in the check mark.
        Line(x1, y1, x2, y2, t, Wh);
        Circle(x1, y1, t / 2, Wh);
        Circle(x2, y2, t / 2, Wh);
    }

    private static void Undo()
    {
        // An arc three quarters round with the arrow head at its start.
        Gfx.DrawRing(new Vector2(68, 68), 30, 44, -200, 90, 48, Wh);
        // Rounds the end of the arc at 90 degrees, straight below the centre. The radius 37 is the
        // middle between 30 and 44, and 7 is half the width of the band.
        Circle(68 + MathF.Cos(MathF.PI / 2) * 37, 68 + 37, 7, Wh);
        // The other end, at -200 degrees, comes to about (33, 81). The triangle has its flat side
        // just below that and points downwards.
        var tip = new Vector2(68 + MathF.Cos(-200 * MathF.PI / 180) * 37, 68 + MathF.Sin(-200 * MathF.PI / 180) * 37);
        Tri(new Vector2(tip.X - 26, tip.Y + 4), new Vector2(tip.X + 24, tip.Y + 4), new Vector2(tip.X - 1, tip.Y + 34), Wh);
    }

    public static void Snowflake(float cx, float cy, float r, float t, Color c)
    {
        for (int i = 0; i < 6; i++)
        {
            // Six arms 60 degrees apart, the first pointing straight up.
            float a = i * MathF.PI / 3 - MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // At right angles to the arm; adding it to or taking it from the arm's direction gives
            // the two diagonals for the twigs.
            var n = new Vector2(-d.Y, d.X);
            var o = new Vector2(cx, cy);
            var end = o + d * r;
            Gfx.DrawLineEx(o, end, t, c);
            Gfx.DrawCircleV(end, t * 0.6f, c);
            foreach (float k in new[] { 0.45f, 0.72f })
            {
                var b = o + d * (r * k);
                // The inner pair of twigs is longer than the outer. For a radius of 54 they start
                // 24.3 and 38.9 from the centre and are 16.2 and 11.9 long.
                float len = r * (k < 0.5f ? 0.3f : 0.22f);
                // The sum of two perpendicular unit vectors is about 1.414 long; 0.707 brings it
                // back to 1, so len is the true length.
                Gfx.DrawLineEx(b, b + (d + n) * 0.707f * len, t * 0.8f, c);
                Gfx.DrawLineEx(b, b + (d - n) * 0.707f * len, t * 0.8f, c);
            }
        }
        // Covers the joint of the arms. Turned by 30 degrees, the hexagon has its corners on the
        // arms.
        Gfx.DrawPoly(new Vector2(cx, cy), 6, r * 0.2f, 30, c);
    }

    private static void Gear()
    {
        const float cx = 64, cy = 64;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)); var n = new Vector2(-d.Y, d.X);
            var o = new Vector2(cx, cy);
            // A tooth tapers from a half width of 11 to 8. Its foot at 34 lies under the ring,
            // which reaches 44, so no gap shows, and it stays clear of the hole of radius 17.
            Quad(o + d * 34 + n * 11, o + d * 56 + n * 8, o + d * 56 - n * 8, o + d * 34 - n * 11, Wh);
        }
        Ring(cx, cy, 17, 44, Wh);
    }

    private static void Home()
    {
        Tri(new Vector2(64, 14), new Vector2(8, 64), new Vector2(120, 64), Wh);
        Gfx.DrawRectangleRec(new Rectangle(86, 20, 14, 30), Wh);
        RoundRect(24, 56, 80, 58, 6, Wh);
        // The wall has to be there before the door is cut. The door ends at 76 + 38 = 114, the
        // lower edge of the wall, so it stands open at the bottom.
        EraseBegin();
        RoundRect(52, 76, 24, 38, 5, Hole);
        EraseEnd();
        Tri(new Vector2(64, 26), new Vector2(22, 64), new Vector2(106, 64), Wh);
    }

    private static void Speaker()
    {
        // The cone starts at x = 30, inside the box that ends at 36, and has the same height
        // there. All of it stays left of x = 64, leaving room for the waves or the cross.
        RoundRect(10, 46, 26, 36, 4, Wh);
        Quad(new Vector2(30, 46), new Vector2(64, 18), new Vector2(64, 110), new Vector2(30, 82), Wh);
    }

    private static void Waves()
    {
        // Both arcs share a centre and spread evenly about 0 degrees, so they open to the right.
        Gfx.DrawRing(new Vector2(66, 64), 18, 28, -50, 50, 24, Wh);
        Gfx.DrawRing(new Vector2(66, 64), 38, 48, -52, 52, 32, Wh);
    }

    private static void Play()
    {
        Tri(new Vector2(36, 18), new Vector2(36, 110), new Vector2(110, 64), Wh);
        // Small circles soften the tips of the triangle, and the quad below thickens its left edge
        // to join the two on that side.
        Circle(40, 24, 6, Wh); Circle(40, 104, 6, Wh); Circle(104, 64, 6, Wh);
        Quad(new Vector2(34, 22), new Vector2(40, 18), new Vector2(40, 110), new Vector2(34, 106), Wh);
    }

    private static void Trophy()
    {
        // Cup, handles, stem and base.
        Gfx.DrawCircleSector(new Vector2(64, 36), 40, 0, 180, 32, Wh);
        Gfx.DrawRectangleRec(new Rectangle(24, 14, 80, 23), Wh);
        Gfx.DrawRing(new Vector2(26, 40), 10, 18, 90, 270, 20, Wh);
        Gfx.DrawRing(new Vector2(102, 40), 10, 18, -90, 90, 20, Wh);
        Gfx.DrawRectangleRec(new Rectangle(56, 72, 16, 22), Wh);
        RoundRect(38, 92, 52, 12, 3, Wh);
        RoundRect(30, 102, 68, 16, 4, Wh);
        // The star comes last because it is cut through the finished cup.
        EraseBegin();
        Star(64, 40, 15, 6.5f, 5, 0, Hole);
        EraseEnd();
    }

    private static void Lock()
    {
        Gfx.DrawRing(new Vector2(64, 52), 22, 34, 180, 360, 32, Wh);
        // The legs are as wide as the shackle, from 64 - 34 = 30 to 64 - 22 = 42, and bridge the
        // gap between its ends at y = 52 and the body at 56.
        Gfx.DrawRectangleRec(new Rectangle(30, 50, 12, 10), Wh);
        Gfx.DrawRectangleRec(new Rectangle(86, 50, 12, 10), Wh);
        RoundRect(18, 56, 92, 64, 12, Wh);
        EraseBegin();
        Circle(64, 82, 10, Hole);
        // Two triangles sharing a diagonal make the slot of the keyhole, which widens downwards.
        Tri(new Vector2(58, 84), new Vector2(70, 84), new Vector2(72, 104), Hole);
        Tri(new Vector2(58, 84), new Vector2(72, 104), new Vector2(56, 104), Hole);
        EraseEnd();
    }

    private static void Video()
    {
        RoundRect(8, 34, 80, 60, 12, Wh);
        // The lens starts at x = 92 while the body ends at 88, which leaves a transparent gap of
        // 4.
        Quad(new Vector2(92, 54), new Vector2(122, 34), new Vector2(122, 94), new Vector2(92, 74), Wh);
        EraseBegin();
        Tri(new Vector2(38, 48), new Vector2(38, 80), new Vector2(64, 64), Hole);
        EraseEnd();
    }

    private static void Friends()
    {
        // The friend behind, then a gap cut round the one in front.
        Circle(86, 40, 19, Wh);
        Gfx.DrawCircleSector(new Vector2(88, 106), 36, 180, 360, 32, Wh);
        EraseBegin();
        // The cut is larger than the figure painted into it afterwards: 27 against 22 at the head
        // and 50 against 44 at the shoulders. The difference is the gap that shows.
        Circle(48, 48, 27, Hole);
        Gfx.DrawCircleSector(new Vector2(48, 118), 50, 180, 360, 32, Hole);
        EraseEnd();
        Circle(48, 48, 22, Wh);
        Gfx.DrawCircleSector(new Vector2(48, 118), 44, 180, 360, 32, Wh);
    }

    private static void Calendar(Font font)
    {
        RoundRectLines(12, 22, 104, 96, 14, 9, Wh);
        RoundRect(12, 22, 104, 30, 14, Wh);
        // Squares off the lower corners of the rounded header, so it meets the page in a straight
        // line.
        Gfx.DrawRectangleRec(new Rectangle(12, 40, 104, 12), Wh);
        RoundRect(32, 8, 12, 26, 6, Wh);
        RoundRect(84, 8, 12, 26, 6, Wh);
        // Three rows of four days without the last one, eleven in all, starting at x = 28 and y =
        // 62.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                if (!(r == 2 && c == 3)) RoundRect(28 + c * 20, 62 + r * 16, 12, 10, 2, Wh);
        _ = font;
    }
}
