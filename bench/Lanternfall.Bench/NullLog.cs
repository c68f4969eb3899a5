using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>Counts log lines without keeping them, so logging costs the game what it costs it, no more.</summary>
public sealed class NullLog : ILog
{
    public int Lines { get; private set; }

    public void Log(string line) => Lines++;
}
