using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game;

public static class Motion
{
    /// <summary>How close a flight must come to its target to have landed.</summary>
    public const float Landed = 0.001f;

    /// <summary>Moves straight towards the target by at most maxStep, landing exactly on it when closer.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }

    /// <summary>
    /// One step of a flight paced by steps: the object moves towards the target by at most <paramref name="maxStep"/>.
    /// False when it was already there, the step it lands on.
    /// </summary>
    public static bool Fly(SceneObject obj, Vector2 target, float maxStep)
    {
        var at = obj.Position;
        if (!(Vector2.Distance(at, target) > Landed)) return false;
        obj.Position = MoveTowards(at, target, maxStep);
        return true;
    }

    /// <summary>
    /// How many of the coming steps, at most <paramref name="most"/>, a flight only moves in before the step it lands
    /// on: the same arithmetic as <see cref="Fly"/>, on the object's own position and its way to and from the parent's.
    /// </summary>
    public static int StepsInFlight(SceneObject obj, Vector2 target, float maxStep, int most)
    {
        var local = obj.LocalPosition;
        var steps = 0;
        while (steps < most)
        {
            var at = obj.PositionOf(local);
            if (!(Vector2.Distance(at, target) > Landed)) break;
            local = obj.LocalPositionOf(MoveTowards(at, target, maxStep));
            steps++;
        }
        return steps;
    }

    /// <summary>What <paramref name="steps"/> steps of <see cref="Fly"/> do, none of them the landing.</summary>
    public static void FlyOn(SceneObject obj, Vector2 target, float maxStep, int steps)
    {
        for (var i = 0; i < steps; i++) Fly(obj, target, maxStep);
    }
}
