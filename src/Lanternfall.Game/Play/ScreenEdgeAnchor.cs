using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Keeps an object a fixed distance below the top of the view, so a taller window keeps its bar at the top.</summary>
public sealed class ScreenEdgeAnchor : Behaviour
{
    /// <summary>Distance from the top edge of the view to the object, in world units.</summary>
    public float FromTop = 1.4f;

    public override void Update()
    {
        var top = Game.Camera.Position.Y + Game.Camera.OrthographicSize;
        var p = Object.Position;
        var y = top - FromTop;
        if (p.Y != y) Object.Position = p with { Y = y };
    }

    public override int StepsAtRest(int most, float deltaTime) =>
        Object.Position.Y == Game.Camera.Position.Y + Game.Camera.OrthographicSize - FromTop ? most : 0;
}
