namespace Lanternfall.Engine;

/// <summary>
/// Counting for <see cref="Behaviour.StepsAtRest"/> and <see cref="Behaviour.Rest"/>: a timer's steps are counted one
/// subtraction at a time, as its Updates count them, so a rest ends on the very step stepping would.
/// </summary>
public static class Resting
{
    /// <summary>Steps a timer can count down by <paramref name="deltaTime"/> and stay above <paramref name="floor"/>.</summary>
    public static int StepsAbove(float timer, float deltaTime, int most, float floor = 0f)
    {
        var steps = 0;
        while (steps < most && timer - deltaTime > floor)
        {
            timer -= deltaTime;
            steps++;
        }
        return steps;
    }

    /// <summary>A timer counted down by <paramref name="deltaTime"/> <paramref name="steps"/> times, as as many Updates do.</summary>
    public static float CountDown(float timer, float deltaTime, int steps)
    {
        for (var i = 0; i < steps; i++) timer -= deltaTime;
        return timer;
    }
}
