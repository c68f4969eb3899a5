namespace Lanternfall.Engine;

/// <summary>Everything the game reaches outside itself through, one service per kind.</summary>
public sealed class PlatformServices
{
    public required ISettingsStore Settings { get; init; }
    public required IAudio Audio { get; init; }
    public required IDevice Device { get; init; }
    public required IRandom Random { get; init; }
    public required ILog Log { get; init; }
    public ICrashReporter CrashReporter { get; init; } = new NoCrashReporter();
}
