using System.Diagnostics;

namespace Lanternfall.Desktop.Tests;

/// <summary>Runs the real game in a window for a few frames and checks that it drew something.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-smoke-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_game_window_opens_draws_and_saves_a_screenshot()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");

        Directory.CreateDirectory(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        var (exit, output) = RunGame(launcher!, "--screenshot", shot, "--frames", "45");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 10_000, $"The screenshot is only {bytes.Length} bytes");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (exit, output) = RunGame(null, "--help");
        Assert.Equal(0, exit);
        Assert.Contains("--screenshot <FILE>", output);
        Assert.Contains("--frames <N>", output);
    }

    private (int Exit, string Output) RunGame(string? launcher, params string[] args)
    {
        var start = new ProcessStartInfo(launcher ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (launcher != null)
        {
            start.ArgumentList.Add("-a");
            // Start the free-display search at a random number: runs started at once elsewhere would all try :99 first.
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(GameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        // The player's own settings and log stay untouched.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_folder, "cache");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string GameAssembly() => Path.Combine(AppContext.BaseDirectory, "Lanternfall.Desktop.dll");

    private static string? DisplayLauncher()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, "xvfb-run")).FirstOrDefault(File.Exists);
        return onPath;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
