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

    private static string Fingerprint(GameRuntime game) => SceneFingerprint.Of(game);
}
