using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>A replay carries the still stretches of a round over at once; it must end exactly where stepping ends.</summary>
public class RestingReplayTests
{
    // Columns: seed, round, jokers, frames the player thinks between actions, actions before he only watches the clock.
    public static readonly TheoryData<int, int, int, int, int> Rounds = new()
    {
        { 1, 1, 0, 10, int.MaxValue },
        { 2, 3, 1, 45, int.MaxValue },
        { 17, 5, 0, 90, int.MaxValue },
        { 42, 7, 2, 30, 12 },
        { 99, 10, 0, 60, 20 },
        { 2026, 2, 1, 120, int.MaxValue },
        { 7, 9, 0, 20, 6 },
        { 64, 4, 3, 75, 30 },
        { 5, 6, 1, 25, 0 },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_replay_that_rests_ends_in_the_state_that_stepping_every_step_ends_in(int seed, int round, int jokers, int think, int actions)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers, thinkFrames: think, actions: actions);
        var played = player.PlayRound(maxSeconds: 700);
        var record = player.Recorder.Record;

        string stepped = "", rested = "";
        long restedSteps = 0;
        var shown = RoundReplay.Play(record, afterStep: _ => { });
        var byStep = RoundReplay.Play(record, restWhenStill: false, atEnd: g => stepped = Fingerprint(g));
        var byRest = RoundReplay.Play(record, atEnd: g =>
        {
            rested = Fingerprint(g);
            restedSteps = g.StepsRested;
        });

        Assert.True(byStep.Played, byStep.Reason);
        // Drawn or not, stepped or carried over: one result.
        Assert.Equal(played, shown.Result);
        Assert.Equal(played, byStep.Result);
        Assert.Equal(byStep, byRest);
        Assert.True(restedSteps > played.Steps / 4, $"{restedSteps} of {played.Steps} steps were carried over at once");
        Assert.Equal(stepped, rested);
    }

    // Columns: seed, round, jokers, the longest the player waits between actions (in steps).
    public static readonly TheoryData<int, int, int, int> HastyRounds = new()
    {
        { 3, 1, 0, 2 },
        { 11, 4, 1, 4 },
        { 23, 8, 2, 6 },
        { 31, 2, 0, 9 },
        { 57, 10, 1, 12 },
        { 88, 6, 3, 8 },
    };

    /// <summary>Input that arrives while cards fly, wobble and count up: each carried-over stretch must end where stepping does.</summary>
    [Theory]
    [MemberData(nameof(HastyRounds))]
    public void A_replay_that_rests_through_flights_ends_where_stepping_ends_when_input_comes_in_mid_flight(int seed, int round, int jokers, int mostWait)
    {
        var player = new HastyPlayer(seed, round, mostWait, jokers: jokers);
        var played = player.PlayRound();
        var record = player.Recorder.Record;

        string stepped = "", rested = "";
        long restedSteps = 0;
        var byStep = RoundReplay.Play(record, restWhenStill: false, atEnd: g => stepped = Fingerprint(g));
        var byRest = RoundReplay.Play(record, atEnd: g =>
        {
            rested = Fingerprint(g);
            restedSteps = g.StepsRested;
        });

        Assert.True(byStep.Played, byStep.Reason);
        Assert.Equal(played, byStep.Result);
        Assert.Equal(byStep, byRest);
        Assert.True(restedSteps > 0, $"nothing was carried over in {played}, {record.Inputs.Count} inputs");
        Assert.Equal(stepped, rested);
    }

    /// <summary>
    /// What a stretch carried over does shows at its end, even when later steps hide it (a card that lands a step late,
    /// a coin gone a step early): every rest must end in the state stepping has at that step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rounds))]
    public void Every_stretch_carried_over_at_rest_ends_in_the_state_stepping_has_at_that_step(int seed, int round, int jokers, int think, int actions)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers, thinkFrames: think, actions: actions);
        player.PlayRound(maxSeconds: 700);
        AssertEveryRestEndsWhereSteppingIs(player.Recorder.Record);
    }

    [Theory]
    [MemberData(nameof(HastyRounds))]
    public void Every_stretch_carried_over_between_hasty_inputs_ends_in_the_state_stepping_has_at_that_step(int seed, int round, int jokers, int mostWait)
    {
        var player = new HastyPlayer(seed, round, mostWait, jokers: jokers);
        player.PlayRound();
        AssertEveryRestEndsWhereSteppingIs(player.Recorder.Record);
    }

    private static void AssertEveryRestEndsWhereSteppingIs(InputRecord record)
    {
        var atRest = new Dictionary<long, string>();
        RoundReplay.Play(record, reached: (g, rested) =>
        {
            if (rested) atRest[g.Time.FrameCount] = Fingerprint(g);
        });
        Assert.NotEmpty(atRest);
        var compared = 0;
        string? first = null;
        RoundReplay.Play(record, restWhenStill: false, reached: (g, _) =>
        {
            if (first != null || !atRest.TryGetValue(g.Time.FrameCount, out var rested)) return;
            compared++;
            var stepped = Fingerprint(g);
            if (stepped != rested) first = $"after the rest that ends at frame {g.Time.FrameCount}: {FirstDifference(stepped, rested)}";
        });
        Assert.Null(first);
        Assert.Equal(atRest.Count, compared);
    }

    private static string FirstDifference(string stepped, string rested)
    {
        var a = stepped.Split('\n');
        var b = rested.Split('\n');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "(nothing)";
            var y = i < b.Length ? b[i] : "(nothing)";
            if (x != y) return $"stepped has \"{x}\", rested has \"{y}\"";
        }
        return "";
    }

    private static string Fingerprint(GameRuntime game) => SceneFingerprint.Of(game);
}
