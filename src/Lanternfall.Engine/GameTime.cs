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

    /// <summary>The scaled time of a frame <paramref name="dt"/> long, as the next one will have it.</summary>
    public float DeltaFor(float dt) => dt * TimeScale;

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = DeltaFor(dt);
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
