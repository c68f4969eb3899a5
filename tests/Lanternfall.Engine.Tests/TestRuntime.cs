namespace Lanternfall.Engine.Tests;

/// <summary>A runtime on fake platform services, as the engine's tests build it: a fixed seed and, unless given, a log nobody reads.</summary>
internal static class TestRuntime
{
    public static GameRuntime Make(ILog? log = null) => new(new PlatformServices
    {
        Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = log ?? new QuietLog(),
    });

    private sealed class QuietLog : ILog
    {
        public void Log(string line) { }
    }
}
