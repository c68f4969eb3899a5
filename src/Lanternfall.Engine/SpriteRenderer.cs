using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Draws a picture, named by key, centred on its object.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Key of the picture, e.g. "cards/0/27"; null or empty draws nothing.</summary>
    public string? Sprite;
    /// <summary>Size of the picture in world units at scale 1.</summary>
    public Vector2 Size = Vector2.One;
    public bool FlipX;
}
