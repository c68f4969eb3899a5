/*
 * Benchmarks the game without a window and prints tables of time and allocated bytes per frame. It
 * parses the options, then times frames of idle dealt scenes, then times whole games played by an
 * AutoPilot, sorting each frame into a FrameStats group by what happened in it. Only if some of
 * those frames allocated does it run fresh games through AllocationProbe to trace the bytes, so
 * the probe's own cost never enters the timed figures. The helpers at the end build the games and
 * read the counters.
 */
using Lanternfall.Game.Scenes;
using System.Diagnostics;
using System.Globalization;
using Lanternfall.Bench;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;

const string Usage = """
    Lanternfall headless frame benchmarks (run by hand; Release build):

      dotnet run -c Release --project bench/Lanternfall.Bench [-- options]

      --frames N   steady frames measured per dealt scene (default 3000; a round-one clock lasts 5100)
      --deals N    dealt scenes measured (default 10, after one for warm-up)
      --games N    ten-round games the bot plays while measured (default 20, after one for warm-up)
      --think N    frames the bot waits between actions (default 0)
      --seed S     seed of the deals (default 1)
      --no-probe   skip the pass that traces allocations to behaviours

    (a) the dealt game scene once the deal has landed: time and bytes per frame; target 0 bytes.
    (b) the bot playing whole games: frames that create objects (deal, draw, card flight) and scene loads
        apart from the others; targets under 10 µs per frame and 0 bytes on the others.
    """;

int frames = 3000, deals = 10, games = 20, think = 0, seed = 1;
var probe = true;
for (var i = 0; i < args.Length; i++)
{
    // Takes the value after an option by moving i onto it, so the loop does not meet the number as
    // an option of its own. Zero is accepted: --deals 0 runs the warm-up alone.
    int Next() => i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var v) && v >= 0
        ? v : throw new ArgumentException($"{args[i]} needs a number");
    switch (args[i])
    {
        case "--frames": frames = Next(); break;
        case "--deals": deals = Next(); break;
        case "--games": games = Next(); break;
        case "--think": think = Next(); break;
        case "--seed": seed = Next(); break;
        case "--no-probe": probe = false; break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}\n\n{Usage}");
            return 2;
    }
}

const float Dt = 1f / 60f;
Console.WriteLine($"Lanternfall.Bench  .NET {Environment.Version}, {Environment.ProcessorCount} cores, server GC {System.Runtime.GCSettings.IsServerGC}, seed {seed}");
Console.WriteLine();

// (a) The dealt scene, idle: the clock runs, nothing is played.
var steady = new FrameStats("dealt scene, deal landed");
var gcBefore = Collections();
// Rep 0 fills a FrameStats that is thrown away, so first-use costs such as JIT compilation stay
// out of the table. With the defaults, seeds 1 to 11 are dealt and 2 to 11 are counted.
for (var rep = 0; rep <= deals; rep++)
{
    var game = DealtScene(seed + rep);
    var measured = rep == 0 ? new FrameStats("warm-up") : steady;
    // Ends early when the round completes, so a large --frames yields fewer frames per deal rather
    // than timing a finished round.
    for (var f = 0; f < frames && !StaticValues.CurrentRoundComplete; f++) TimedFrame(game, measured);
}
Console.WriteLine("(a) headless frame of the dealt game scene (target: 0 bytes per frame)");
Console.WriteLine(FrameStats.Table([steady]));
Console.WriteLine($"garbage collections (gen 0/1/2) during (a), deals included: {Since(gcBefore)}");
Console.WriteLine();

// (b) The bot plays whole games through the real scenes.
var ordinary = new FrameStats("bot: ordinary frames");
var creating = new FrameStats("bot: frames creating objects");
var loading = new FrameStats("bot: scene loads");
var all = new FrameStats("bot: all frames");
{
    // One game more than asked for, because the first is the warm-up and its frames are not
    // counted.
    var (game, pilot) = PilotedGame(seed, games + 1, think);
    var clock = Stopwatch.StartNew();
    var gcAtStart = Collections();
    while (!pilot.Done)
    {
        // Read before the frame, so the frame in which the warm-up game ends is still treated as
        // warm-up.
        var warm = pilot.GamesFinished == 0;
        var loads = game.Scenes.LoadCount;
        var last = LastCreated(game);
        // The byte counter is read outside the two timestamps, which keeps its cost out of the
        // measured time. It covers this thread only.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        game.Frame(Dt);
        var ticks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (warm) continue;
        // A scene load is tested first, since loading also changes which object is newest and
        // would otherwise pass for ordinary creation.
        var group = game.Scenes.LoadCount != loads ? loading : LastCreated(game) > last ? creating : ordinary;
        group.Add(ticks, bytes);
        all.Add(ticks, bytes);
    }
    Console.WriteLine($"(b) the bot playing {games} ten-round games, {think} frame(s) between actions, {all.Count:N0} frames in {clock.Elapsed.TotalSeconds:F2} s (with a warm-up game)");
    Console.WriteLine("    (targets: under 10 µs per frame; 0 bytes on ordinary frames)");
    Console.WriteLine(FrameStats.Table([ordinary, creating, loading, all]));
    Console.WriteLine($"garbage collections (gen 0/1/2) during (b), warm-up game included: {Since(gcAtStart)}");
    Console.WriteLine();
}

