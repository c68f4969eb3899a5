using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>
/// A replay that only counts leaves out what only a player looks at, and the settings panel when its record cannot
/// open it; it must end exactly where the whole scene's replay ends, and a record that can open the panel gets it.
/// </summary>
public class ReplaySceneTests
{
    private static bool IsSettings(SceneObject o) => o.Parent == null && o.Name == "SettingsPanel";

    // What the replay leaves out: the settings panel, and the lock drawn on each field card and its turn.
    private static bool LeftOut(SceneObject o) => IsSettings(o) || o.GetComponent<LockCards>() != null;

    private static (ReplayOutcome Outcome, string State, bool HasSettings, bool SettingsOpen, int Looks) Replay(InputRecord record, bool wholeScene)
    {
        string state = "";
        bool has = false, open = false;
        var looks = 0;
        var outcome = RoundReplay.Play(record, wholeScene: wholeScene, atEnd: g =>
        {
            state = SceneFingerprint.Of(g, LeftOut, b => b is CardFlip);
            var panel = g.Scene.Objects.FirstOrDefault(IsSettings);
            has = panel != null;
            open = panel is { ActiveSelf: true };
            looks = g.Scene.Objects.Count(o => o.Name == "Lock") + g.Scene.Behaviours.Count(b => b is CardFlip);
        });
        return (outcome, state, has, open, looks);
    }

    [Theory]
    [MemberData(nameof(RestingReplayTests.Rounds), MemberType = typeof(RestingReplayTests))]
    public void A_round_replayed_on_the_reduced_scene_ends_as_on_the_whole_scene(int seed, int round, int jokers, int think, int actions)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers, thinkFrames: think, actions: actions);
        var played = player.PlayRound(maxSeconds: 700);
        var record = player.Recorder.Record;

        var whole = Replay(record, wholeScene: true);
        var reduced = Replay(record, wholeScene: false);

        Assert.True(whole.HasSettings);
        Assert.False(reduced.HasSettings);
        Assert.True(whole.Looks > 0);
        Assert.Equal(0, reduced.Looks);
        Assert.True(reduced.Outcome.Played, reduced.Outcome.Reason);
        Assert.Equal(played, reduced.Outcome.Result);
        Assert.Equal(whole.Outcome, reduced.Outcome);
        // Every object and behaviour but the panel's, in the same places of the scene's order.
        Assert.Equal(whole.State, reduced.State);
    }

    private static readonly Lazy<InputRecord> Played = new(() =>
    {
        var player = new RecordingPlayer(11, 4, jokers: 1, thinkFrames: 25);
        player.PlayRound(maxSeconds: 700);
        return player.Recorder.Record;
    });

    /// <summary>Every key a record can hold, and a tap of every kind; each at a few moments of a real round.</summary>
    public static TheoryData<string, RecordedInput> Inputs()
    {
        var data = new TheoryData<string, RecordedInput>();
        foreach (var key in Enum.GetValues<Key>()) data.Add($"key {key}", RecordedInput.Press(0, key));
        foreach (var place in new[] { 1, 4, 10, 19, 28 }) data.Add($"place {place}", RecordedInput.Place(0, place));
        data.Add("stock", new RecordedInput(0, RecordedInput.Stock));
        data.Add("undo", new RecordedInput(0, RecordedInput.Undo));
        data.Add("freeze", new RecordedInput(0, RecordedInput.Freeze));
        data.Add("joker", new RecordedInput(0, RecordedInput.Joker));
        data.Add("ctrl shift alt", RecordedInput.Held(0, RecordedInput.CtrlBit | RecordedInput.ShiftBit | RecordedInput.AltBit));
        data.Add("settings button", RecordedInput.Button(0, "SettingsButton"));
        data.Add("undo by name", RecordedInput.Button(0, "UndoButton"));
        data.Add("unknown code", new RecordedInput(0, 60));
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void No_input_a_record_can_hold_opens_a_panel_the_replay_left_out(string what, RecordedInput input)
    {
        foreach (var at in new[] { 0, 150, 700 })
        {
            var record = new InputRecord { Start = Played.Value.Start };
            record.Inputs.AddRange(Played.Value.Inputs);
            var i = record.Inputs.FindIndex(x => x.Step > at);
            record.Inputs.Insert(i < 0 ? record.Inputs.Count : i, input with { Step = at });

            var whole = Replay(record, wholeScene: true);
            var reduced = Replay(record, wholeScene: false);

            // Refused or played, for the same reason and to the same state.
            Assert.Equal(whole.Outcome, reduced.Outcome);
            Assert.Equal(whole.State, reduced.State);
            if (whole.SettingsOpen)
            {
                // Only a record that can pause opens the panel; once open only Esc or a tap on one of its buttons
                // closes it, so one shut at the end was never opened by a record without those.
                Assert.True(reduced.HasSettings, $"{what} at step {at} opened the settings panel that the replay left out");
            }
            Assert.Equal(record.Inputs.Any(x => x.Code == RecordedInput.Named || x.Key == Key.Escape), reduced.HasSettings);
        }
    }
}
