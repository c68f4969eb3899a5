namespace Lanternfall.Engine;

public sealed class GameTime
{
    private float _deltaTime, _unscaledDeltaTime;
    private double _timeSinceStart;
    private long _frameCount;

    /// <summary>This frame's time, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime
    {
        get
        {
            Reads++;
            return _deltaTime;
        }
    }

    public float UnscaledDeltaTime
    {
        get
        {
            Reads++;
            return _unscaledDeltaTime;
        }
    }

    public float TimeScale = 1f;

    /// <summary>Scaled time since the game began.</summary>
    public double TimeSinceStart
    {
        get
        {
            Reads++;
            return _timeSinceStart;
        }
    }

    public long FrameCount
    {
        get
        {
            Reads++;
            return _frameCount;
        }
    }

    /// <summary>
    /// How often anything asked the time. Steps that ask nothing, take no input and run no posted work cannot differ
    /// from one another, so a host may stop stepping until input or work comes.
    /// </summary>
    public long Reads { get; private set; }

    /// <summary>The scaled time of a frame <paramref name="dt"/> long, as the next one will have it.</summary>
    public float DeltaFor(float dt) => dt * TimeScale;

    internal void Advance(float dt)
    {
        _unscaledDeltaTime = dt;
        _deltaTime = DeltaFor(dt);
        _timeSinceStart += _deltaTime;
        _frameCount++;
    }
}
