/*
 * Plays whole games headless with a bot and prints statistics about them. The options are read
 * first, then the game is built with an AutoPilot in its scene and the main menu is loaded; after
 * that the loop only steps frames while the pilot plays, until it is Done. The pilot's round
 * records go into the SimulationReport after the loop. The exit code is 0 for a normal run or the
 * help text, 1 for a run stopped at the frame limit or a round with an unknown condition, and 2
 * for a bad option.
 */
using Lanternfall.Game.Scenes;
using System.Diagnostics;
using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Play;
using Lanternfall.Simulator;

const string Usage = """
    Lanternfall simulator: plays whole ten-round games headless with the bot player and prints, per round,
    the mean score, how rounds ended, the stars, the coins earned and the freezes bought, then the speed.

    Usage: dotnet run -c Release --project tools/Lanternfall.Simulator -- --games N [--seed S]

      --games N    ten-round games to play (default 1)
      --seed S     fixed random seed, so a run can be repeated (the game itself never seeds)
      --think N    frames the bot waits between actions (default 0: it acts as soon as the cards settle;
                   about 30 plays at a person's pace, so clocks run out and freezes get bought)
      --help       show this text

    The bot plays a fitting open card, else draws, else plays a held joker, and buys a freeze
    when under ten seconds remain and it can pay. Frames are stepped at a fixed 1/60 s.
    """;

int games = 1;
int? seed = null;
int think = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The case matches only if a value follows, parses and is above zero; "--games 0" or a
        // trailing "--games" falls through to the default case and returns 2. The extra i++ steps
        // over the value, so it is not read as an option itself.
        case "--games" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var g) && g > 0:
            games = g;
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--think" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var t) && t >= 0:
            think = t;
            i++;
            break;
        case "--help" or "-h" or "-?":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}\n");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// Game time advances by this step however fast frames are computed: 600 frames are ten seconds of
// play.
const float Dt = 1f / 60f;
// Far above a real game's ~40 000 frames: a stuck game is reported instead of running forever.
const long FrameLimitPerGame = 2_000_000;

var log = new TailLog();
var game = HeadlessGame.Create(seed.HasValue ? new SeededRandom(seed.Value) : new SystemRandom(), log);
var pilotObject = game.Scene.CreateObject("AutoPilot");
// Marked before the first load so the menu scene does not end it.
pilotObject.DontDestroyOnLoad = true;
var pilot = pilotObject.AddBehaviour(new AutoPilot { GamesToPlay = games, ThinkFrames = think });
game.Scenes.LoadNow(SceneNames.MainMenu);

var report = new SimulationReport { Games = games, Seed = seed, ThinkFrames = think };
var clock = Stopwatch.StartNew();
long frames = 0;
while (!pilot.Done)
{
    game.Frame(Dt);
    frames++;
    // GamesFinished stays at 1 all through the second game, so the test for zero keeps the first
    // reading from being overwritten.
    if (pilot.GamesFinished == 1 && report.FirstGameSeconds == 0) report.FirstGameSeconds = clock.Elapsed.TotalSeconds;
    // The limit covers the run as a whole: with three games it is 6 000 000 frames, so a stuck
    // game may use up what the others left. Stopping here returns before the report is printed.
    if (frames > FrameLimitPerGame * games)
    {
        Console.Error.WriteLine($"Stopped after {frames:N0} frames: {pilot.GamesFinished} of {games} games finished, scene {game.Scenes.ActiveScene}.");
        foreach (var line in log.Lines) Console.Error.WriteLine("  log: " + line);
        return 1;
    }
}
// Stopped before the report is built, so formatting does not count towards the speed.
clock.Stop();
report.Frames = frames;
report.Seconds = clock.Elapsed.TotalSeconds;
foreach (var r in pilot.Rounds) report.Add(r);
Console.Write(report.Format());
// The best whole game, beside the server's bound on a submitted score (the best game the rules allow).
Console.WriteLine($"best game: {pilot.Rounds.Chunk(10).Where(g => g.Length == 10).Select(g => g.Sum(r => (long)r.Score)).DefaultIfEmpty().Max():N0}");
// The table is already printed by now; the exit code lets a calling script notice the unknown
// condition as well.
return report.UnknownConditions > 0 ? 1 : 0;
