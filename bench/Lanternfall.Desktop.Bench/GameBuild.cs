using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Bench;

/// <summary>
/// The game as a player gets it: published for this machine as its project publishes it (compiled ahead of time), so
/// start-up times and memory count no compiling that a shipped build would not do.
/// </summary>
public static class GameBuild
{
    /// <summary>
    /// Publishes the repository's desktop game into the bench's own folder; the path of what starts it (a native
    /// executable, or a dll that dotnet runs), or null (said why).
    /// </summary>
    public static string? Publish(string repository)
    {
        var output = Path.Combine(AppContext.BaseDirectory, "game");
        // A folder left by an earlier publish of another kind would leave its dll beside a native build.
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "publish", Path.Combine(repository, "src", "Lanternfall.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "-o", output, "-nologo", "-v", "q",
        })
        {
            start.ArgumentList.Add(a);
        }
        Console.WriteLine($"publishing the game (Release, {RuntimeInformation.RuntimeIdentifier}, as its project publishes) into {output} ...");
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
        var dll = Path.Combine(output, "Lanternfall.Desktop.dll");
        return File.Exists(dll) ? dll : Path.Combine(output, "Lanternfall.Desktop");
    }

    /// <summary>What xvfb-run starts for the game's entry: dotnet and the dll, or the native executable itself.</summary>
    public static IEnumerable<string> Launch(string entry) =>
        entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ["dotnet", entry] : [entry];
}
