/*
 * Paints one of three animal portraits on a coloured disc centred on (128, 128). Draw lays down
 * the background, calls the method for the chosen animal, erases what lies outside the disc and
 * adds the rim last. Later shapes cover earlier ones, so the order of calls is the layering. The
 * animals may therefore spill over the edge, but must be drawn before the erase.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Three round player avatars: a fox, an owl and a cat.</summary>
internal static class AvatarArt
{
    /// <summary>
    /// Serves as both x and y of the centre. Many shapes below use literal coordinates mirrored
    /// about 128 (left and right x add up to 256), so changing this alone would pull the pictures
    /// apart.
    /// </summary>
    private const float C0 = 128;

    public static void Draw(int which)
    {
        // Any value other than 0 or 1 takes the last palette, matching the default case below that
        // draws the cat.
        var (top, bottom) = which switch
        {
            0 => (C(120, 200, 190), C(40, 130, 130)),
            1 => (C(150, 140, 220), C(70, 56, 150)),
            _ => (C(250, 196, 120), C(220, 120, 70)),
        };
        ClearTo(Darken(bottom, 0.4f));
        Circle(C0, C0, 126, Darken(bottom, 0.45f));
        // Sitting 20 higher than the disc beneath, the gradient ends at y 232 and leaves a dark
        // crescent below it. At the top it reaches y -16, past the disc, which the erase trims.
        Gfx.DrawCircleGradient((int)C0, (int)C0 - 20, 124, top, bottom);
        Glow(C0, 80, 90, Fade(C(255, 255, 255), 0.25f));
        switch (which)
        {
            case 0: Fox(); break;
            case 1: Owl(); break;
            default: Cat(); break;
        }
        // Trim what spilled outside the disc.
        EraseBegin();
        // The outer radius of 190 reaches the corners of a 256 square, about 181 from the centre.
        // The rim rings come afterwards because they extend past 124 and would be cut here.
        Ring(C0, C0, 124, 190, new Color(0, 0, 0, 0));
        EraseEnd();
        Ring(C0, C0, 118, 126, C(255, 248, 232));
        Ring(C0, C0, 124, 127, Fade(C(0, 0, 0), 0.35f));
    }

    /// <summary>
    /// Eyes sit dx either side of the centre. Both highlights shift right and up rather than
    /// mirroring, so the light seems to come from one side; for r = 10 the shift and the highlight
    /// radius are 3.5.
    /// </summary>
    private static void Eyes(float dx, float y, float r, Color ink)
    {
        Circle(C0 - dx, y, r, ink); Circle(C0 + dx, y, r, ink);
        Circle(C0 - dx + r * 0.35f, y - r * 0.35f, r * 0.35f, C(255, 255, 255));
        Circle(C0 + dx + r * 0.35f, y - r * 0.35f, r * 0.35f, C(255, 255, 255));
    }

    private static void Fox()
    {
        var orange = C(240, 128, 44); var dark = C(190, 84, 26); var cream = C(255, 244, 226); var ink = C(40, 30, 34);
        // Body and shoulders at the bottom.
        Ellipse(C0, 238, 86, 56, 0, dark);
        Ellipse(C0, 232, 40, 40, 0, cream);
        // Ears.
        Tri(new Vector2(60, 112), new Vector2(74, 30), new Vector2(116, 84), orange);
        // Mirroring the corners in the same order reverses their winding, so this relies on Tri
        // filling either direction.
        Tri(new Vector2(196, 112), new Vector2(182, 30), new Vector2(140, 84), orange);
        Tri(new Vector2(72, 100), new Vector2(78, 50), new Vector2(104, 84), ink);
        Tri(new Vector2(184, 100), new Vector2(178, 50), new Vector2(152, 84), ink);
        // Head: wide cheeks narrowing to a snout.
        Span<Vector2> head = stackalloc Vector2[] { new(48, 130), new(70, 84), new(128, 70), new(186, 84), new(208, 130), new(172, 168), new(128, 196), new(84, 168) };
        Poly(head, orange);
        Span<Vector2> cheekL = stackalloc Vector2[] { new(48, 130), new(92, 138), new(128, 196), new(84, 168) };
        Span<Vector2> cheekR = stackalloc Vector2[] { new(208, 130), new(164, 138), new(128, 196), new(172, 168) };
        Poly(cheekL, cream); Poly(cheekR, cream);
        // Fills the wedge the two cheeks leave between them, sharing their inner edges so that the
        // muzzle is one cream area.
        Tri(new Vector2(92, 138), new Vector2(164, 138), new Vector2(128, 196), cream);
        Eyes(32, 124, 10, ink);
        Ellipse(C0, 184, 12, 9, 0, ink);
        Ellipse(C0 - 3, 181, 4, 2.5f, 0, Fade(C(255, 255, 255), 0.6f));
        Circle(80, 152, 9, Fade(C(255, 140, 140), 0.5f)); Circle(176, 152, 9, Fade(C(255, 140, 140), 0.5f));
    }

    private static void Owl()
    {
        var brown = C(142, 98, 64); var light = C(214, 180, 140); var ink = C(40, 30, 34);
        // Ear tufts, round body, facial discs.
        Tri(new Vector2(62, 96), new Vector2(58, 42), new Vector2(104, 76), Darken(brown, 0.2f));
        Tri(new Vector2(194, 96), new Vector2(198, 42), new Vector2(152, 76), Darken(brown, 0.2f));
        Ellipse(C0, 170, 84, 100, 0, brown);
        Ellipse(C0, 200, 52, 56, 0, light);
        // Three rows of five feather arcs, 16 apart; the middle row shifts by 8, half a step, so
        // its arcs fall between those of its neighbours.
        for (int r = 0; r < 3; r++)
            for (int i = -2; i <= 2; i++)
                Gfx.DrawRing(new Vector2(C0 + i * 16 + (r % 2) * 8, 180 + r * 16), 5, 7, 20, 160, 10, Fade(brown, 0.6f));
        Circle(92, 124, 36, C(250, 240, 220)); Circle(164, 124, 36, C(250, 240, 220));
        Ring(92, 124, 34, 38, Darken(brown, 0.2f)); Ring(164, 124, 34, 38, Darken(brown, 0.2f));
        // Each eye is stacked from large to small: pale disc, iris of 20, pupil of 12, then the
        // glint.
        Circle(92, 124, 20, C(250, 186, 40)); Circle(164, 124, 20, C(250, 186, 40));
        Circle(92, 124, 12, ink); Circle(164, 124, 12, ink);
        Circle(96, 119, 4.5f, C(255, 255, 255)); Circle(168, 119, 4.5f, C(255, 255, 255));
        Tri(new Vector2(116, 148), new Vector2(140, 148), new Vector2(128, 174), C(240, 150, 40));
        // Brows give it a friendly look.
        Line(66, 92, 110, 84, 6, Darken(brown, 0.35f)); Line(190, 92, 146, 84, 6, Darken(brown, 0.35f));
    }

    private static void Cat()
    {
        var fur = C(110, 110, 130); var darkFur = C(80, 80, 100); var pink = C(250, 170, 180); var ink = C(30, 30, 40);
        Ellipse(C0, 240, 80, 56, 0, darkFur);
        Tri(new Vector2(54, 120), new Vector2(60, 36), new Vector2(118, 78), fur);
        Tri(new Vector2(202, 120), new Vector2(196, 36), new Vector2(138, 78), fur);
        Tri(new Vector2(66, 104), new Vector2(70, 56), new Vector2(106, 82), pink);
        Tri(new Vector2(190, 104), new Vector2(186, 56), new Vector2(150, 82), pink);
        // Drawn after the ears so that the head hides their lower corners.
        Ellipse(C0, 140, 84, 70, 0, fur);
        // Stripes on the brow.
        Tri(new Vector2(118, 72), new Vector2(138, 72), new Vector2(128, 100), darkFur);
        Tri(new Vector2(96, 76), new Vector2(108, 74), new Vector2(108, 96), darkFur);
        Tri(new Vector2(160, 76), new Vector2(148, 74), new Vector2(148, 96), darkFur);
        Ellipse(C0, 168, 36, 24, 0, C(236, 236, 244));
        var green = C(120, 200, 90);
        Ellipse(96, 134, 15, 17, 0, green); Ellipse(160, 134, 15, 17, 0, green);
        Ellipse(96, 134, 5, 13, 0, ink); Ellipse(160, 134, 5, 13, 0, ink);
        Circle(101, 128, 4, C(255, 255, 255)); Circle(165, 128, 4, C(255, 255, 255));
        Tri(new Vector2(118, 156), new Vector2(138, 156), new Vector2(128, 166), pink);
        // Two half rings form the mouth: 119 + 9.5 and 137 - 9.5 overlap by one unit around x 128,
        // just below the nose.
        Gfx.DrawRing(new Vector2(119, 168), 7, 9.5f, 0, 180, 12, ink);
        Gfx.DrawRing(new Vector2(137, 168), 7, 9.5f, 0, 180, 12, ink);
        // The sign s mirrors the whiskers. They start 8 apart and end 12 apart, so they fan out:
        // the top one rises from 162 to 154, while the lowest stays level at 178.
        foreach (int s in new[] { -1, 1 })
            for (int i = 0; i < 3; i++)
                Line(C0 + s * 40, 162 + i * 8, C0 + s * 84, 154 + i * 12, 2, Fade(C(250, 250, 255), 0.9f));
        Circle(78, 162, 10, Fade(pink, 0.5f)); Circle(178, 162, 10, Fade(pink, 0.5f));
    }
}
