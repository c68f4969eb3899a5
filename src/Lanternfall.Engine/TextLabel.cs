namespace Lanternfall.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>A line (or lines) of text centred vertically on its object.</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    /// <summary>Line height in world units.</summary>
    public float FontSize = 1f;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>A soft dark shadow under the text, for text over busy art.</summary>
    public bool Shadow;
    /// <summary>Text wider than this (world units) wraps onto further lines; 0 never wraps.</summary>
    public float WrapWidth;
    /// <summary>The first line is centred on the object and further lines go below it, so a paragraph starts at a fixed place.</summary>
    public bool TopAligned;
}
