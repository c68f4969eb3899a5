using System.Globalization;
using Raylib_cs;

namespace Lanternfall.Desktop;

/// <summary>
/// The window a command line asks for, seen at a glance, so the window can open while the command line is read in
/// full on a worker (reading it takes longer than it seems, the first time in a process). Only size and fullscreen
/// matter here; the full reading decides everything, and <see cref="Correct"/> mends the window where the glance was off.
/// </summary>
public sealed record WindowRequest(int Width, int Height, bool Fullscreen)
{
    // Asked for help or the version, or given a file of arguments: the command line is read before any window opens.
    private static readonly string[] ReadFirst = ["--help", "-h", "-?", "/h", "/?", "--version"];

    /// <summary>The window asked for, or null when the command line must be read before a window may open.</summary>
    public static WindowRequest? Scan(IReadOnlyList<string> args)
    {
        var request = new WindowRequest(1280, 720, false);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (ReadFirst.Contains(arg) || arg.StartsWith('@')) return null;
            if (arg == "--fullscreen") request = request with { Fullscreen = true };
            var size = arg == "--size" && i + 1 < args.Count ? args[i + 1]
                : arg.StartsWith("--size=", StringComparison.Ordinal) || arg.StartsWith("--size:", StringComparison.Ordinal) ? arg[7..] : null;
            if (size != null && Size(size) is var (w, h)) request = request with { Width = w, Height = h };
        }
        return request;
    }

    private static (int, int)? Size(string text)
    {
        var wh = text.Split('x');
        return wh.Length == 2 && int.TryParse(wh[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(wh[1], CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Gives the open window what the options, read in full, ask for, where the glance saw otherwise.</summary>
    public void Correct(Options options)
    {
        if (options.Fullscreen != Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (!options.Fullscreen && (options.Width, options.Height) != (Width, Height)) Raylib.SetWindowSize(options.Width, options.Height);
    }
}
