/*
 * Runs the host in a process of its own through GameProcess and judges it by exit code and output,
 * since a death by signal inside the test runner would end the runner too. One test starts the
 * game without a display, the other starts this test assembly with the MusicUnderCompaction
 * command on a null audio device. Both keep their files under one folder, which Dispose deletes.
 */
using System.Diagnostics;

namespace Lanternfall.Desktop.Tests;

/// <summary>The two ways the host used to die by a signal instead of ending on its own terms.</summary>
public sealed class HostCrashTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-host-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void Without_a_display_the_game_says_so_and_exits_with_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is an X11 one only on Linux.");
        var start = Start(GameProcess.GameAssembly, "--frames", "5");
        // The child inherits the runner's environment, so either variable left in place could
        // still lead the game to a working display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        var (exit, output) = Run(start);

        Assert.True(exit == 1, $"exit {exit}:\n{output}");
        Assert.Contains("The game window could not be opened", output);
    }

    [SkippableFact]
    public void Music_keeps_playing_through_compacting_collections()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The null audio device is an ALSA one.");
        // A home of its own whose ALSA config gives a null output device, so the music really streams.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var start = Start(Path.Combine(AppContext.BaseDirectory, "Lanternfall.Desktop.Tests.dll"), MusicUnderCompaction.Command, Path.Combine(_folder, "cache"));
        start.Environment["HOME"] = home;

        var (exit, output) = Run(start);

        // MusicUnderCompaction returns 3 when audio is not ready, which says nothing about the
        // music; 4, or -1 after a timeout, fails below.
        Skip.If(exit == 3, "No audio device, not even the null one:\n" + output);
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
    }

    private ProcessStartInfo Start(string assembly, params string[] args) => GameProcess.Start(_folder, null, assembly, args);

    /// <summary>
    /// The limit has to outlast the 100 seconds MusicUnderCompaction may wait for the music to
    /// start, plus its 40 rounds of collections.
    /// </summary>
    private static (int Exit, string Output) Run(ProcessStartInfo start) => GameProcess.Run(start, TimeSpan.FromMinutes(4));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
