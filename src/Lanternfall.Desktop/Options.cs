namespace Lanternfall.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record Options(string? Screenshot, int Frames, string? Scene, bool Fullscreen, bool ReportTiming, bool Help, string? Error)
{
    public const string Usage = """
        Lanternfall — a peaks solitaire game.

        Usage: Lanternfall.Desktop [options]

          --screenshot FILE   save a PNG of the window after the frames given by --frames, then exit
          --frames N          frames to run before the screenshot (or before exiting); default 120
          --scene NAME        start on this scene instead of the first one
          --fullscreen        start fullscreen (F11 or Alt+Enter toggles it while playing)
          --report-timing     print start-up and frame times when the game ends
          --help              show this text
        """;

    public static Options Parse(string[] args)
    {
        string? screenshot = null, scene = null, error = null;
        int frames = 0;
        bool fullscreen = false, timing = false, help = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot": screenshot = Next() ?? Fail(ref error, "--screenshot needs a file name"); break;
                case "--frames":
                    if (!int.TryParse(Next(), out frames) || frames < 1) error ??= "--frames needs a positive number";
                    break;
                case "--scene": scene = Next() ?? Fail(ref error, "--scene needs a name"); break;
                case "--fullscreen": fullscreen = true; break;
                case "--report-timing": timing = true; break;
                case "--help" or "-h" or "-?": help = true; break;
                default: error ??= $"Unknown option: {a}"; break;
            }
        }
        if (screenshot != null && frames == 0) frames = 120;
        return new Options(screenshot, frames, scene, fullscreen, timing, help, error);
    }

    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }
}
