using System.Diagnostics;
using Lanternfall.Desktop.Host;

namespace Lanternfall.Desktop.Tests;

public sealed class FrameTimingTests
{
    [Fact]
    public void A_scene_is_marked_shown_at_its_first_complete_frame_and_only_the_first_time_it_loads()
    {
        var timing = new FrameTiming();

        timing.SceneLoaded("Splash");
        timing.FrameDone(Stopwatch.GetTimestamp(), complete: true);
        timing.SceneLoaded("MainMenu");
        timing.FrameDone(Stopwatch.GetTimestamp(), complete: false);
        var beforeComplete = Report(timing);
        timing.FrameDone(Stopwatch.GetTimestamp(), complete: true);
        timing.SceneLoaded("GameScene");
        timing.SceneLoaded("MainMenu");
        timing.FrameDone(Stopwatch.GetTimestamp(), complete: true);
        var report = Report(timing);

        Assert.DoesNotContain("startup-shown-MainMenu-ms", beforeComplete);
        Assert.Single(report.Split('\n'), l => l.StartsWith("startup-shown-Splash-ms ", StringComparison.Ordinal));
        Assert.Single(report.Split('\n'), l => l.StartsWith("startup-shown-MainMenu-ms ", StringComparison.Ordinal));
        // Left before a complete frame of its own: never shown.
        Assert.DoesNotContain("startup-shown-GameScene-ms", report);
    }

    private static string Report(FrameTiming timing)
    {
        var output = new StringWriter();
        timing.Report(output);
        return output.ToString();
    }
}
