using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Server.Tests.Social;

/// <summary>The mouse button held and moved, as the desktop host reports it: down taps, moves drag, up releases; a frame each.</summary>
public sealed partial class GameAtTheServer
{
    public Vector2 PixelOf(Vector2 world) => Game.Camera.WorldToScreen(world, Game.Screen);

    public SceneObject? PointerDown(Vector2 pixel)
    {
        Acts();
        var world = Game.Camera.ScreenToWorld(pixel, Game.Screen);
        if (!Game.InView(world)) throw new InvalidOperationException($"{pixel} is off the screen");
        Game.PressAt(world);
        var hit = Game.TapAt(world);
        Game.Frame(Dt);
        return hit;
    }

    public void PointerMove(Vector2 pixel)
    {
        Acts();
        Game.DragTo(Game.Camera.ScreenToWorld(pixel, Game.Screen));
        Game.Frame(Dt);
    }

    public void PointerUp(Vector2 pixel)
    {
        Acts();
        Game.ReleaseAt(Game.Camera.ScreenToWorld(pixel, Game.Screen));
        Game.Frame(Dt);
    }

    /// <summary>Every part of a list row lies on its row's band, not where the template was first built.</summary>
    public static void AssertPartsOnRow(SceneObject row, float halfHeight)
    {
        foreach (var part in row.Children)
            Assert.InRange(MathF.Abs(part.Position.Y - row.Position.Y), 0f, halfHeight);
    }

    /// <summary>Presses at a pixel, moves the pointer by each offset in turn (screen pixels, down positive), then lets go.</summary>
    public SceneObject? Drag(Vector2 pixel, params float[] moves)
    {
        var hit = PointerDown(pixel);
        foreach (var dy in moves)
        {
            pixel += new Vector2(0, dy);
            PointerMove(pixel);
        }
        PointerUp(pixel);
        return hit;
    }
}
