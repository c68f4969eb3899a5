namespace Lanternfall.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record Options(string? Screenshot, int Frames, string? Scene, bool Fullscreen, bool ReportTiming, bool Help, string? Error, string? Input = null, int Width = 1280, int Height = 720, bool AutoPlay = false)
{
    public const string Usage = """
        Lanternfall — a peaks solitaire game.

        Usage: Lanternfall.Desktop [options]

          --screenshot FILE   save a PNG of the window after the frames given by --frames, then exit
          --frames N          frames to run before the screenshot (or before exiting); default 120
          --scene NAME        start on this scene instead of the first one
          --fullscreen        start fullscreen (F11 or Alt+Enter toggles it while playing)
          --report-timing     print start-up and frame times when the game ends
          --size WxH          window size in pixels (default 1280x720)
          --autoplay          let the computer play, round after round (a demo)
          --input SCRIPT      scripted input: "FRAME:key:NAME;FRAME:tap:X,Y" (keys such as Space, Escape, Z; X,Y in world units)
          --help              show this text
        """;

    public static Options Parse(string[] args)
    {
        string? screenshot = null, scene = null, error = null, input = null;
        int width = 1280, height = 720;
        int frames = 0;
        bool fullscreen = false, timing = false, help = false, autoplay = false;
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
                case "--autoplay": autoplay = true; break;
                case "--input": input = Next() ?? Fail(ref error, "--input needs a script"); break;
                case "--size":
                    var wh = (Next() ?? "").Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height) || width < 320 || height < 240)
                    {
                        error ??= "--size needs WIDTHxHEIGHT, at least 320x240";
                    }
                    break;
                case "--report-timing": timing = true; break;
                case "--help" or "-h" or "-?": help = true; break;
                default: error ??= $"Unknown option: {a}"; break;
            }
        }
        if (screenshot != null && frames == 0) frames = 120;
        return new Options(screenshot, frames, scene, fullscreen, timing, help, error, input, width, height, autoplay);
    }

    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }
}
