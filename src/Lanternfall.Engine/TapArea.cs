using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A box that takes taps, presses and drags for the behaviours of its object while enabled.</summary>
public sealed class TapArea : Behaviour
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    /// <summary>Layer used to find the topmost area under the pointer; by default the object's renderer layer.</summary>
    public int? Layer;

    public int EffectiveLayer => Layer ?? Object.GetComponent<Renderer>()?.DrawLayer ?? 0;

    /// <summary>The middle of the box in world units: where a tap on the object lands.</summary>
    public Vector2 Centre => Object.Position + Offset * Object.WorldScale;

    public bool Contains(Vector2 world)
    {
        var scale = Object.WorldScale;
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) / 2f;
        var d = world - Centre;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
