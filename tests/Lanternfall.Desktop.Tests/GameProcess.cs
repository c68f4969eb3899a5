using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Desktop.Tests;

/// <summary>The real game (or this test assembly) as its own process, with config, data and cache in a folder of the test's own.</summary>
internal static class GameProcess
{
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Lanternfall.Desktop.dll");

    /// <summary>xvfb-run when it is on the path (Linux only), for a virtual screen; null otherwise.</summary>
    public static string? VirtualScreen() => !OperatingSystem.IsLinux() ? null
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(dir => Path.Combine(dir, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>
    /// The game (dotnet running an assembly, or a published native executable) under the virtual screen when one is
    /// given; the player's own settings and log stay untouched.
    /// </summary>
    public static ProcessStartInfo Start(string folder, string? screen, string assembly, params string[] args)
    {
        var managed = assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(screen ?? (managed ? "dotnet" : assembly)) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (screen != null)
        {
            // A free display looked for from a random number, so runs started at once elsewhere do not all try :99 first.
            // -noreset: otherwise the server resets when the game disconnects and signals xvfb-run, which can then fail
            // its own clean-up (exit 5) when the game has exited at once, as after a bad command line.
            foreach (var a in new[] { "-a", "-n", Random.Shared.Next(100, 30000).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24 -noreset" }) start.ArgumentList.Add(a);
        }
        // Under the virtual screen xvfb-run starts what would otherwise be started itself.
        if (screen != null) start.ArgumentList.Add(managed ? "dotnet" : assembly);
        if (managed) start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        return start;
    }

    /// <summary>The exit code and all the process wrote; -1 and "timed out" when it ran past the limit.</summary>
    public static (int Exit, string Output) Run(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
