using System.Diagnostics;
using System.Runtime;
using Lanternfall.Desktop.Host;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Plays the music and, while it streams, forces full compacting collections (the large object heap too) with
/// garbage between them, so anything Raylib reads that the collector may move would be moved under it.
/// Exit 0: the music played on; 3: no audio device; 4: the music never started or stopped advancing.
/// </summary>
public static class MusicUnderCompaction
{
    public const string Command = "--music-under-compaction";

    public static int Run(string cacheFolder)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var log = new ConsoleLog();
        // Large arrays made before the music and dropped once it plays leave room below anything it holds.
        var early = new List<byte[]>();
        for (var i = 0; i < 16; i++) early.Add(new byte[4_000_000]);
        using var audio = new RaylibAudio(log, MusicCache.Ensure(cacheFolder, log));
        if (!audio.Ready) return 3;
        audio.PlayLoop(RaylibAudio.MusicClip, 0.3f);
        var started = Stopwatch.StartNew();
        while (audio.MusicSeconds <= 0 && started.Elapsed < TimeSpan.FromSeconds(100))
        {
            audio.Update();
            Thread.Sleep(5);
        }
        if (audio.MusicSeconds <= 0) return 4;

        early.Clear();
        var before = audio.MusicSeconds;
        var garbage = new List<byte[]>();
        for (var round = 0; round < 40; round++)
        {
            // Large arrays freed in between leave holes a compaction slides later objects into.
            for (var i = 0; i < 8; i++) garbage.Add(new byte[(i + 1) * 300_000]);
            garbage.RemoveAll(_ => Random.Shared.Next(2) == 0);
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            for (var frame = 0; frame < 3; frame++)
            {
                audio.Update();
                Thread.Sleep(8);
            }
        }
        GC.KeepAlive(garbage);
        var after = audio.MusicSeconds;
        Console.WriteLine($"music played from {before:F2} s to {after:F2} s");
        return after > before ? 0 : 4;
    }

    private sealed class ConsoleLog : ILog
    {
        public void Log(string line) => Console.Error.WriteLine(line);
    }
}
