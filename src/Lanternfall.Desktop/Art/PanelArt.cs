/*
 * Paints the dialog panel, combo bar pieces, card slot, frames and card glow, each method a
 * separate picture measured from its top left corner. No state passes between the methods, and
 * shapes build up from back to front, so their order inside a method matters. Where a method calls
 * ClearTo, it does so first, because that wipes the target and sets the colour that translucent
 * edges blend towards.
 */
using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Dialog panels, the screen dimmer, the combo bar, card slot, highlight and shadow.</summary>
internal static class PanelArt
{
    private static readonly Color Gold = C(232, 186, 92);

    public static void Panel(float w, float h)
    {
        // The corner radius is 7% of the shorter side and shrinks with each inset layer so the
        // corners stay nested: a 900x600 panel has r = 42, then 37, 30, 28 and 24.
        float r = MathF.Min(w, h) * 0.07f;
        ClearTo(C(90, 66, 30));
        RoundRect(0, 0, w, h, r, C(96, 66, 28));
        RoundRectGradient(6, 6, w - 12, h - 12, r - 5, C(244, 198, 104), C(176, 122, 48));
        RoundRectGradient(16, 16, w - 32, h - 32, r - 12, C(52, 46, 100), C(26, 22, 58));
        // A lighter band along the top edge reads as light from above.
        RoundRectGradient(20, 20, w - 40, h * 0.22f, r - 14, Fade(C(255, 255, 255), 0.08f), Fade(C(255, 255, 255), 0));
        RoundRectLines(28, 28, w - 56, h - 56, r - 18, 2, Fade(Gold, 0.55f));
        // Corner ornaments.
        foreach (var (x, y) in new[] { (44f, 44f), (w - 44, 44f), (44f, h - 44), (w - 44, h - 44) })
        {
            Star(x, y, 14, 4, 4, 0, Gold);
            Circle(x, y, 3, C(255, 240, 200));
        }
        // A soft light in the middle keeps the large dark field from looking flat.
        Gfx.DrawCircleGradient((int)(w / 2), (int)(h * 0.42f), w * 0.45f, Fade(C(120, 100, 200), 0.12f), Fade(C(120, 100, 200), 0));
        Line(w * 0.3f, 17, w * 0.7f, 17, 2, Fade(C(255, 246, 220), 0.8f));
        // Header flourish: a gold diamond with tapering rules.
        Span<Vector2> dia = stackalloc Vector2[] { new(w / 2, 22), new(w / 2 + 16, 34), new(w / 2, 46), new(w / 2 - 16, 34) };
        Poly(dia, Gold);
        Circle(w / 2, 34, 4, C(255, 240, 200));
        // The two rules start 4 px outside the diamond's side corners (20 against 16 from the
        // middle), then narrow and fade to nothing at 22% of the width.
        GradTri(new Vector2(w / 2 - 20, 32), Gold, new Vector2(w / 2 - 20, 36), Gold, new Vector2(w / 2 - w * 0.22f, 34), Fade(Gold, 0));
        GradTri(new Vector2(w / 2 + 20, 32), Gold, new Vector2(w / 2 + 20, 36), Gold, new Vector2(w / 2 + w * 0.22f, 34), Fade(Gold, 0));
    }

    public static void Dim() => Gfx.DrawRectangle(0, 0, 16, 16, Color.Black);

    public static void ComboFrame()
    {
        const float w = 96, h = 640;
        ClearTo(C(120, 90, 40));
        RoundRect(0, 0, w, h, 40, C(60, 40, 20));
        RoundRectGradient(4, 4, w - 8, h - 8, 36, C(244, 200, 110), C(168, 116, 44));
        RoundRect(12, 12, w - 24, h - 24, 30, C(20, 18, 40));
        RoundRect(12, 12, w - 24, h - 24, 30, Fade(C(10, 8, 24), 0.6f));
        Line(22, 24, 22, h - 24, 3, Fade(C(255, 255, 255), 0.08f));
        RoundRectLines(12, 12, w - 24, h - 24, 30, 2, Fade(C(80, 56, 20), 0.9f));
        Ellipse(w / 2, 8, 20, 5, 0, Fade(C(255, 255, 255), 0.35f));
    }

