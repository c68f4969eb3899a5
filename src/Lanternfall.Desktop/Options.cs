using Lanternfall.Desktop.Host;

namespace Lanternfall.Desktop;

/// <summary>The command line of the desktop game, read by <see cref="OptionsParser"/>.</summary>
public sealed record Options
{
    /// <summary>Save a PNG of the window after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes. Screenshots step fixed frames.</summary>
    public int Frames { get; init; }

    /// <summary>The scene to start on instead of the first one; always a registered scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Seconds to run before exiting, paced as in play (benchmarks); 0 runs until the window closes.</summary>
    public int Seconds { get; init; }

    public bool Fullscreen { get; init; }
    public bool ReportTiming { get; init; }
    public InputScript Input { get; init; } = InputScript.None;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool AutoPlay { get; init; }

    /// <summary>The studio's backend (https unless on this computer); none starts the embedded one.</summary>
    public Uri? Server { get; init; }

    /// <summary>The data string of the notification that opened the game; the game reads it as its launch data.</summary>
    public string? NotificationData { get; init; }
}
