/*
 * Reads the command line and hands over to one of two benchmarks, whose return value becomes the
 * process's exit code. With --bare the drawing loop is called directly with its own drawing
 * options; otherwise the driver gets the build to measure, the frame and run counts and the row
 * filter. Options are read left to right, so a repeated one overrides the earlier value, except
 * --only, which adds up. Nothing is measured until the whole line has been read.
 */
using System.Globalization;
using Lanternfall.Desktop.Bench;

const string Usage = """
    Lanternfall desktop benchmark (run by hand; needs xvfb-run):

      dotnet build -c Release src/Lanternfall.Desktop
      dotnet run -c Release --project bench/Lanternfall.Desktop.Bench [-- options]

    It measures the game as a player gets it: it first publishes src/Lanternfall.Desktop itself (Release, for this
    machine, as the project publishes: compiled ahead of time, into its own folder `game/` beside the bench), unless
    --game names a build to measure instead.
    Runs, in one go and each under `xvfb-run -a`: a bare Raylib-cs loop at 1280x720 that draws as many textured
    quads and labels as the game scene (with vsync off, and again with the vsync hint the game sets); the game on its
    game scene with an empty cache (first start ever) and again with the cache its first start left, both with a
    null ALSA sound device so the music is made and streamed; the game with --autoplay so cards fly and labels float;
    and the game left alone for 10 s on the main menu, on a paused round and on a settled board. The game gets its
    own config, data and cache folders (consent given) under a temp folder. Prints the time from process start to the
    first complete frame (no picture missing), median and p99 frame time, peak working set, processor use while
    idle, and each against its target and against the bare loop of the same run (under a virtual screen the bare
    loop's own first frame takes a good part of the game's). The only yardsticks are the bare loop and the targets.

      --frames N    frames per run (default 600)
      --runs N      runs of each, the median kept (default 1)
      --game PATH   measure this build instead of publishing one: a native Lanternfall.Desktop, or a Lanternfall.Desktop.dll
                    that dotnet runs (e.g. the plain Release build, src/Lanternfall.Desktop/bin/Release/net10.0/
                    Lanternfall.Desktop.dll, which compiles its code as it runs)
      --only TEXT   run only the rows whose name contains TEXT (repeatable), beside the bare loop; a warm-cache row
                    brings the cold-cache run that fills its cache. E.g. the warm first frame five times, in about a
                    minute: --only warm --runs 5

    To see what made a frame slow: with LANTERNFALL_FRAME_TRACE=/tmp/trace-{pid}.txt in the environment each game run
    writes its timeline there (each frame's steps, and what ran beside it: uploads, paintings, writes, collections).

    The bare loop alone: --bare [--frames N] [--sprites N] [--labels N] [--shadows N] [--vsync] [--font FILE]
    """;

// The sprite, label and shadow counts, vsync and the font reach only the bare loop, and runs, game
// and only reach only the driver; frames goes to both.
int frames = 600, runs = 1, sprites = 60, labels = 25, shadows = 4;
bool bare = false, vsync = false;
string? game = null;
var only = new List<string>();
// Resolved from the program's own folder, so the default font does not depend on the directory the
// bench is started from.
var font = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then steps past it and a value is never read
    // as an option. When the option is the last argument, i has not moved and args[i] still names
    // the option in the message.
    string Text() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    // Text() has already moved i to the value, so the option's name is at i - 1: "--runs 0" fails
    // with "--runs needs a number of at least 1".
    int Number(int least = 1) => int.TryParse(Text(), CultureInfo.InvariantCulture, out var v) && v >= least ? v : throw new ArgumentException($"{args[i - 1]} needs a number of at least {least}");
    switch (args[i])
    {
        case "--frames": frames = Number(); break;
        case "--runs": runs = Number(); break;
        case "--game": game = Text(); break;
        case "--only": only.Add(Text()); break;
        case "--bare": bare = true; break;
        case "--sprites": sprites = Number(); break;
        case "--labels": labels = Number(); break;
        // The one count that may be zero, since labels can be drawn without any shadow.
        case "--shadows": shadows = Number(0); break;
        case "--vsync": vsync = true; break;
        case "--font": font = Text(); break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            // The message goes to the error stream and the exit code is 2, so a script can tell a
            // mistyped option from a run.
            Console.Error.WriteLine($"Unknown option {args[i]}\n\n{Usage}");
            return 2;
    }
}
return bare ? BareLoop.Run(frames, sprites, labels, shadows, vsync, font) : Driver.Run(game, frames, runs, only);
