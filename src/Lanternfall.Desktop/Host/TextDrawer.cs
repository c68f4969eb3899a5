/*
 * Turns a label into placed lines of text: Draw paints them and Bounds gives the rectangle they
 * cover. Both get the pixel size from the label's font size, ppu and vertical world scale, then
 * take lines and widths from LayoutFor, which wraps and measures on a cache miss. Widths are kept
 * per unit of font size, so a change of scale or ppu needs no new measuring. Draw and Bounds
 * repeat the same placing arithmetic, so a change to one must be made in the other.
 */
using System.Numerics;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>Draws text labels with the game's font, aligned on the label's object, wrapped when asked.</summary>
public sealed class TextDrawer
{
    /// <summary>
    /// A fraction of the font size, used alike in measuring and drawing, so measured widths hold at
    /// any size.
    /// </summary>
    private const float Spacing = 0.02f;
    private readonly Font _font;
    private readonly Dictionary<TextLabel, Layout> _layouts = new(ReferenceEqualityComparer.Instance);

    public TextDrawer(Font font) => _font = font;

    /// <summary>The atlas every label is drawn from.</summary>
    public Texture2D Atlas => _font.Texture;

    public void Draw(TextLabel label, Vector2 centre, float ppu)
    {
        if (label.Text.Length == 0) return;
        var scale = label.Object.WorldScale;
        // Abs keeps a vertically flipped label's size positive; horizontal scale plays no part.
        var size = label.FontSize * ppu * MathF.Abs(scale.Y);
        if (size < 1f) return;
        var layout = LayoutFor(label);
        var lineHeight = size * 1.15f;
        // Top-aligned text centres its first line on centre.Y and grows downwards; other text
        // centres the whole block. At size 20 a line is 23 high, so three lines around 100 start
        // at 65.5, or at 88.5 when top-aligned.
        var top = centre.Y - lineHeight * (label.TopAligned ? 1 : layout.Lines.Length) / 2f;
        var colour = SceneRenderer.ToRaylib(label.Color);
        // Scaled from the label's own alpha, so the shadow fades along with the text.
        var shadow = new Raylib_cs.Color(0, 0, 0, (int)(colour.A * 0.55f));
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            var width = layout.Widths[i] * size;
            var x = label.Alignment switch
            {
                TextAlignment.Left => centre.X,
                TextAlignment.Right => centre.X - width,
                _ => centre.X - width / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2f));
            if (label.Shadow) Raylib.DrawTextEx(_font, line, at + new Vector2(0, MathF.Max(1f, size * 0.06f)), size, Spacing * size, shadow);
            Raylib.DrawTextEx(_font, line, at, size, Spacing * size, colour);
        }
    }

    /// <summary>Where <see cref="Draw"/> puts the label's ink, shadow included, with room for glyphs that overhang.</summary>
    public ScreenRect Bounds(TextLabel label, Vector2 centre, float ppu)
    {
        if (label.Text.Length == 0) return default;
        var size = label.FontSize * ppu * MathF.Abs(label.Object.WorldScale.Y);
        if (size < 1f) return default;
        var layout = LayoutFor(label);
        var lineHeight = size * 1.15f;
        var top = centre.Y - lineHeight * (label.TopAligned ? 1 : layout.Lines.Length) / 2f;
        var widest = 0f;
        foreach (var w in layout.Widths) widest = MathF.Max(widest, w * size);
        var left = label.Alignment switch
        {
            TextAlignment.Left => centre.X,
            TextAlignment.Right => centre.X - widest,
            _ => centre.X - widest / 2f,
        };
        // At size 20 this is 7 pixels a side, which also covers the rounding of positions in Draw.
        var slack = size * 0.25f + 2f;
        var shadow = label.Shadow ? MathF.Max(1f, size * 0.06f) : 0f;
        return ScreenRect.FromEdges(left - slack, top - slack, left + widest + slack, top + layout.Lines.Length * lineHeight + shadow + slack);
    }

    /// <summary>Lines and their widths per unit of font size, measured again only when the text changes.</summary>
    private Layout LayoutFor(TextLabel label)
    {
        // Text is compared by reference, which is quick; an equal but new string just costs
        // another measuring.
        if (_layouts.TryGetValue(label, out var cached) && ReferenceEquals(cached.Text, label.Text) && cached.WrapWidth == label.WrapWidth && cached.FontSize == label.FontSize)
        {
            return cached;
        }
        if (_layouts.Count > 2048) _layouts.Clear();
        // Dividing gives the units Measure returns. Both callers have returned by now if FontSize
        // is zero.
        var lines = Wrap(label.Text, label.WrapWidth / label.FontSize);
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++) widths[i] = Measure(lines[i]);
        var layout = new Layout(label.Text, label.WrapWidth, label.FontSize, lines, widths);
        _layouts[label] = layout;
        return layout;
    }

    /// <summary>Width of a line in units of its font size.</summary>
    private float Measure(string line) =>
        // Without a font (nothing drawn, as in a test) a generous estimate keeps the layout's bounds usable.
        _font.GlyphCount == 0 ? line.Length * 0.7f : Raylib.MeasureTextEx(_font, line, 100f, Spacing * 100f).X / 100f;

    private string[] Wrap(string text, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0 || Measure(paragraph) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the limit is not split but overhangs on its own line; the
                // length test stops an empty line going before it. With a limit of 5 and 0.7 per
                // character, "red lantern" (7.7) becomes "red" and "lantern" (4.9).
                if (line.Length > 0 && Measure(candidate) > maxWidth)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    /// <summary>
    /// The first three values are the inputs a cached layout is checked against; Widths runs
    /// parallel to Lines.
    /// </summary>
    private sealed record Layout(string Text, float WrapWidth, float FontSize, string[] Lines, float[] Widths);
}
