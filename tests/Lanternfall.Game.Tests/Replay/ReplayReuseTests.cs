using Lanternfall.Game.Replay;
using Lanternfall.Game.Tests.Support;
using Lanternfall.TestSupport;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>
/// A replay that hands its game to no caller passes what its runtime was built on to the next replay on its thread:
/// a replay after others there (a different round, a record refused at its first step, one given up over its budget)
/// must end exactly where a replay on a fresh thread ends.
/// </summary>
public class ReplayReuseTests
{
    private static InputRecord Played(int seed, int round, int jokers, int think)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers, thinkFrames: think);
        player.PlayRound(maxSeconds: 700);
        return player.Recorder.Record;
    }

    private static readonly Lazy<InputRecord> Checked = new(() => Played(42, 7, 2, 30));
    private static readonly Lazy<InputRecord> Other = new(() => Played(5, 3, 1, 12));

    private static InputRecord RefusedAtFirstStep()
    {
        var record = InputRecord.FromBase64(Other.Value.ToBase64(), out _)!;
        record.Inputs.Clear();
        // A tap on a place the deal has not laid yet.
        record.Inputs.Add(RecordedInput.Place(0, 1));
        return record;
    }

    private static void Before(string what)
    {
        switch (what)
        {
            case "a different round":
                Assert.True(RoundReplay.Play(Other.Value).Played);
                break;
            case "a record refused at its first step":
                Assert.False(RoundReplay.Play(RefusedAtFirstStep()).Played);
                break;
            case "a replay given up over its budget":
                // Given up mid-round, with cards in flight and a scene full of objects.
                var asks = 0;
                var outcome = RoundReplay.Play(Checked.Value, overBudget: () => ++asks > 3);
                Assert.False(outcome.Played);
                Assert.Contains("budget", outcome.Reason, StringComparison.Ordinal);
                break;
            default:
                foreach (var each in new[] { "a replay given up over its budget", "a different round", "a record refused at its first step", "a different round" })
                {
                    Before(each);
                }
                break;
        }
    }

    public static readonly TheoryData<string> Befores = new()
    {
        "a different round", "a record refused at its first step", "a replay given up over its budget", "all of them, one after another",
    };

    private static (ReplayOutcome Outcome, string State) Replay(InputRecord record)
    {
        var state = "";
        var outcome = RoundReplay.Play(record, atEnd: g => state = SceneFingerprint.Of(g));
        return (outcome, state);
    }


    [Theory]
    [MemberData(nameof(Befores))]
    public void A_replay_after_others_on_its_thread_ends_as_a_replay_on_a_fresh_thread(string before)
    {
        var record = Checked.Value;
        var fresh = FreshThread.Run(() => Replay(record));
        var after = FreshThread.Run(() =>
        {
            Before(before);
            return Replay(record);
        });

        Assert.True(fresh.Outcome.Played, fresh.Outcome.Reason);
        Assert.Equal(fresh.Outcome, after.Outcome);
        Assert.Equal(fresh.State, after.State);
    }

    [Fact]
    public void Rounds_replayed_one_after_another_on_one_thread_each_end_as_on_a_fresh_thread()
    {
        var records = new[] { Checked.Value, Other.Value, RefusedAtFirstStep(), Played(2026, 2, 1, 45) };
        var fresh = records.Select(r => FreshThread.Run(() => RoundReplay.Play(r))).ToList();
        var inTurn = FreshThread.Run(() => records.Concat(records).Select(r => RoundReplay.Play(r)).ToList());

        Assert.Equal(fresh.Concat(fresh), inTurn);
        Assert.Equal([true, true, false, true], fresh.Select(o => o.Played));
    }
}
