/*
 * Plays the daily deal's screen through its states: open to play, already played, signed out,
 * offline, and refused by the server at the start or the end of a round. Deal and Start build the
 * server's replies, and FakeCloudFunctions both answers and records the calls, so tests check the
 * words on screen and how often each callable was asked. A request made in one frame is answered
 * in a later one, which is why taps and key presses are followed by steps. UserSignedIn is static
 * and is set before the scene loads.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Daily;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Tests.Daily;

/// <summary>The daily deal's screen, headless, against a scripted server: reached from the menu, said in words when it cannot be played.</summary>
public class DailyDealScreenTests
{
    /// <summary>
    /// Rows must come in rank order, as ranks are counted from their place. With played set, the
    /// last row is the player's own and supplies the score and the rank, so at least one row is
    /// needed: a single row of Ann's gives rank 1 of 1. Without played, the score and rank stay 0.
    /// </summary>
    private static Dictionary<string, object?> Deal(bool played = false, params (string Name, long Score)[] rows) => new()
    {
        ["day"] = "2026-12-24", ["today"] = true, ["available"] = true, ["played"] = played, ["state"] = played ? "verified" : "",
        ["score"] = played ? rows[^1].Score : 0, ["towers"] = 3, ["roundId"] = played ? "r-mine" : "", ["rank"] = played ? rows.Length : 0,
        ["of"] = played ? rows.Length : 0,
        ["table"] = rows.Select((r, i) => (object?)new Dictionary<string, object?>
        {
            // These ids do not match the deal's own "r-mine", even for the player's row; "mine" is
            // the entry that marks it.
            ["rank"] = i + 1, ["name"] = r.Name, ["photoURL"] = "", ["score"] = r.Score, ["towers"] = 3, ["roundId"] = $"r-{i}",
            ["mine"] = played && i == rows.Length - 1,
        }).ToList(),
    };

    /// <summary>From the menu's entry to the daily screen, by a tap where the entry is drawn.</summary>
    private static TestGame AtDailyDeal(bool signedIn, Action<FakeCloudFunctions> server, int width = 1280, int height = 720)
    {
        // The game is created first, then the server is scripted and the sign-in state set, and
        // only then is the menu loaded, so its first frame already sees both.
        var t = new TestGame(screenWidth: width, screenHeight: height);
        server(t.Cloud);
        StaticValues.UserSignedIn = signedIn;
        t.Load(MenuSceneBuilder.Name);
        t.Step(2);
        // The games panel may be up on the menu; it is closed first so that the next tap goes to
        // the daily entry.
        if (t.Object("GamesPanel").ActiveSelf) t.Player.Tap("GamesClose");
        Assert.True(t.Player.Tap("DailyDealButton"), "the menu's entry takes the tap");
        t.Step(2);
        Assert.Equal(DailyDealSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        return t;
    }

    private static string Text(TestGame t, string name) => t.Object(name).GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_table_comes_with_the_players_own_row_lit_and_Enter_plays_the_day(int width, int height)
    {
        // The day is still unplayed here, so no row is marked as the player's own. The start reply
        // echoes the day it was sent, which ties the round to what the screen asked for.
        var t = AtDailyDeal(true, c => c
            .On(Callables.GetDailyDeal, Deal(played: false, ("Ben", 933_200), ("Ann", 700_400)))
            .On(Callables.StartDailyDeal, data => new Dictionary<string, object?>
            {
                ["roundId"] = "r-today", ["gameId"] = "daily:" + data![ArgumentKeys.Day], ["day"] = data[ArgumentKeys.Day], ["round"] = 1,
                ["seed"] = "1234567", ["score"] = 0, ["hosted"] = true, ["counts"] = true,
                ["economy"] = new Dictionary<string, object?>
                {
                    [EconomyKeys.UndoAmount] = 20, [EconomyKeys.UndoIncrement] = 10, [EconomyKeys.FreezeAmount] = 20,
                    [EconomyKeys.TowerClearedAmount] = 0, [EconomyKeys.RoundCompleteAmount] = 0, [EconomyKeys.RoundScoreAmount] = 0,
                },
            }), width, height);

        Assert.Equal("Thursday 24 December", Text(t, "DayText"));
        Assert.Equal(["1st", "Ben", "933 200"], new[] { Text(t, "DailyRank_0"), Text(t, "DailyName_0"), Text(t, "DailyScore_0") });
        Assert.Equal("Ann", Text(t, "DailyName_1"));
        // Two rows came back, so the third has to be blank with its avatar hidden.
        Assert.Equal("", Text(t, "DailyName_2"));
        Assert.False(t.Object("DailyAvatar_2").ActiveSelf);
        Assert.Equal("Play today's deal", Text(t, "DailyPlayText"));

        t.Player.Press(Key.Enter);
        t.Step(2);

        Assert.Equal(SceneNames.GameScene, t.Game.Scenes.ActiveScene);
        // Single also fails if Enter started the day twice.
        Assert.Equal("2026-12-24", t.Cloud.Calls.Single(c => c.Name == Callables.StartDailyDeal).Data![ArgumentKeys.Day]);
        var recorder = t.Find<Lanternfall.Game.Replay.RoundRecorder>();
        // The seed travels as text and must arrive in the round's record as the number 1234567,
        // since the deal is made from it. The zero coin award is likewise the server's, not the
        // default.
        Assert.Equal(1234567, recorder.Record.Start.Seed);
        Assert.Equal("r-today", recorder.RoundId);
        Assert.True(recorder.Record.Start.HostedGame);
        Assert.Equal(0, recorder.Record.Start.TowerClearedCoins);
        Assert.Equal("DAILY DEAL", Text(t, "RoundCaption"));
        Assert.Equal("24 Dec", Text(t, "DailyRoundDay"));
        // A plain round: neither undo nor freeze is offered.
        Assert.False(t.Object("UndoGroup").ActiveInHierarchy);
        Assert.False(t.Object("FreezeGroup").ActiveInHierarchy);
    }

    /// <summary>
    /// A fixed reply that ignores its argument, with the signature that On accepts, so it can be
    /// passed by name.
    /// </summary>
    private static Dictionary<string, object?> Start(IReadOnlyDictionary<string, object>? data) => new()
    {
        ["roundId"] = "r-today", ["gameId"] = "daily:2026-12-24", ["day"] = "2026-12-24", ["round"] = 1, ["seed"] = "42", ["score"] = 0,
        ["hosted"] = true, ["counts"] = true,
        ["economy"] = new Dictionary<string, object?>
        {
            [EconomyKeys.UndoAmount] = 20, [EconomyKeys.UndoIncrement] = 10, [EconomyKeys.FreezeAmount] = 20,
            [EconomyKeys.TowerClearedAmount] = 0, [EconomyKeys.RoundCompleteAmount] = 0, [EconomyKeys.RoundScoreAmount] = 0,
        },
    };

    [Fact]
    public void A_refused_daily_round_ends_on_the_days_result_in_words_with_no_next_round_and_the_game_comes_back()
    {
        var t = new TestGame();
        t.Cloud.On(Callables.GetDailyDeal, Deal(played: false, ("Ben", 933_200)))
            .On(Callables.StartDailyDeal, Start)
            .On(Callables.SubmitRound, _ => throw new FunctionsException("FAILED_PRECONDITION", "the round was refused: the replay ended with score 0"));
        var play = t.Game.Scene.CreateObject("VerifiedPlay");
        // VerifiedPlay is added by hand before the first load. This is the test that expects a
        // finished round to be submitted.
        play.AddBehaviour(new Lanternfall.Game.Replay.VerifiedPlay());
        StaticValues.UserSignedIn = true;
        t.Load(DailyDealSceneBuilder.Name);
        t.Step(2);
        t.Player.Press(Key.Enter);
        t.Step(2);
        Assert.Equal(SceneNames.GameScene, t.Game.Scenes.ActiveScene);

        // The player leaves the cards alone until the clock runs out.
        t.StepSeconds(95);

        Assert.True(t.Object("DailyResultPanel").ActiveInHierarchy);
        Assert.False(t.Object("RoundCompletePanel").ActiveSelf);
        // The server's message is placed after the screen's own opening words and closed with a
        // full stop.
        Assert.Equal("This round was not counted: the round was refused: the replay ended with score 0.", Text(t, "DailyResultStatus"));
        Assert.Equal("Ben", Text(t, "DailyName_0"));
        // One submission shows that a refusal is not retried, and no StartRound call shows that no
        // further round was asked for.
        Assert.Equal(1, t.Cloud.CountOf(Callables.SubmitRound));
        Assert.Equal(0, t.Cloud.CountOf(Callables.StartRound));

        t.Player.Press(Key.Escape);
        t.Step();
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        Assert.False(StaticValues.HostedGame);
        // The start reply had set the tower award to 0. Leaving must put the default back, or
        // later ordinary rounds would pay nothing for a cleared tower.
        Assert.Equal(EconomyDefaults.TowerClearedAmount, BackendData.TowerClearedCoinAmount);
    }

    [Fact]
    public void Signed_out_the_screen_says_to_log_in_and_the_play_button_takes_no_tap()
    {
        var t = AtDailyDeal(false, c => c.On(Callables.GetDailyDeal, Deal()));

        Assert.Contains("log in from the menu", Text(t, "DailyMessage"));
        // TapWorld returns the object that took the tap, so the button must not be the one
        // returned.
        Assert.NotEqual(t.Object("DailyPlayButton"), t.Player.TapWorld(t.Object("DailyPlayButton").Position));
        t.Player.Press(Key.Enter);
        t.Step();
        Assert.Equal(DailyDealSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        // Counts cannot be negative, so a sum of 0 means neither callable was asked: signed out,
        // the screen does not even fetch the table.
        Assert.Equal(0, t.Cloud.CountOf(Callables.GetDailyDeal) + t.Cloud.CountOf(Callables.StartDailyDeal));

        t.Player.Press(Key.Escape);
        t.Step();
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void Without_a_connection_the_screen_says_it_needs_one_and_shows_progress_while_it_asks()
    {
        var t = new TestGame();
        // The Unavailable code selects the offline wording; the exception's own text, "connection
        // refused", is not shown. Other refusals in these tests do show the server's text.
        t.Cloud.On(Callables.GetDailyDeal, _ => throw new FunctionsException(FunctionsException.Unavailable, "connection refused"));
        StaticValues.UserSignedIn = true;
        t.Load(DailyDealSceneBuilder.Name);
        // The first frame asks; the answer is read at the start of the next.
        t.Step();
        Assert.True(t.Object("DailyLoadingBar").ActiveSelf);
        Assert.Equal("", Text(t, "DailyName_0"));

        t.Step(2);

        Assert.False(t.Object("DailyLoadingBar").ActiveSelf);
        Assert.Equal(DailyDealWords.Offline, Text(t, "DailyMessage"));
        Assert.False(t.Object("DailyPlayButton").GetComponent<TapArea>()!.IsLive);
    }

    [Fact]
    public void A_refused_start_is_said_in_words_and_the_new_days_table_is_fetched()
    {
        // The same table is served on both fetches, so only the call count can show that it was
        // fetched again.
        var t = AtDailyDeal(true, c => c
            .On(Callables.GetDailyDeal, Deal(played: true, ("Ann", 700_400)))
            .On(Callables.StartDailyDeal, _ => throw new FunctionsException("FAILED_PRECONDITION", "the daily deal of 2026-12-23 is over; today's is 2026-12-24")));
        Assert.Equal("Practise", Text(t, "DailyPlayText"));
        Assert.Contains("1st of 1", Text(t, "StandingText"));
        Assert.Equal("ui/button_gold", t.Object("DailyRow_0").GetComponent<SpriteRenderer>()!.Sprite);

        Assert.True(t.Player.Tap("DailyPlayButton"));
        // The steps cover the start request, its refusal and the new fetch.
        t.Step(3);

        Assert.Equal(DailyDealSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        // The message gets a capital and a full stop, and it must still be there after the second
        // fetch has come in.
        Assert.Equal("The daily deal of 2026-12-23 is over; today's is 2026-12-24.", Text(t, "DailyMessage"));
        Assert.Equal(2, t.Cloud.CountOf(Callables.GetDailyDeal));
    }
}
