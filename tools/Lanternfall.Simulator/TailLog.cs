using Lanternfall.Engine;

namespace Lanternfall.Simulator;

/// <summary>Keeps the last log lines so a stuck run can say what the game was doing.</summary>
public sealed class TailLog : ILog
{
    private readonly Queue<string> _lines = new();

    public int Count { get; private set; }

    public void Log(string line)
    {
        Count++;
        if (_lines.Count == 20) _lines.Dequeue();
        _lines.Enqueue(line);
    }

    public IEnumerable<string> Lines => _lines;
}
