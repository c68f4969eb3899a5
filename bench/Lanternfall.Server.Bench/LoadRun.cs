/*
 * Drives a request delegate from a fixed number of parallel workers and turns the timings into one
 * table row. RunAsync runs the same phase twice over one HttpClient, first as warm-up with the
 * result thrown away, then for the figures it returns. Each worker writes latencies to a list of
 * its own and shares only the error counter, so the lists need no lock and are merged once all
 * workers have ended.
 */
using System.Diagnostics;

namespace Lanternfall.Server.Bench;

/// <summary>What one load run measured.</summary>
/// <remarks>
/// The processor time and the bytes allocated per request (of the whole process, load generator included) move less
/// than the rate when other work shares the machine, so they tell two versions apart where the rate cannot.
/// </remarks>
internal sealed record LoadResult(string Name, long Requests, long Errors, double Seconds, double P50Ms, double P99Ms, double CpuSeconds, long AllocatedBytes)
{
    public double PerSecond => Requests / Seconds;

    public double CpuMicrosecondsPerRequest => Requests == 0 ? 0 : CpuSeconds * 1e6 / Requests;

    public double KilobytesPerRequest => Requests == 0 ? 0 : AllocatedBytes / 1024.0 / Requests;

    /// <summary>
    /// The column widths here and in Rule mirror the format widths in ToString; change them
    /// together or the table falls out of line.
    /// </summary>
    public const string Header = "| Run                                                |  Requests/s | p50 ms   | p99 ms   | Errors | CPU µs/req | KB/req |";
    public const string Rule = "|----------------------------------------------------|------------:|---------:|---------:|-------:|-----------:|-------:|";

    public override string ToString() =>
        $"| {Name,-50} | {PerSecond,10:N0} | {P50Ms,8:0.00} | {P99Ms,8:0.00} | {Errors,6} | {CpuMicrosecondsPerRequest,10:N0} | {KilobytesPerRequest,6:0.0} |";
}

/// <summary>
/// A fixed number of connections, each sending its next request as soon as the previous answer is in,
/// for a bounded time (closed loop, like wrk). Only 127.0.0.1 is ever addressed.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// The delegate receives its worker's index, from 0 to connections - 1, and returns false for a
    /// failed request. The request cap applies to each worker in each phase.
    /// </summary>
    public static async Task<LoadResult> RunAsync(string name, int connections, TimeSpan duration,
        Func<int, HttpClient, Task<bool>> request, Uri baseAddress, TimeSpan? warmUp = null, long maxRequestsPerConnection = 10_000_000)
    {
        if (!baseAddress.IsLoopback)
            throw new InvalidOperationException("the load run only addresses the loopback interface");
        // One connection per worker keeps requests from queueing in the client, and the infinite
        // lifetime avoids reconnects in the middle of a measurement.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };

        var warm = warmUp ?? TimeSpan.FromSeconds(2);
        // A warm-up of zero sends nothing, because the deadline has already been reached at the
        // first check.
        await Phase(warm, record: false);
        return await Phase(duration, record: true);

        async Task<LoadResult> Phase(TimeSpan length, bool record)
        {
            var latencies = new List<long>[connections];
            var errors = 0L;
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var started = Stopwatch.GetTimestamp();
            // The deadline is checked only before a request is sent. One in flight may finish
            // later, which is why the rate uses the measured seconds and not the requested length.
            var end = started + (long)(length.TotalSeconds * Stopwatch.Frequency);
            var workers = Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
            {
                var mine = latencies[c] = new List<long>(record ? 100_000 : 0);
                for (long i = 0; i < maxRequestsPerConnection && Stopwatch.GetTimestamp() < end; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    bool ok;
                    // These two exception types count as a failed request; another type ends the
                    // worker and surfaces from WhenAll.
                    try { ok = await request(c, http); }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { ok = false; }
                    // Failed requests are timed too, so Requests and the percentiles include them.
                    mine.Add(Stopwatch.GetTimestamp() - t0);
                    if (!ok) Interlocked.Increment(ref errors);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // Process caches its figures, so without Refresh the second processor time could be
            // the old reading.
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var all = latencies.SelectMany(l => l).Order().ToArray();
            // Picks a sample by rank from the sorted ticks and converts it to milliseconds: with
            // 50 samples p50 takes index 25 and p99 takes index 49, the last. Min keeps the index
            // in range for p = 1.
            double Percentile(double p) => all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, p * all.Length)] * 1000.0 / Stopwatch.Frequency;
            return new LoadResult(name, all.Length, errors, seconds, Percentile(0.50), Percentile(0.99), cpu, allocated);
        }
    }
}
