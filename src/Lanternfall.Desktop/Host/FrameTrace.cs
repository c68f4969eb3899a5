using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// A timeline of one run for whoever hunts a slow frame: every frame's steps and what ran beside it (uploads,
/// paintings, writes, new drawing kinds, collections), written at exit to the file LANTERNFALL_FRAME_TRACE names
/// ("{pid}" in it becomes the process id). Off unless that is set; then nothing is kept (a per-picture note's text
/// is still made, once per picture, never per frame).
/// </summary>
public static class FrameTrace
{
    private static readonly string? File = Environment.GetEnvironmentVariable("LANTERNFALL_FRAME_TRACE") is { Length: > 0 } f
        ? f.Replace("{pid}", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : null;

    public static readonly bool On = File != null;

    private static readonly ConcurrentQueue<(long At, long Until, string Thread, string What)> Events = new();

    /// <summary>Something that happened at one moment.</summary>
    public static void Note(string what)
    {
        if (!On) return;
        var now = Stopwatch.GetTimestamp();
        Events.Enqueue((now, now, Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture), what));
    }

    /// <summary>Something that ran from <paramref name="since"/> until now.</summary>
    public static void Span(string what, long since)
    {
        if (!On) return;
        Events.Enqueue((since, Stopwatch.GetTimestamp(), Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture), what));
    }

    /// <summary>The process's resident memory now, from /proc (0 where there is none).</summary>
    public static double ResidentMb()
    {
        try
        {
            var pages = System.IO.File.ReadAllText("/proc/self/statm").Split(' ')[1];
            return long.Parse(pages, CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1048576.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Writes the timeline (ms since the first event) and the slowest frames with what overlapped them.</summary>
    public static void Write(IReadOnlyList<(long Start, long End)> frames)
    {
        if (File == null) return;
        var all = Events.OrderBy(e => e.At).ToList();
        var origin = all.Count > 0 ? Math.Min(all[0].At, frames.Count > 0 ? frames[0].Start : long.MaxValue) : frames.Count > 0 ? frames[0].Start : 0;
        double Ms(long t) => Stopwatch.GetElapsedTime(origin, t).TotalMilliseconds;
        var c = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(File);
        w.WriteLine("# slowest frames (after the first 10), with what ran during them");
        foreach (var (index, (start, end)) in frames.Select((f, i) => (i, f)).Skip(10).OrderByDescending(f => f.Item2.End - f.Item2.Start).Take(15))
        {
            w.WriteLine(string.Create(c, $"frame {index} at {Ms(start):F1} ms took {Ms(end) - Ms(start):F2} ms"));
            foreach (var e in all.Where(e => e.At <= end && e.Until >= start))
            {
                w.WriteLine(string.Create(c, $"    {Ms(e.At),9:F1} {Ms(e.Until) - Ms(e.At),8:F2}  {e.Thread,-10} {e.What}"));
            }
        }
        w.WriteLine("# frames: index start-ms ms");
        for (var i = 0; i < frames.Count; i++) w.WriteLine(string.Create(c, $"frame {i} {Ms(frames[i].Start):F1} {Ms(frames[i].End) - Ms(frames[i].Start):F2}"));
        w.WriteLine("# events: start-ms ms thread what");
        foreach (var e in all) w.WriteLine(string.Create(c, $"{Ms(e.At),9:F1} {Ms(e.Until) - Ms(e.At),8:F2}  {e.Thread,-10} {e.What}"));
    }
}
