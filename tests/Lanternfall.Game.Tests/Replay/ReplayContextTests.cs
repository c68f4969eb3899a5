/*
 * Checks that a replay neither disturbs nor is disturbed by other play in the same process. One
 * test makes a replay thread and a live round take strict turns through two semaphores, then
 * compares the live round with the same round played alone. The other runs the recorded table on
 * six threads at once and compares each outcome with a replay done one at a time. Recorded
 * supplies the records and the results they have to reproduce.
 */
using Lanternfall.Game.Replay;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>Replays run on a game state of their own: beside a game in play, and beside each other on many threads.</summary>
public class ReplayContextTests
{
    // Columns: seed of the player and the deal, round number, jokers held at the start.
    private static readonly (int Seed, int Round, int Jokers)[] Table =
    [
        (1, 1, 0), (2, 3, 1), (17, 5, 0), (42, 7, 2), (99, 10, 0), (2026, 2, 1), (7, 8, 0), (64, 4, 1),
    ];

    private static (InputRecord Record, RoundResult Played) Recorded(int seed, int round, int jokers)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers);
        var played = player.PlayRound();
        return (player.Recorder.Record, played);
    }

    /// <summary>
    /// Takes a copy because the next player goes on to change the current state; holding on to the
    /// current object could end in comparing it with itself.
    /// </summary>
    private static GameState ShownState() => GameState.Current.Copy();

    [Fact]
    public void A_replay_stepping_in_turn_with_a_round_in_play_on_another_thread_changes_nothing_of_it()
    {
        var (record, recordedResult) = Recorded(3, 2, 1);
        // The round the player is at, played once undisturbed: how it goes when nothing else runs.
        var alone = new RecordingPlayer(11, 6, jokers: 2);
        var aloneResult = alone.PlayRound();
        var aloneState = ShownState();

        var player = new RecordingPlayer(11, 6, jokers: 2);
        // Gives the round a head start, so the replay begins beside a game already in progress.
        for (var i = 0; i < 300; i++) player.PlayFrame();
        // Both semaphores start at zero: each side blocks until the other has finished its turn.
        using var replayStepped = new SemaphoreSlim(0);
        using var gameStepped = new SemaphoreSlim(0);
        var inTurn = true;
        var ended = false;
        ReplayOutcome replayed = default;
        // Each replay step is followed by one frame of the game: whatever one writes, the other reads next.
        var replay = new Thread(() =>
        {
            replayed = RoundReplay.Play(record, afterStep: _ =>
            {
                // Once the game has finished, the replay stops taking turns and runs to its end
                // without waiting.
                if (!Volatile.Read(ref inTurn)) return;
                replayStepped.Release();
                gameStepped.Wait();
            });
            // Set before the last release, so a game thread woken by it plays its frame, sees the
            // flag and does not wait for a replay step that will never come.
            Volatile.Write(ref ended, true);
            replayStepped.Release();
        });
        replay.Start();
        var turns = 0;
        while (!player.Recorder.Finished)
        {
            if (!Volatile.Read(ref ended)) replayStepped.Wait();
            player.PlayFrame();
            if (Volatile.Read(ref ended)) continue;
            turns++;
            gameStepped.Release();
        }
        // The flag has to drop before the release. In the other order the replay could wake, take
        // another turn and wait for a game that no longer steps, and Join would hang.
        Volatile.Write(ref inTurn, false);
        gameStepped.Release();
        replay.Join();

        // Guards against a pass in which the two hardly overlapped.
        Assert.True(turns > 100, $"the two ran in turn for {turns} steps");
        Assert.Equal(aloneResult, player.Recorder.Result);
        AssertSameState(aloneState, GameState.Current);
        Assert.True(replayed.Played, replayed.Reason);
        Assert.Equal(recordedResult, replayed.Result);
    }

    private static void AssertSameState(GameState expected, GameState actual)
    {
        Assert.Equal(expected.Values.RoundNumber, actual.Values.RoundNumber);
        Assert.Equal(expected.Values.CurrentScore, actual.Values.CurrentScore);
        Assert.Equal(expected.Values.TotalCoins, actual.Values.TotalCoins);
        Assert.Equal(expected.Values.NumberOfJokerCards, actual.Values.NumberOfJokerCards);
        Assert.Equal(expected.Values.CurrentRoundComplete, actual.Values.CurrentRoundComplete);
        Assert.Equal(expected.Values.HostedGame, actual.Values.HostedGame);
        Assert.Equal(expected.Economy.UndoPriceAmount, actual.Economy.UndoPriceAmount);
        Assert.Equal(expected.Economy.FreezePriceAmount, actual.Economy.FreezePriceAmount);
        Assert.Equal(expected.Deal.LocalSeeds, actual.Deal.LocalSeeds);
        Assert.Equal(expected.Deal.SeedGiven, actual.Deal.SeedGiven);
    }

    [Fact]
    public void Replays_on_several_threads_at_once_give_what_one_at_a_time_gives()
    {
        var records = Table.Select(r => Recorded(r.Seed, r.Round, r.Jokers)).ToList();
        var oneAtATime = records.Select(r => RoundReplay.Play(r.Record)).ToList();
        // The baseline is itself checked against the played rounds first, so a later mismatch
        // points to the threads running together.
        Assert.All(oneAtATime, (r, i) =>
        {
            Assert.True(r.Played, r.Reason);
            Assert.Equal(records[i].Played, r.Result);
        });

        const int Threads = 6;
        // Holds the threads until all six have arrived, so that their replays overlap.
        using var start = new Barrier(Threads);
        var results = new ReplayOutcome[Threads][];
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // Every thread goes through the table from a place of its own, twice, so different rounds overlap.
            var mine = new ReplayOutcome[records.Count * 2];
            start.SignalAndWait();
            for (var k = 0; k < mine.Length; k++)
            {
                // With 8 records, thread 5 at k = 3 replays record (5 + 3) % 8 = 0. The checking
                // loop below uses the same formula to find the matching baseline.
                var i = (t + k) % records.Count;
                mine[k] = RoundReplay.Play(records[i].Record);
            }
            results[t] = mine;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var t = 0; t < Threads; t++)
        {
            for (var k = 0; k < results[t].Length; k++)
            {
                var i = (t + k) % records.Count;
                Assert.Equal(oneAtATime[i], results[t][k]);
            }
        }
    }
}
