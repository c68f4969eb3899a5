using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Bench;

/// <summary>
/// The game as a player gets it: published for this machine with its code compiled ahead of time (ReadyToRun), so
/// start-up times count no compiling of the game's own code that a shipped build would not do.
/// </summary>
public static class GameBuild
{
    /// <summary>Publishes the repository's desktop game into the bench's own folder; the path of its dll, or null (said why).</summary>
    public static string? Publish(string repository)
    {
        var output = Path.Combine(AppContext.BaseDirectory, "game");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "publish", Path.Combine(repository, "src", "Lanternfall.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "q",
        })
        {
            start.ArgumentList.Add(a);
        }
        Console.WriteLine($"publishing the game (Release, ReadyToRun, {RuntimeInformation.RuntimeIdentifier}) into {output} ...");
        using var process = Process.Start(start);
        if (process == null) return null;
        var errors = process.StandardError.ReadToEndAsync();
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"`dotnet publish` of the game failed (exit {process.ExitCode}):\n{log}\n{errors.Result}");
            return null;
        }
        return Path.Combine(output, "Lanternfall.Desktop.dll");
    }
}
