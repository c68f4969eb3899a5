/*
 * Plays a round, serves its record from a scripted cloud and watches it again through the screens
 * a player would use. Played supplies the record, the result and the final board as text;
 * AtHighscores needs the first two to script the server; OpenWatch taps from there to the running
 * watch. The tests then compare the watched ending with the played one, or check the controls, the
 * player's account and the messages shown when the server refuses. OpenWatch expects the label
 * "Round 3", so tests that use it must play round 3.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using Lanternfall.Protocol;
using Lanternfall.TestSupport;

namespace Lanternfall.Game.Tests.Replay;

public class WatchRoundTests
{
    /// <summary>A round played by a person at the table (cards, draws, undos, freezes, misreads), and how it ended.</summary>
    private static (InputRecord Record, RoundResult Result, string Board) Played(int seed, int round)
    {
        var p = new RecordingPlayer(seed, round, coins: 120);
        // The round has to be played out before the tuple is built, because the board text is
        // taken from the table as it stands at that moment.
        var result = p.PlayRound();
        return (p.Recorder.Record, result, BoardText.Of(p.T.Game));
    }

    /// <summary>A signed-in player on the highscores screen whose server lists one verified round and hands out its record.</summary>
    private static TestGame AtHighscores(InputRecord record, RoundResult verified)
    {
        // This seed differs from those of the played rounds, so a matching board has to come from
        // the record and not from the game's own random source.
        var t = new TestGame(new SeededRandom(77));
        t.Cloud.On(Callables.GetMyRounds, new Dictionary<string, object?>
        {
            ["page"] = 0, ["more"] = false,
            ["rounds"] = new List<object?>
            {
                new Dictionary<string, object?>
                {
                    ["roundId"] = "round-7", ["round"] = record.Start.Round, ["score"] = verified.Score, ["total"] = verified.Total,
                    ["towers"] = verified.Towers, ["condition"] = verified.Condition, ["coins"] = verified.Coins, ["playedAt"] = 1_798_000_000_000L,
                },
            },
        });
        // Only "round-7" gets a record and other ids are refused, so opening the watch also proves
        // that the tapped row passed on its own round's id.
        t.Cloud.On(Callables.GetRoundRecord, data => data![ArgumentKeys.RoundId] as string == "round-7"
            ? new Dictionary<string, object?>
            {
                ["roundId"] = "round-7", ["record"] = record.ToBase64(), ["score"] = verified.Score, ["total"] = verified.Total,
                ["towers"] = verified.Towers, ["condition"] = verified.Condition, ["coins"] = verified.Coins,
            }
            : throw new FunctionsException("NOT_FOUND", "ROUND_NOT_FOUND"));
        t.Cloud.On(Callables.GetHighscore, new List<object?>());
        var user = t.Game.Scene.CreateObject("UserData");
        user.DontDestroyOnLoad = true;
        user.AddBehaviour(new UserData());
        StaticValues.UserSignedIn = true;
        // A known balance that the tests can look for again after a watch, to see that the watched
        // round's coins did not touch it.
        StaticValues.TotalCoins = 480;
        t.Load(SceneNames.Highscores);
        t.Step(2);
        return t;
    }

    /// <summary>From the highscores screen to the watch of the listed round, by the buttons a player taps.</summary>
    private static RoundWatch OpenWatch(TestGame t)
    {
        // Tap's answer is asserted so that a button that cannot be pressed fails here and not
        // later as a puzzling scene name.
        Assert.True(t.Player.Tap("MyRoundsButton"));
        t.Step(2);
        Assert.Equal(SceneNames.MyRounds, t.Game.Scenes.ActiveScene);
        Assert.Equal("Round 3", t.Object("Round_0").GetComponent<TextLabel>()!.Text);
        Assert.True(t.Player.Tap("Row_0"));
        t.Step(2);
        Assert.Equal(SceneNames.WatchRound, t.Game.Scenes.ActiveScene);
        return t.Find<RoundWatch>();
    }

    /// <summary>
    /// Pairs of seed and speed: two different rounds, each watched at normal and at double speed.
    /// </summary>
    public static TheoryData<int, int> Speeds => new() { { 5, 1 }, { 5, 2 }, { 12, 1 }, { 12, 2 } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_watched_round_ends_exactly_as_it_was_played_and_verified(int seed, int speed)
    {
        var (record, result, board) = Played(seed, round: 3);
        var t = AtHighscores(record, result);
        var watch = OpenWatch(t);
        // Watches start at normal speed, so one tap gives double. It comes before the frame count
        // starts, which keeps nearly the whole watch at one speed.
        if (speed == 2) Assert.True(t.Player.Tap("WatchSpeedButton"));

        var frames = 0;
        // The cap is 24,000 frames, or 400 seconds at 60 a second, and only keeps a watch that
        // never ends from hanging the test.
        for (; frames < 60 * 400 && !watch.Ended; frames++) t.Step();

        Assert.Equal("", watch.Failure);
        Assert.True(watch.MatchesVerified);
        var recorder = t.Find<RoundRecorder>();
        Assert.Equal(result, recorder.Result);
        Assert.Equal(board, BoardText.Of(t.Game));
        // Double speed runs two of the round's steps in each frame.
        if (speed == 2) Assert.InRange(frames, result.Steps / 2 - 3, result.Steps / 2 + 3);
        else Assert.InRange(frames, result.Steps - 3, result.Steps + 3);
    }

    [Fact]
    public void The_player_s_taps_and_keys_during_a_watch_change_nothing_and_leaving_puts_everything_back()
    {
        var (record, result, board) = Played(seed: 8, round: 3);
        var t = AtHighscores(record, result);
        var watch = OpenWatch(t);
        // Space and Escape are left out because they do work during a watch: one changes the speed
        // and the other leaves.
        var keys = new[] { Key.Z, Key.F, Key.J, Key.Right, Key.Enter, Key.Down, Key.Tab };
        // There is no separate step in this loop: the taps and key presses themselves move the
        // game's frames on.
        for (var i = 0; i < 60 * 400 && !watch.Ended; i++)
        {
            // Everything a player could reach for on the board: each place, the stock, the undo and freeze buttons, the keys.
            switch (i % 4)
            {
                // The row goes through 1 to 4 and the place through 0 to 2: i = 0 taps (1, 0), i =
                // 4 taps (2, 0), i = 16 taps (1, 1), and at i = 48 the pattern starts again.
                case 0: t.Player.TapWorld(GameSceneLayout.FieldPlace(1 + i / 4 % 4, i / 16 % 3)); break;
                case 1: t.Player.TapWorld(GameSceneLayout.Stock); break;
                // Within this case the two buttons alternate: i = 2 and 10 tap undo, i = 6 and 14
                // tap freeze.
                case 2: t.Player.TapWorld(i % 8 == 2 ? GameSceneLayout.UndoButton : GameSceneLayout.FreezeButton); break;
                default: t.Player.Press(keys[i / 4 % keys.Length]); break;
            }
        }

        Assert.True(watch.MatchesVerified);
        Assert.Equal(board, BoardText.Of(t.Game));
        // Nothing of the watched round reached the player's account.
        Assert.Equal(0, t.Cloud.CountOf(Callables.SpendCoins) + t.Cloud.CountOf(Callables.AddCoins) + t.Cloud.CountOf(Callables.UpdateHighscore));

        t.Player.Press(Key.Escape);
        t.Step();
        Assert.Equal(SceneNames.MyRounds, t.Game.Scenes.ActiveScene);
        // The balance is the one set in AtHighscores, and the round number reads 1 although round
        // 3 was on the table during the watch.
        Assert.Equal(480, StaticValues.TotalCoins);
        Assert.Equal(1, StaticValues.RoundNumber);
        Assert.True(t.Object("UserData").ActiveSelf);
    }

    [Fact]
    public void The_speed_button_and_Space_switch_between_normal_and_double_speed_and_the_leave_button_leads_back()
    {
        var (record, result, _) = Played(seed: 5, round: 3);
        var t = AtHighscores(record, result);
        var watch = OpenWatch(t);

        t.Player.Press(Key.Space);
        Assert.Equal(2, watch.Speed);
        var before = t.Find<RoundRecorder>().Step;
        t.Step(10);
        // Ten frames at speed 2 make twenty recorded steps. Comparing with the step read just
        // before keeps the opening frames out of the sum.
        Assert.Equal(before + 20, t.Find<RoundRecorder>().Step);
        Assert.True(t.Player.Tap("WatchSpeedButton"));
        Assert.Equal(1, watch.Speed);
        Assert.Equal("Speed 1×", watch.SpeedLabel!.Text);

        Assert.True(t.Player.Tap("WatchLeaveButton"));
        Assert.Equal(SceneNames.MyRounds, t.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void A_record_that_cannot_be_fetched_is_said_and_the_list_stays()
    {
        var (record, result, _) = Played(seed: 5, round: 3);
        var t = AtHighscores(record, result);
        // Replaced after AtHighscores has registered its own reply, so the list still loads and
        // only fetching the record fails.
        t.Cloud.On(Callables.GetRoundRecord, _ => throw new FunctionsException("NOT_FOUND", "ROUND_NOT_FOUND"));
        Assert.True(t.Player.Tap("MyRoundsButton"));
        t.Step(2);

        Assert.True(t.Player.Tap("Row_0"));
        t.Step(2);

        // The scene changes only once a record has arrived; on failure the player stays on the
        // list and reads the reason in its status line.
        Assert.Equal(SceneNames.MyRounds, t.Game.Scenes.ActiveScene);
        Assert.Equal("This round could not be loaded. Try again in a moment.", t.Object("StatusText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void On_a_server_that_keeps_no_records_the_list_says_so_instead_of_showing_none()
    {
        var (record, result, _) = Played(seed: 5, round: 3);
        var t = AtHighscores(record, result);
        // The list is requested when its screen opens, so replacing the reply while still on the
        // highscores screen is early enough.
        t.Cloud.On(Callables.GetMyRounds, _ => throw new FunctionsException("FAILED_PRECONDITION", "this server does not verify rounds"));

        Assert.True(t.Player.Tap("MyRoundsButton"));
        t.Step(2);

        Assert.Equal(MyRoundsList.NotKept, t.Object("StatusText").GetComponent<TextLabel>()!.Text);
        Assert.False(t.Object("Row_0").ActiveSelf);
    }
}
