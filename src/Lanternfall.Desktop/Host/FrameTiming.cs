using System.Diagnostics;

namespace Lanternfall.Desktop.Host;

/// <summary>Start-up and frame times, for the benchmark and for anyone curious (--report-timing).</summary>
public sealed class FrameTiming
{
    private readonly List<double> _frameMs = new(4096);
    private double? _firstFrameMs;
    private readonly List<(string Step, double Ms)> _marks = new();

    /// <summary>Notes how long after process start a start-up step finished.</summary>
    public void Mark(string step) => _marks.Add((step, SinceStart()));

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void FrameDone(long frameStart)
    {
        _firstFrameMs ??= SinceStart();
        if (_frameMs.Count < 100_000) _frameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
    }

    public void Report(TextWriter output)
    {
        var sorted = _frameMs.Skip(Math.Min(10, _frameMs.Count / 2)).OrderBy(x => x).ToArray();
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        foreach (var (step, ms) in _marks) output.WriteLine($"startup-{step}-ms {ms:F1}");
        output.WriteLine($"first-frame-ms {_firstFrameMs:F1}");
        output.WriteLine($"frames {_frameMs.Count}");
        output.WriteLine($"frame-ms-median {Percentile(0.5):F3}");
        output.WriteLine($"frame-ms-p99 {Percentile(0.99):F3}");
        output.WriteLine($"peak-working-set-mb {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1}");
    }
}
