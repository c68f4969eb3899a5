/*
 * Paints button backgrounds from the bottom layer up: shadow, dark lip, gradient face, gloss and
 * outlines. Wide takes its coloured tones from the one colour Base returns, so a new colour needs
 * only a new case there. Round uses fixed neutral tones instead.
 */
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Glossy buttons: wide coloured ones for labels, and a round base for icons.</summary>
internal static class ButtonArt
{
    /// <summary>
    /// Names match exactly, including case; an unknown name gives grey instead of an error.
    /// </summary>
    public static Color Base(string name) => name switch
    {
        "green" => C(62, 178, 72),
        "blue" => C(40, 128, 222),
        "red" => C(218, 62, 60),
        "gold" => C(242, 176, 36),
        _ => C(132, 140, 152),
    };

    public static void Wide(string name)
    {
        var b = Base(name);
        const float w = 512, h = 160, r = 56;
        ClearTo(Darken(b, 0.5f));
        // Soft drop shadow and the darker lip under the face.
        RoundRect(6, 14, w - 12, h - 16, r, Fade(C(0, 0, 0), 0.28f));
        // The lip ends at y 156 and the face above it at y 144, so 12 pixels stay visible as the
        // button's thickness.
        RoundRect(4, 10, w - 8, h - 14, r, Darken(b, 0.45f));
        RoundRectGradient(4, 4, w - 8, h - 20, r - 2, Lighten(b, 0.25f), Darken(b, 0.08f));
        // Gloss over the upper half.
        RoundRect(22, 10, w - 44, (h - 20) * 0.44f, r * 0.7f, Fade(C(255, 255, 255), 0.28f));
        RoundRect(40, 13, w - 80, 8, 4, Fade(C(255, 255, 255), 0.35f));
        RoundRectLines(5, 5, w - 10, h - 22, r - 3, 3, Fade(Lighten(b, 0.6f), 0.7f));
        RoundRectLines(4, 4, w - 8, h - 14, r, 2, Fade(Darken(b, 0.6f), 0.8f));
        Star(w - 52, 30, 10, 2.5f, 4, 0, Fade(C(255, 255, 255), 0.8f));
    }

    public static void Round()
    {
        const float c = 80;
        var b = C(248, 244, 236);
        ClearTo(C(120, 110, 100));
        Circle(c, c + 6, 74, Fade(C(0, 0, 0), 0.3f));
        // Lowered by 4 so that a crescent shows below the face of radius 70.
        Circle(c, c + 4, 72, C(150, 140, 128));
        Gfx.DrawCircleGradient((int)c, (int)c, 70, C(255, 255, 255), C(214, 206, 194));
        Ring(c, c, 66, 70, Fade(C(255, 255, 255), 0.8f));
        Ellipse(c, c - 34, 42, 22, 0, Fade(C(255, 255, 255), 0.55f));
        Ring(c, c, 70, 72, Fade(Darken(b, 0.5f), 0.6f));
    }
}