    /// <summary>
    /// Both states share the same 56x40 body, 4 px in from the edge, so a segment keeps its size
    /// when it lights; only the lit one fills that margin, with a faint glow.
    /// </summary>
    public static void Segment(bool on)
    {
        const float w = 64, h = 48;
        if (on)
        {
            ClearTo(C(255, 170, 40));
            RoundRect(0, 0, w, h, 12, Fade(C(255, 170, 40), 0.35f));
            RoundRectGradient(4, 4, w - 8, h - 8, 9, C(255, 228, 120), C(244, 124, 24));
            RoundRect(9, 7, w - 18, 12, 6, Fade(C(255, 255, 255), 0.5f));
            RoundRectLines(4, 4, w - 8, h - 8, 9, 2, C(255, 246, 200));
        }
        else
        {
            ClearTo(C(40, 44, 70));
            RoundRectGradient(4, 4, w - 8, h - 8, 9, C(34, 36, 62), C(56, 60, 92));
            RoundRectLines(4, 4, w - 8, h - 8, 9, 2, C(78, 84, 118));
        }
    }

    public static void Slot()
    {
        const float w = 256, h = 358;
        var wh = C(255, 255, 255);
        ClearTo(wh);
        RoundRect(2, 2, w - 4, h - 4, 20, Fade(wh, 0.1f));
        RoundRectLines(4, 4, w - 8, h - 8, 18, 5, Fade(wh, 0.55f));
        // Dashed inner line.
        const float x0 = 18, y0 = 18, x1 = w - 18, y1 = h - 18;
        // Dashes of 10 px alternate with gaps of 10 px. Across, they start at x = 32, 52 and so on
        // to 212, ten in all, so the last ends at 222, short of the side line at 238.
        for (float x = x0 + 14; x < x1 - 14; x += 20) Line(x, y0, x + 10, y0, 2.5f, Fade(wh, 0.35f));
        for (float x = x0 + 14; x < x1 - 14; x += 20) Line(x, y1, x + 10, y1, 2.5f, Fade(wh, 0.35f));
        for (float y = y0 + 14; y < y1 - 14; y += 20) Line(x0, y, x0, y + 10, 2.5f, Fade(wh, 0.35f));
        for (float y = y0 + 14; y < y1 - 14; y += 20) Line(x1, y, x1, y + 10, 2.5f, Fade(wh, 0.35f));
        // Fade multiplies the alpha a colour already has, so a translucent body colour makes the
        // lantern's candle light and ribs faint too.
        LanternShape.Draw(w / 2, h / 2, 90, Fade(wh, 0.22f), Fade(wh, 0.3f));
    }

    /// <summary>A white rounded frame for a 16:9 picture (tinted where used): the picture fills the middle 300x168.</summary>
    public static void FrameWide()
    {
        ClearTo(C(255, 255, 255));
        RoundRect(0, 0, 320, 180, 14, C(255, 255, 255));
        // With normal blending a shape of alpha 0 would change nothing; in erase mode it replaces
        // the white and opens the window.
        EraseBegin();
        RoundRect(10, 10, 300, 160, 6, Fade(C(255, 255, 255), 0));
        EraseEnd();
    }

    /// <summary>A white ring that marks a round choice (tinted where used).</summary>
    public static void Ring() => Paint.Ring(64, 64, 54, 63, C(255, 255, 255));

    /// <summary>The card sits in the middle 256x358 of 288x390; the glow spreads 16 px round it.</summary>
    public static void Highlight()
    {
        var g = C(255, 214, 100);
        ClearTo(g);
        for (int i = 16; i >= 1; i--)
        {
            // k falls from 1 at the outermost ring to 1/16 beside the card, so the opacity climbs
            // from 0.03 to about 0.29, fastest near the card.
            float k = i / 16f;
            RoundRectLines(16 - i, 16 - i, 256 + 2 * i, 358 + 2 * i, 20 + i, 2.2f, Fade(g, 0.3f * (1 - k) * (1 - k) + 0.03f));
        }
        RoundRectLines(13, 13, 262, 364, 22, 5, Fade(C(255, 236, 170), 0.95f));
        RoundRectLines(15, 15, 258, 360, 20, 1.5f, C(255, 255, 240));
    }

    public static void Shadow()
    {
        ClearTo(C(0, 0, 0));
        for (int i = 0; i < 16; i++)
        {
            // Each filled layer is smaller than the one before, so their darkness adds up inwards:
            // one layer of 4.5% at the rim, all sixteen, about half black, in the middle. The
            // extra 4 in y drops the shadow below the card.
            float grow = 16 - i;
            RoundRect(16 - grow, 16 - grow + 4, 256 + 2 * grow, 358 + 2 * grow, 20 + grow, Fade(C(0, 0, 0), 0.045f));
        }
        RoundRect(16, 20, 256, 358, 20, Fade(C(0, 0, 0), 0.2f));
    }
}
