using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Support;

/// <summary>
/// Reaches the game as a person does: a tap lands on a screen position and goes, through the camera, to whatever is
/// topmost there; a key goes down for one frame. Frames run with a fixed delta time, so nothing depends on a clock.
/// </summary>
public sealed class Player(GameRuntime game, float dt = TestGame.Dt)
{
    public readonly GameRuntime Game = game;
    public float Dt = dt;

    /// <summary>Presses and taps at a pixel, as the desktop host does on a mouse click, then runs a frame.</summary>
    public SceneObject? TapScreen(Vector2 pixel)
    {
        var world = Game.Camera.ScreenToWorld(pixel, Game.Screen);
        Game.PressAt(world);
        var hit = Game.TapAt(world);
        Step();
        Game.ReleaseAt(world);
        return hit;
    }

    /// <summary>Taps a world point (converted to the pixel under it first, so it must lie on the screen).</summary>
    public SceneObject? TapWorld(Vector2 world)
    {
        if (!Game.InView(world)) throw new InvalidOperationException($"{world} is off the screen; a player cannot tap there");
        return TapScreen(Game.Camera.WorldToScreen(world, Game.Screen));
    }

    /// <summary>Taps where the object's tap area is; true when the object itself got the tap.</summary>
    public bool Tap(SceneObject obj)
    {
        var area = obj.GetComponent<TapArea>() ?? throw new InvalidOperationException($"{obj.Name} takes no taps");
        return TapWorld(area.Centre) == obj;
    }

    public bool Tap(string name) => Tap(Find(name));

    /// <summary>One key down for one frame, then up.</summary>
    public void Press(Key key, bool shift = false)
    {
        Game.Input.Shift = shift;
        Game.Input.Press(key);
        Step();
        Game.Input.Release(key);
        Game.Input.Shift = false;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Frame(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    public SceneObject Find(string name) => Game.Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}");

    /// <summary>Whether an object is shown: active and drawn.</summary>
    public bool Shows(string name) => Game.Scene.Find(name) is { ActiveInHierarchy: true };
}
