using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The game as a player gets it: src/Lanternfall.Desktop published for this machine, once per test run, with its own
/// intermediate folders so the repository's builds are not touched.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-published-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<(string? Path, string Log)> _published;

    public PublishedGame() => _published = new Lazy<(string?, string)>(Publish);

    /// <summary>The published game's entry (its native executable, or its dll when it is not compiled ahead of time), or null.</summary>
    public string? Entry => _published.Value.Path;

    /// <summary>What dotnet publish wrote, for a failure's message.</summary>
    public string Log => _published.Value.Log;

    private (string?, string) Publish()
    {
        var repository = Repository();
        if (repository == null) return (null, "the repository (Lanternfall.slnx) was not found above " + AppContext.BaseDirectory);
        var output = Path.Combine(_folder, "game");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "publish", Path.Combine(repository, "src", "Lanternfall.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "--artifacts-path", Path.Combine(_folder, "artifacts"), "-o", output, "-nologo", "-v", "q",
        })
        {
            start.ArgumentList.Add(a);
        }
        var (exit, log) = GameProcess.Run(start, TimeSpan.FromMinutes(15));
        if (exit != 0) return (null, $"dotnet publish ended with {exit}:\n{log}");
        var native = Path.Combine(output, "Lanternfall.Desktop");
        var dll = Path.Combine(output, "Lanternfall.Desktop.dll");
        return (File.Exists(dll) ? dll : File.Exists(native) ? native : null, log);
    }

    private static string? Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx"))) return dir.FullName;
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
