namespace Lanternfall.Engine;

/// <summary>Anything drawn: drawn by <see cref="DrawLayer"/>, then by creation order.</summary>
public abstract class Renderer : Behaviour
{
    public int DrawLayer;
    public Color Color = Color.White;
    /// <summary>Registration order, the tie-breaker between equal layers.</summary>
    public int Order { get; internal set; }

    public bool IsVisible => IsLive && Color.A > 0f;
}
