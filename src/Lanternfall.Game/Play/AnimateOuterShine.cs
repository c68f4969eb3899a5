/*
 * Every update turns the object by a fixed step, whatever the frame time, and moves its alpha by a
 * fifth per second, so 0.9 to 0.5 takes two seconds.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A glow that turns slowly and breathes between about half and nine tenths opacity.</summary>
public sealed class AnimateOuterShine : Behaviour
{
    public float rotationSpeed = -0.015f;
    public float direction = 1f;
    public float alpha = 1f;

    private SpriteRenderer? _renderer;

    public override void Start() => _renderer = GetComponent<SpriteRenderer>();

    public override void Update()
    {
        var r = Object.LocalRotation;
        Object.LocalRotation = r with { Z = r.Z + rotationSpeed };
        alpha += direction * Time.DeltaTime / 5f;
        // Alpha starts at 1, above the range, so the first update sends it down.
        if (alpha < 0.5f || alpha > 0.9f) direction = alpha > 0.9f ? -1f : 1f;
        if (_renderer != null) _renderer.Color = Color.White.WithAlpha(alpha);
    }
}
