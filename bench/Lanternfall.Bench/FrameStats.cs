/*
 * Gathers one tick count and one byte count per frame for a named group and turns them into a
 * fixed-width text row. Add feeds two parallel lists and the running totals; the means,
 * percentiles and Row are worked out from those when asked for. Table puts Header above one Row
 * per group, and a group without frames prints zeros.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanternfall.Bench;

/// <summary>Time and bytes of each measured frame in one group, with the summary a benchmark reports.</summary>
public sealed class FrameStats(string name)
{
    private readonly List<long> _ticks = new(1 << 16);
    private readonly List<long> _bytes = new(1 << 16);

    public string Name { get; } = name;
    public int Count => _ticks.Count;
    public long TotalBytes { get; private set; }
    public int AllocatingFrames { get; private set; }

    public void Add(long ticks, long bytes)
    {
        _ticks.Add(ticks);
        _bytes.Add(bytes);
        TotalBytes += bytes;
        if (bytes > 0) AllocatingFrames++;
    }

    public double MeanMicroseconds => Count == 0 ? 0 : _ticks.Sum() * 1e6 / Stopwatch.Frequency / Count;
    public double MeanBytes => Count == 0 ? 0 : (double)TotalBytes / Count;

    /// <summary>
    /// p is a fraction, not a percentage. Sorts a copy, so _ticks keeps its order of arrival, and
    /// takes index p * n rounded down: 0.5 of 5 frames is index 2, the third smallest. The Min
    /// keeps p = 1 inside the array.
    /// </summary>
    public double PercentileMicroseconds(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ticks.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1e6 / Stopwatch.Frequency;
    }

    public static string Header => "frames                          count   mean µs  median µs  p99 µs   bytes/frame  frames allocating  max bytes";

    public string Row()
    {
        var c = CultureInfo.InvariantCulture;
        var max = Count == 0 ? 0 : _bytes.Max();
        return string.Create(c, $"{Name,-30} {Count,7}  {MeanMicroseconds,8:F2}  {PercentileMicroseconds(0.5),9:F2}  {PercentileMicroseconds(0.99),6:F1}  {MeanBytes,12:F1}  {AllocatingFrames,17}  {max,9}");
    }

    public static string Table(IEnumerable<FrameStats> groups)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Header);
        foreach (var g in groups) sb.AppendLine(g.Row());
        return sb.ToString();
    }
}
