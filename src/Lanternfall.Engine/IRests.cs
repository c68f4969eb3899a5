namespace Lanternfall.Engine;

/// <summary>
/// A behaviour that can tell, between steps, that its coming Updates would do nothing but count time, and can count
/// several such steps at once. When every live behaviour is at rest (the player thinking, the clock running down),
/// <see cref="GameRuntime.Rest"/> carries the game over those steps in one go, with exactly the state stepping gives.
/// </summary>
public interface IRests
{
    /// <summary>
    /// How many of the coming steps, at most <paramref name="most"/>, its Update would only count time in, as long as
    /// nothing else changes; 0 when the next Update would do more (change a flag, move, make or end something).
    /// </summary>
    int StepsAtRest(int most, float deltaTime);

    /// <summary>Does what <paramref name="steps"/> Updates at rest do, the same arithmetic step by step.</summary>
    void Rest(int steps, float deltaTime) { }

    /// <summary>Steps a timer can count down by <paramref name="deltaTime"/> and stay above <paramref name="floor"/>.</summary>
    static int StepsAbove(float timer, float deltaTime, int most, float floor = 0f)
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
    static float CountDown(float timer, float deltaTime, int steps)
    {
        for (var i = 0; i < steps; i++) timer -= deltaTime;
        return timer;
    }
}
