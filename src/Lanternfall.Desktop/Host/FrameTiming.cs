using System.Diagnostics;

namespace Lanternfall.Desktop.Host;

/// <summary>Start-up and frame times, for the benchmark and for anyone curious (--report-timing).</summary>
public sealed class FrameTiming
{
    private readonly List<double> _frameMs = new(4096);
    // Moments as timestamps, turned into time since process start only for the report: asking the system when the
    // process started (and for the local time zone) costs milliseconds the first time, which start-up should not pay.
    private long _firstFrame;
    private long _firstCompleteFrame;
    private bool _firstFrameWhole;
    private readonly List<(string Step, long At)> _marks = new();
    private int _loops;
    private TimeSpan _cpuAtWindowStart;
    private long _windowStart;
    private int _windowLoops, _windowFrames;
    private long _poolItemsAtWindowStart;
    private readonly List<(long Start, long End)> _traced = new();
    private int _gcs;
    private int _incompleteAfterFirst;
    private string? _sceneToShow;
    private readonly HashSet<string> _scenesShown = new();

    /// <summary>Notes how long after process start a start-up step finished; steps on workers may note theirs too.</summary>
    public void Mark(string step)
    {
        var at = Stopwatch.GetTimestamp();
        lock (_marks) _marks.Add((step, at));
    }

    /// <summary>A turn of the loop that stepped the game and drew nothing, the picture on screen being still right.</summary>
    public void Skipped()
    {
        _loops++;
        if (_windowStart != 0) _windowLoops++;
    }

    /// <summary>A scene was loaded: its first complete frame is marked "shown-NAME" (once per scene), so a report says when the menu was up.</summary>
    public void SceneLoaded(string scene) => _sceneToShow = _scenesShown.Add(scene) ? scene : null;

    /// <param name="complete">Whether every picture of the frame was there.</param>
    public void FrameDone(long frameStart, bool complete)
    {
        if (complete && _sceneToShow != null)
        {
            Mark("shown-" + _sceneToShow);
            _sceneToShow = null;
        }
        _loops++;
        if (_windowStart != 0)
        {
            _windowLoops++;
            _windowFrames++;
        }
        if (_firstFrame == 0)
        {
            _firstFrameWhole = complete;
            _firstFrame = Stopwatch.GetTimestamp();
        }
        if (complete && _firstCompleteFrame == 0) _firstCompleteFrame = Stopwatch.GetTimestamp();
        else if (!complete && _firstCompleteFrame != 0) _incompleteAfterFirst++;
        if (_frameMs.Count < 100_000) _frameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        if (FrameTrace.On) Trace(frameStart);
    }

    private void Trace(long frameStart)
    {
        _traced.Add((frameStart, Stopwatch.GetTimestamp()));
        if (_traced.Count % 10 == 1) FrameTrace.Note($"rss {FrameTrace.ResidentMb():F1} MB");
        var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        if (gcs == _gcs) return;
        _gcs = gcs;
        FrameTrace.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms in all"));
    }

    /// <summary>Starts the span the processor time is reported over (the last seconds of a --seconds run).</summary>
    public void StartCpuWindow()
    {
        if (_windowStart != 0) return;
        Mark("cpu-window");
        _windowStart = Stopwatch.GetTimestamp();
        _cpuAtWindowStart = Process.GetCurrentProcess().TotalProcessorTime;
        _poolItemsAtWindowStart = ThreadPool.CompletedWorkItemCount;
    }

    public void Report(TextWriter output)
    {
        var sorted = _frameMs.Skip(Math.Min(10, _frameMs.Count / 2)).OrderBy(x => x).ToArray();
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        var now = Stopwatch.GetTimestamp();
        var nowMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double SinceStart(long at) => nowMs - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
        lock (_marks)
        {
            foreach (var (step, at) in _marks) output.WriteLine($"startup-{step}-ms {SinceStart(at):F1}");
        }
        output.WriteLine(_firstFrame == 0 ? "first-frame-ms " : $"first-frame-ms {SinceStart(_firstFrame):F1}");
        output.WriteLine($"first-complete-frame-ms {(_firstCompleteFrame == 0 ? -1 : SinceStart(_firstCompleteFrame)):F1}");
        // 1 when the very first frame drawn already had every picture.
        output.WriteLine($"first-frame-complete {(_firstFrameWhole ? 1 : 0)}");
        // Frames drawn with a picture missing once one had them all: a card shown blank while its face is read.
        output.WriteLine($"incomplete-frames-after-first {_incompleteAfterFirst}");
        output.WriteLine($"loops {_loops}");
        output.WriteLine($"frames {_frameMs.Count}");
        output.WriteLine($"frame-ms-median {Percentile(0.5):F3}");
        output.WriteLine($"frame-ms-p99 {Percentile(0.99):F3}");
        if (_windowStart != 0)
        {
            var wall = Stopwatch.GetElapsedTime(_windowStart).TotalSeconds;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtWindowStart).TotalSeconds;
            output.WriteLine($"cpu-window-s {wall:F2}");
            output.WriteLine($"cpu-percent {100 * cpu / wall:F2}");
            output.WriteLine($"cpu-window-loops {_windowLoops}");
            output.WriteLine($"cpu-window-frames {_windowFrames}");
            output.WriteLine($"cpu-window-pool-items {ThreadPool.CompletedWorkItemCount - _poolItemsAtWindowStart}");
            output.WriteLine($"timers {Timer.ActiveCount}");
        }
        var gc = GC.GetGCMemoryInfo();
        output.WriteLine($"gc-heap-mb {GC.GetTotalMemory(false) / 1048576.0:F1}");
        output.WriteLine($"gc-committed-mb {gc.TotalCommittedBytes / 1048576.0:F1}");
        output.WriteLine($"peak-working-set-mb {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1}");
        FrameTrace.Write(_traced);
    }
}
