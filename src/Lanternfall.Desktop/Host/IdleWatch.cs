namespace Lanternfall.Desktop.Host;

/// <summary>
/// Decides when the frame loop may stop turning and wait for the window's events. The game is at rest when, for a
/// while, its steps changed nothing on screen, asked nobody the time, took no input and ran no posted work: then
/// further steps are all alike, and only input, posted work, a picture or a timer the host set can change anything.
/// Anything that reads the time (the round clock, a flight, a pulsing glow) keeps the loop turning.
/// </summary>
public sealed class IdleWatch
{
    /// <summary>Quiet steps before the loop rests: longer than any frame-counted pause the game makes between actions.</summary>
    public const int QuietStepsNeeded = 30;

    private int _quiet;
    private long _reads = -1;

    public bool AtRest => _quiet >= QuietStepsNeeded;

    /// <summary>Takes in one turn of the loop and answers whether the loop may now wait for events.</summary>
    /// <param name="steps">Game steps the turn ran.</param>
    /// <param name="timeReads">The game's count of time reads after them.</param>
    /// <param name="changed">Whether the picture changed (or had to be drawn for any reason).</param>
    /// <param name="busy">Input, posted work, a missing picture or host work still under way.</param>
    public bool Observe(int steps, long timeReads, bool changed, bool busy)
    {
        if (changed || busy || timeReads != _reads) _quiet = 0;
        else _quiet += steps;
        _reads = timeReads;
        return AtRest;
    }

    /// <summary>Something came that the steps did not see (a picture, a resize): turn again before resting.</summary>
    public void Stir() => _quiet = 0;
}