// Scene loads are not asked about here, because their bytes are left out of the listing below as
// well.
if (probe && (steady.AllocatingFrames > 0 || ordinary.AllocatingFrames > 0 || creating.AllocatingFrames > 0))
{
    Console.WriteLine("Where the bytes come from (per-behaviour pass; taps are counted under the behaviour that taps):");
    var dealt = DealtScene(seed + 1);
    var p = new AllocationProbe(dealt);
    // A constant group name will do, as the scene is already dealt. Seed + 1 repeats the first
    // measured deal of (a).
    for (var f = 0; f < frames && !StaticValues.CurrentRoundComplete; f++) p.Frame(Dt, () => "dealt scene, deal landed");
    var (game, pilot) = PilotedGame(seed, Math.Min(games, 5), think);
    var bot = new AllocationProbe(game);
    while (!pilot.Done)
    {
        var loads = game.Scenes.LoadCount;
        var last = LastCreated(game);
        // The probe calls this lambda after stepping the frame, so it compares the state after
        // with loads and last taken before. The tests and their order match the timed pass; the
        // scene-load name must stay equal to the one skipped in the printout.
        bot.Frame(Dt, () => game.Scenes.LoadCount != loads ? "bot: scene loads" : LastCreated(game) > last ? "bot: frames creating objects" : "bot: ordinary frames");
    }
    foreach (var sources in new[] { p.Sources, bot.Sources })
    {
        foreach (var (group, bySource) in sources)
        {
            if (group == "bot: scene loads") continue;
            Console.WriteLine($"  {group}:{(bySource.Count == 0 ? " none" : "")}");
            foreach (var (source, v) in bySource.OrderByDescending(kv => kv.Value.Bytes).Take(12))
            {
                // The average is over the frames in which the source allocated, not all frames.
                // Frames is at least 1, because the probe adds an entry only together with a
                // count.
                Console.WriteLine($"    {source,-44} {v.Bytes,12:N0} bytes in {v.Frames,6} frames ({(double)v.Bytes / v.Frames:F0} per frame it allocates in)");
            }
        }
    }
}
return 0;

// Process-wide counts, not per thread. The runtime counts a collection of an older generation in
// the younger ones too, so the three numbers overlap and must not be added up.
static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

static string Since(int[] before)
{
    var now = Collections();
    return $"{now[0] - before[0]}/{now[1] - before[1]}/{now[2] - before[2]}";
}

// The final byte reading is an argument, so it is taken before Add runs and any growth of the
// lists is not charged to the game.
static void TimedFrame(GameRuntime game, FrameStats into)
{
    var bytes = GC.GetAllocatedBytesForCurrentThread();
    var start = Stopwatch.GetTimestamp();
    game.Frame(Dt);
    var ticks = Stopwatch.GetTimestamp() - start;
    into.Add(ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
}

// The creation index of the newest live object: it grows exactly when a frame made an object that is still there.
static int LastCreated(GameRuntime game)
{
    // Relies on Objects being in creation order, with the newest last. An empty scene gives -1, so
    // a first object with index 0 still counts as newer.
    var objects = game.Scene.Objects;
    return objects.Count == 0 ? -1 : objects[^1].CreationIndex;
}

// Builds a game and steps it until the board is at rest, so the caller measures idle frames only.
// The scene must be loaded before the lookups, which search the current scene.
static GameRuntime DealtScene(int seed)
{
    var game = HeadlessGame.Create(new SeededRandom(seed), new NullLog());
    game.Scenes.LoadNow(SceneNames.GameScene);
    var slots = game.Scene.FindObjectOfType<CardSlots>() ?? throw new InvalidOperationException("GameScene has no CardSlots");
    var clock = game.Scene.FindObjectOfType<TimeControl>();
    // Waits until the spawn is complete, neither animation flag is set, and the clock is either
    // absent or counting down. The cap of 3000 frames, 50 seconds of game time, stops a deal that
    // never lands from hanging the bench.
    for (var f = 0; f < 3000 && !(slots.spawnComplete && !slots.CardAnimationInProgress && !slots.PlayFieldCardAnimationInProgress && clock is not { startCountdown: false }); f++)
    {
        game.Frame(Dt);
    }
    if (!slots.spawnComplete) throw new InvalidOperationException("The deal did not land within 3000 frames");
    // A second more: the last flights' effects and labels settle.
    for (var f = 0; f < 60; f++) game.Frame(Dt);
    return game;
}

static (GameRuntime Game, AutoPilot Pilot) PilotedGame(int seed, int games, int think)
{
    var game = HeadlessGame.Create(new SeededRandom(seed), new NullLog());
    // The pilot's object is made before the menu loads and marked to survive loads, so the same
    // pilot goes on through every scene change and keeps its count of finished games.
    var obj = game.Scene.CreateObject("AutoPilot");
    obj.DontDestroyOnLoad = true;
    var pilot = obj.AddBehaviour(new AutoPilot { GamesToPlay = games, ThinkFrames = think });
    game.Scenes.LoadNow(SceneNames.MainMenu);
    return (game, pilot);
}
