namespace Lanternfall.Engine;

public sealed class GameTime
{
    /// <summary>This frame's time, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale = 1f;
    /// <summary>Scaled time since the game began.</summary>
    public double TimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
