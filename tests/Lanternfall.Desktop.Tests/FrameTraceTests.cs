namespace Lanternfall.Desktop.Tests;

/// <summary>The frame trace a slow frame is hunted with: the real game under a virtual screen, on a first start.</summary>
public sealed class FrameTraceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-trace-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void A_traced_run_writes_every_frame_and_what_ran_beside_it()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");
        Directory.CreateDirectory(_folder);
        var trace = Path.Combine(_folder, "trace-{pid}.txt");
        var start = GameProcess.Start(_folder, launcher, GameProcess.GameAssembly, "--scene", "GameScene", "--frames", "40", "--report-timing");
        start.Environment["LANTERNFALL_FRAME_TRACE"] = trace;

        var (exit, output) = GameProcess.Run(start, TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, $"The game ended with {exit}: {output}");
        var written = Assert.Single(Directory.GetFiles(_folder, "trace-*.txt"));
        Assert.DoesNotContain("{pid}", written, StringComparison.Ordinal);
        var lines = File.ReadAllLines(written);
        var frames = lines.SkipWhile(l => l != "# frames: index start-ms ms").Skip(1).TakeWhile(l => !l.StartsWith('#')).ToList();
        Assert.Equal(40, frames.Count);
        Assert.StartsWith("frame 39 ", frames[^1], StringComparison.Ordinal);
        // The slowest frames come first, each with what overlapped it; a first start paints the table on workers.
        Assert.Equal("# slowest frames (after the first 10), with what ran during them", lines[0]);
        Assert.Contains(lines, l => l.Contains("painted backgrounds/0 on all cores", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" draw", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
