/*
 * Measures how fast recorded rounds can be verified, in four stages that all use the same recorded
 * set. It first plays the rounds headless with a simple scripted player, keeping each round's row,
 * record and shown result. It then times RoundFunctions.Verify over them on one thread, and next
 * the fixed cost and allocations of a replay, using records cut down to a single input. Last,
 * worker threads share the rounds through one counter, with two barriers marking the start and end
 * of each pass. A round that is unexpectedly refused stops the run with an exception, so no rate
 * is printed for work that was not done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;

const string Usage = """
    Lanternfall verified-round benchmark (run by hand; Release build):

      dotnet run -c Release --project bench/Lanternfall.Replay.Bench [-- options]

      --rounds N   recorded rounds to check (default 100: rounds 1-10 of ten games)
      --passes N   times each record is checked after the warm-up (default 3)
      --warmup N   passes over the records before any is timed (default 10: a server that has run a while has its
                   replay code compiled at its fastest, which takes several hundred replays; 1 times a cold start)
      --think N    steps the recording player waits between actions (default 20, about a third of a second)
      --seed S     first seed (default 1)
      --threads N  replays at once for the all-cores figure (default: one per core)

    Plays rounds headless as a player at the screen does (between steps, by position and key), records them, then
    checks every record as "submitRound" does: read, start from the server's values, replay, compare. Prints the
    record's bytes per round, verified rounds per second on one core (target 1000), what a replay costs before its
    first step and after its last (time and bytes, from records refused at their first step) and the bytes a verified
    round allocates, and verified rounds per second with a replay on every core at once (each replay runs on a game
    state of its own; the threads take the rounds from one queue, as a server's request threads do), in all and per
    core, with the collections and the share of the time the collector stopped the threads in that run, and rounds per
    second of the threads' own processor time (what a core gives while it runs them, other work on the machine
    aside). The collector is the server's (server GC, sized for throughput). The machine's load is printed beside
    them: figures taken while other work runs are low.
    """;

int rounds = 100, passes = 3, think = 20, seed = 1, threads = Environment.ProcessorCount, warmup = 10;
for (var i = 0; i < args.Length; i++)
{
    // Accepts zero and up; the options that need at least one are raised to it where they are
    // assigned.
    int Next() => i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var v) && v >= 0
        ? v : throw new ArgumentException($"{args[i]} needs a number");
    switch (args[i])
    {
        case "--rounds": rounds = Next(); break;
        // At least one timed pass must exist, because the best time is a minimum over them and the
        // collector figures are divided by their number.
        case "--passes": passes = Math.Max(1, Next()); break;
        case "--warmup": warmup = Math.Max(1, Next()); break;
        case "--think": think = Next(); break;
        case "--seed": seed = Next(); break;
        case "--threads": threads = Math.Max(1, Next()); break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}\n\n{Usage}");
            return 2;
    }
}

Console.WriteLine($"Lanternfall.Replay.Bench  .NET {Environment.Version}, {Environment.ProcessorCount} cores, seed {seed}, player waits {think} steps");
var played = new List<(RoundRow Row, string Record, RoundResult Shown)>();
// Ten rounds make one game: with seed 1, n = 0 to 9 gives rounds 1 to 10 of seed 1, and n = 23
// gives round 4 of seed 3.
for (var n = 0; n < rounds; n++) played.Add(PlayRound(seed + n / 10, n % 10 + 1, think));

// Sizes are of the decoded record, not of its Base64 text, which is about a third longer. Sorting
// lets the median and the largest be read by index.
var bytes = played.Select(p => Convert.FromBase64String(p.Record).Length).Order().ToList();
var steps = played.Select(p => p.Shown.Steps).ToList();
var inputs = played.Select(p => InputRecord.FromBase64(p.Record, out _)!.Inputs.Count).ToList();
Console.WriteLine($"record: {bytes.Average():F0} bytes per round on average (median {bytes[bytes.Count / 2]}, largest {bytes[^1]}); " +
    $"{inputs.Average():F0} inputs over {steps.Average():F0} steps ({steps.Average() / 60:F1} s of play)");

// The same options serve every Verify call below, so all figures are taken under one replay budget
// of 60 seconds.
var options = new VerificationOptions { ReplayBudgetMilliseconds = 60_000 };
var times = new List<double>();
var warmStart = Stopwatch.GetTimestamp();
// Passes numbered 0 and below are the warm-up: with a warm-up of 10 the count starts at -9, which
// gives ten untimed passes before pass 1.
for (var pass = 1 - warmup; pass <= passes; pass++)
{
    if (pass == 1) Console.WriteLine($"warm-up: {warmup} passes over the records ({Stopwatch.GetElapsedTime(warmStart).TotalSeconds:F1} s) before timing");
    var start = Stopwatch.GetTimestamp();
    foreach (var (row, record, shown) in played)
    {
        var outcome = RoundFunctions.Verify(row, record, shown, options);
        // A refused record may have stopped early and would make the rate look better than it is,
        // so it ends the benchmark.
        if (!outcome.Played) throw new InvalidOperationException($"round {row.Round} of seed {row.Seed} was refused: {outcome.Reason}");
    }
    var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    if (pass > 0) times.Add(seconds);
}
// The fastest pass is the one least disturbed by other work on the machine.
var best = times.Min();
long rested = 0;
// A separate, untimed replay of each record, only to add up the steps the game counted as rested;
// the sum is printed as a share of all steps.
foreach (var (_, record, _) in played) RoundReplay.Play(InputRecord.FromBase64(record, out _)!, atEnd: g => rested += g.StepsRested);
Console.WriteLine($"verified rounds per second on one core: {played.Count / best:F0} (best of {passes} passes over {played.Count} rounds; " +
    $"{best * 1000 / played.Count:F2} ms per round, {best * 1e6 / steps.Sum():F2} µs per step; " +
    $"{100.0 * rested / steps.Sum():F0}% of the steps carried over at rest)");

// What a replay costs before its first step and after its last: a record refused at its first step (a tap on a
// card the deal has not laid yet) builds, starts and drops the scene as every replay does, and plays one step.
var fixedRecords = played.Take(10).Select(p =>
{
    var r = InputRecord.FromBase64(p.Record, out _)!;
    // Only the inputs are replaced; the rest of the record stays as recorded, and the row and
    // shown result are still those of the full round.
    r.Inputs.Clear();
    r.Inputs.Add(RecordedInput.Place(0, 1));
    return (p.Row, Record: r.ToBase64(), p.Shown);
}).ToList();
var fixedBest = double.MaxValue;
// Pass 0 is run but not counted. Each pass checks the short records ten times over, so ten records
// make 100 replays, and the printed cost divides by that number.
for (var pass = 0; pass <= passes; pass++)
{
    var start = Stopwatch.GetTimestamp();
    for (var k = 0; k < 10; k++)
    {
        foreach (var (row, record, shown) in fixedRecords)
        {
            // The check is reversed here: a record that is accepted would have been replayed in
            // another way than this figure assumes.
            if (RoundFunctions.Verify(row, record, shown, options).Played) throw new InvalidOperationException("a record tapping nothing was played");
        }
    }
    var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    if (pass > 0) fixedBest = Math.Min(fixedBest, seconds);
}
// The counter covers the calling thread only, so the difference before and after a loop is what
// the checks allocated on this thread. The loops are kept apart from the timed ones.
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
foreach (var (row, record, shown) in fixedRecords) RoundFunctions.Verify(row, record, shown, options);
var fixedBytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)fixedRecords.Count;
allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
foreach (var (row, record, shown) in played) RoundFunctions.Verify(row, record, shown, options);
var roundBytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)played.Count;
Console.WriteLine($"fixed cost per replay: {fixedBest * 1e6 / (10 * fixedRecords.Count):F0} µs, {fixedBytes / 1024:F0} KiB allocated " +
    $"(a record refused at its first step); {roundBytes / 1024:F0} KiB allocated per verified round");

// Every core at once, as a server's request threads take submissions: a pass is the whole set once per thread, and
// each thread takes the next unchecked round of it, so one that is held up (by other work on the machine) leaves its
// share to the rest rather than keeping the pass open alone. The threads live through all passes (started once, held
// at a barrier between them), so thread start-up is not timed.
var parallelBest = double.MaxValue;
// One extra pass, number 0, which warms up the worker threads and is left out of every figure.
var parallelPasses = passes + 1;
// The extra participant is the main thread, which thereby releases the workers together and learns
// when the last one is done.
using var passStart = new Barrier(threads + 1);
using var passEnd = new Barrier(threads + 1);
Exception? workerFailure = null;
// Each worker writes only its own slot, and the main thread adds them up after the last barrier,
// so no lock is needed.
var cpu = new double[threads];
// A pass long enough (a thousand rounds or more per thread) to hold several collections, so that a pass that happens
// to end before the next one is not the best by luck.
var laps = (1000 + played.Count - 1) / played.Count;
var jobs = threads * played.Count * laps;
// Starts one below the first job because Interlocked.Increment returns the value after adding, so
// the first worker to ask gets job 0.
var nextJob = -1;
var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
{
    for (var pass = 0; pass < parallelPasses; pass++)
    {
        passStart.SignalAndWait();
        // Must be read on the worker itself, as it tells the time of the calling thread.
        var cpuBefore = ThreadCpu.Seconds();
        try
        {
            // The increment hands each job number to exactly one thread. Every worker leaves the
            // loop on its first number at or past the end, so the counter finishes above the
            // number of jobs.
            for (var job = Interlocked.Increment(ref nextJob); job < jobs; job = Interlocked.Increment(ref nextJob))
            {
                // The job number wraps around the recorded set: with 100 rounds, job 250 is the
                // round at index 50 on its third lap.
                var (row, record, shown) = played[job % played.Count];
                if (!RoundFunctions.Verify(row, record, shown, options).Played) throw new InvalidOperationException($"round {row.Round} of seed {row.Seed} was refused");
            }
        }
        catch (Exception e)
        {
            // An exception leaving a thread would end the process, and a worker that skipped the
            // end barrier would leave the main thread waiting. The failure is kept instead and
            // thrown by the main thread after the pass.
            workerFailure ??= e;
        }
        // Leaves out the warm-up pass, so that this time covers the same passes as the wall time
        // it is later divided by.
        cpu[t] += pass == 0 ? 0 : ThreadCpu.Seconds() - cpuBefore;
        passEnd.SignalAndWait();
    }
}) { IsBackground = true }).ToList();
workers.ForEach(w => w.Start());
double gcPause = 0, gcWall = 0;
int gen0 = 0, gen1 = 0, gen2 = 0;
long allocated = 0;
for (var pass = 0; pass < parallelPasses; pass++)
{
    // The collector's counters run for the whole process, so they are read before the workers are
    // released and only the differences are added up.
    var pauseBefore = GC.GetTotalPauseDuration();
    int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
    var allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);
    // Reset while no worker is taking jobs: they have all passed the end barrier, or have just
    // started, and cannot go on until the main thread signals the start barrier.
    nextJob = -1;
    passStart.SignalAndWait();
    var began = Stopwatch.GetTimestamp();
    passEnd.SignalAndWait();
    var seconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
    // Checked only after the end barrier, when no worker is still writing it. The workers are
    // background threads, so those waiting for the next pass do not keep the process alive.
    if (workerFailure != null) throw new InvalidOperationException("a replay failed on a worker thread", workerFailure);
    if (pass == 0) continue;
    parallelBest = Math.Min(parallelBest, seconds);
    gcWall += seconds;
    gcPause += (GC.GetTotalPauseDuration() - pauseBefore).TotalSeconds;
    // The runtime counts a collection of an older generation in the younger ones too, so the gen0
    // figure includes the gen1 and gen2 collections.
    gen0 += GC.CollectionCount(0) - c0;
    gen1 += GC.CollectionCount(1) - c1;
    gen2 += GC.CollectionCount(2) - c2;
    allocated += GC.GetTotalAllocatedBytes(precise: false) - allocatedAtStart;
}
// The rate comes from the best pass alone, while the collector and processor figures below cover
// all timed passes together.
var all = jobs / parallelBest;
// Per core divides by the smaller of threads and cores: 16 threads on 8 cores are divided by 8, as
// no more than 8 can run at once.
Console.WriteLine($"verified rounds per second on {threads} threads at once: {all:F0} ({all / Math.Min(threads, Environment.ProcessorCount):F0} per core; " +
    $"best of {passes} passes, {threads} x {played.Count * laps} rounds)");
Console.WriteLine($"collector on {threads} threads: {(GCSettings.IsServerGC ? "server" : "workstation")}, {GCSettings.LatencyMode}; " +
    $"{gen0 / (double)passes:F1} gen0, {gen1 / (double)passes:F1} gen1, {gen2 / (double)passes:F1} gen2 collections per pass; " +
    $"paused {100 * gcPause / gcWall:F1}% of the time; {allocated / gcWall / (1 << 20):F0} MiB allocated per second; " +
    $"process at most {Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MiB resident");
// Where other work shares the machine, the threads do not have their cores all the time: rounds per second of the
// threads' own processor time tells what a core gives while it runs them.
var cpuSeconds = cpu.Sum();
// The sum is zero where the thread times cannot be read; the line is then left out rather than
// dividing by zero.
if (cpuSeconds > 0)
{
    // For example, 8 threads over 10 s of timed passes could use 80 s; 72 s used is printed as
    // 90%.
    Console.WriteLine($"the {threads} threads ran {100 * cpuSeconds / (threads * gcWall):F0}% of the time; " +
        $"{jobs * (double)passes / cpuSeconds:F0} verified rounds per second of their processor time");
}
Console.WriteLine($"load average while measured: {Load()}");
return 0;

// The first three fields are the load averages over 1, 5 and 15 minutes; systems without the file
// get "unknown".
static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Plays one round to its end, or to the step limit, and returns what Verify needs: the server's
// row, the recorded inputs and the result the player saw.
static (RoundRow Row, string Record, RoundResult Shown) PlayRound(int seed, int round, int think)
{
    // Seed and round together pick the deal, so seed 1, round 3 draws from 1003 and each round of
    // a game gets its own. The row holds the value as a signed long; the unchecked cast keeps all
    // 64 bits.
    var dealSeed = new SeededRandom(seed * 1000 + round).NextUInt64();
    var row = new RoundRow($"bench-{seed}-{round}", "bench", "bench", round, unchecked((long)dealSeed), 100, 0, 0, false,
        System.Text.Json.JsonSerializer.Serialize(RoundFunctions.RoundEconomyKeys.ToDictionary(k => k, k => (long)Lanternfall.Protocol.EconomyDefaults.ByKey[k])),
        0);
    var game = HeadlessGame.Create(new SeededRandom(seed), new Quiet());
    // The start values and the deal are put in place before the scene is loaded and started, and
    // they come from the same row that Verify is later given.
    RoundFunctions.StartOf(row).Apply();
    RoundDeal.Give(row.Seed, row.Id);
    game.Scenes.LoadNow(GameSceneBuilder.Name);
    game.StartLoadedScene();
    var recorder = game.Scene.FindObjectOfType<RoundRecorder>()!;
    var wait = think;
    for (var i = 0; i < RoundReplay.MaxSteps && !recorder.Finished; i++)
    {
        // With a wait of 20 the first try comes at step 20, after twenty idle steps. When Act can
        // do nothing the count stays at or below zero, so it is tried again at every step until it
        // succeeds; only then does the wait start over.
        if (wait-- <= 0 && Act(game)) wait = think;
        // The action comes before the frame, so the input is given between steps and this step is
        // the first that can see it.
        game.Frame(GameRuntime.StepTime);
    }
    return (row, recorder.Record.ToBase64(), recorder.Result);
}

// A player at the screen: a fitting open card by its position, else a draw with Space.
static bool Act(GameRuntime game)
{
    var slots = game.Scene.FindObjectOfType<CardSlots>();
    // No input is given before the cards are laid, after the round is complete or, by the next
    // check, while a card is moving.
    if (slots is not { spawnComplete: true } || StaticValues.CurrentRoundComplete) return false;
    if (slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress) return false;
    var s1 = slots.cardSlot_1_NumericalValue;
    var s2 = slots.cardSlot_2_NumericalValue;
    foreach (var b in game.Scene.Behaviours)
    {
        if (b is not Lanternfall.Game.Board.CardValue c || c.row == 0 || !c.CardIsOpen || c.detectionCollider is not { Enabled: true }) continue;
        // The first card in the scene's order that fits either slot is taken, with no search for a
        // better move.
        if (s1 == Lanternfall.Game.Board.CardValue.Joker || AllowedMoveCheck.Fits(c.card_NumericalValue, s1) || AllowedMoveCheck.Fits(c.card_NumericalValue, s2))
        {
            game.TapAt(c.Object.Position);
            return true;
        }
    }
    // Reached only when no open card fits. With the deck empty as well, nothing is pressed and the
    // method returns false.
    if (game.Scene.FindObjectOfType<DeckOfCards>() is { DeckIsEmpty: false })
    {
        game.Input.Press(Key.Space);
        return true;
    }
    return false;
}

/// <summary>The calling thread's processor time (user and system), where the system tells it; 0 elsewhere.</summary>
internal static partial class ThreadCpu
{
    /// <summary>
    /// Only differences between two readings on the same thread are meaningful. The 0 given on
    /// failure makes the caller's sum zero, which drops the processor-time line.
    /// </summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // The system call fills a whole rusage structure, which on 64-bit Linux is 18 longs: two
        // times of two longs each and 14 counters. A shorter buffer would be written past its end.
        Span<long> usage = stackalloc long[18];
        if (GetRusage(1, ref usage[0]) != 0) return 0;
        // Seconds plus microseconds for user and then system time: 3, 250000, 0 and 500000 give
        // 3.75 s.
        return usage[0] + usage[1] / 1e6 + usage[2] + usage[3] / 1e6;
    }

    // RUSAGE_THREAD: the first four longs are user and system time as seconds and microseconds.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, ref long usage);
}

/// <summary>
/// Drops the game's log lines, so that writing them neither mixes with the printed figures nor
/// takes time while rounds are recorded.
/// </summary>
internal sealed class Quiet : ILog
{
    public void Log(string line) { }
}
