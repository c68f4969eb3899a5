using System.Numerics;

namespace Lanternfall.Game;

public static class Motion
{
    /// <summary>Moves straight towards the target by at most maxStep, landing exactly on it when closer.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }
}
