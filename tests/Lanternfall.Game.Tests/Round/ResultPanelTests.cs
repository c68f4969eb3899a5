using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Round;

public class ResultPanelTests
{
    // round score, praise, stars
    [Theory]
    [InlineData(0, "Good!", 0)]
    [InlineData(499999, "Good!", 0)]
    [InlineData(500000, "Great!", 1)]
    [InlineData(749999, "Great!", 1)]
    [InlineData(750000, "Excellent!", 2)]
    [InlineData(999999, "Excellent!", 2)]
    [InlineData(1000000, "Outstanding!", 3)]
    public void Stars_and_praise_follow_the_round_score(int score, string praise, int stars)
    {
        var p = new PlayTable(new SeededRandom(1));
        p.Score.CurrentRoundScore = score;
        // Despite its name this is the score brought in from earlier rounds. It counts towards the
        // total but not the stars: 499999 earns none although the total is 619999.
        p.Score.thisRoundScore = 120000;
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);

        var panel = p.T.Find<RoundCompletePanelControl>();
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(praise, panel.ScoreDescription!.Text);
        // A lit star is fully opaque, and anything below an alpha of 1 counts as unlit.
        var lit = new[] { panel.Star_1, panel.Star_2, panel.Star_3 }.Count(s => s!.Color.A == 1f);
        Assert.Equal(stars, lit);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), panel.CurrentRoundScore!.Text);
        Assert.Equal((score + 120000).ToString(CultureInfo.InvariantCulture), panel.TotalScore!.Text);
    }

    [Fact]
    public void The_panel_opens_a_second_after_the_end_and_credits_the_round_once()
    {
        var p = new PlayTable(new SeededRandom(1), coins: 7);
        var user = p.T.Game.Scene.CreateObject("UserData").AddBehaviour(new RecordingUserData());
        p.End.CallForEndOfRound("No Moves Left");
        // 0.95 seconds and then 0.1 more bracket the one-second delay from both sides.
        p.T.StepSeconds(0.95f);
        Assert.False(p.End.uiPanelOpen);
        p.T.StepSeconds(0.1f);
        Assert.True(p.End.uiPanelOpen);
        // The 7 coins held plus the round's 5 make 12, while the panel's coin text shows only the
        // 5 earned.
        Assert.Equal(12, StaticValues.TotalCoins);
        Assert.Equal("5", p.Coins.CoinData_text!.Text);
        Assert.Equal(new[] { "add 5" }, user.Calls);
    }

    [Fact]
    public void Next_round_carries_the_score_and_the_game_scene_loads_again()
    {
        var p = new PlayTable(new SeededRandom(1), round: 4);
        p.Score.thisRoundScore = 300000;
        p.Score.CurrentRoundScore = 650000;
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);
        p.T.Game.Tap(p.T.Object("NextRoundButton"));
        p.T.Step(2);

        Assert.Equal(5, StaticValues.RoundNumber);
        // 300000 brought in plus 650000 from this round. The scene loaded next shows the same sum
        // as its starting score.
        Assert.Equal(950000, StaticValues.CurrentScore);
        Assert.False(StaticValues.CurrentRoundComplete);
        Assert.Equal("GameScene", p.T.Game.Scenes.ActiveScene);
        Assert.Equal("950000", p.T.Object("ScoreText").GetComponent<TextLabel>()!.Text);
        Assert.Equal("5", p.T.Object("RoundText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Replay_is_dimmed_without_a_video_and_asks_for_one_when_tapped()
    {
        var p = new PlayTable(new SeededRandom(1), round: 3);
        var ads = p.T.Game.Scene.CreateObject("Ads").AddBehaviour(new RecordingAds());
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);
        var replay = p.T.Object("ReplayButton");
        // Dimming is only a look: the button still takes the tap below, which is how the video
        // gets asked for.
        Assert.Equal(0.3f, replay.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal("Replay", p.T.Object("ReplayText").GetComponent<TextLabel>()!.Text);

        p.T.Game.Tap(replay);
        p.T.Step();
        Assert.Equal(new[] { "rewarded ReplayRound" }, ads.Calls);
        // The tap only sends the request. Round, scene and panel stay as they are while no video
        // has been watched.
        Assert.Equal(3, StaticValues.RoundNumber);
        Assert.Equal("GameScene", p.T.Game.Scenes.ActiveScene);
        Assert.True(p.End.uiPanelOpen);

        // The button follows this flag while the panel is open, so a video that arrives late
        // brightens it within a frame.
        StaticValues.RewardVideoLoaded = true;
        p.T.Step();
        Assert.Equal(1f, replay.GetComponent<SpriteRenderer>()!.Color.A);
    }

    [Fact]
    public void Round_six_asks_for_one_interstitial_after_0_4_seconds()
    {
        var p = new PlayTable(new SeededRandom(1), round: 6);
        var ads = p.T.Game.Scene.CreateObject("Ads").AddBehaviour(new RecordingAds());
        // A reward id from elsewhere must not leak into the interstitial, whose request is
        // expected to say "default".
        StaticValues.RewardId_rewardVideo = "GiveCoins";
        p.End.CallForEndOfRound("Time Has Expired");
        // The 0.4 seconds run from the panel's opening, so the test waits for that and not for a
        // fixed time after the round's end.
        p.StepUntil(() => p.End.uiPanelOpen, 120);
        p.T.StepSeconds(0.35f);
        Assert.Empty(ads.Calls);
        p.T.StepSeconds(0.2f);
        // Two more seconds in which a second request would show up in the list.
        p.T.StepSeconds(2f);
        Assert.Equal(new[] { "interstitial default" }, ads.Calls);
    }

    // hosted, tournament, expected uploads after round 10
    [Theory]
    [InlineData(false, false, "highscore 1500000")]
    [InlineData(true, false, "hosted,highscore 1500000")]
    [InlineData(false, true, "highscore 1500000,tournament T-7")]
    public void Round_ten_uploads_the_game_score_and_clears_the_game_kind(bool hosted, bool tournament, string uploads)
    {
        var p = new PlayTable(new SeededRandom(1), round: 10, hosted: hosted);
        StaticValues.TournamentGame = tournament;
        StaticValues.JoinTournamentGameID = "T-7";
        var user = p.T.Game.Scene.CreateObject("UserData").AddBehaviour(new RecordingUserData());
        // The scene's own uploader makes way for one that writes into the same list as the player
        // data, which lets the order of the uploads be checked across both.
        p.T.Game.Scene.Destroy(p.T.Game.Scene.Find("UploadHostGameScore"));
        p.T.Game.Scene.CreateObject("Hosted").AddBehaviour(new RecordingHostedUpload(user.Calls));
        p.Score.thisRoundScore = 1000000;
        p.Score.CurrentRoundScore = 500000;
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);

        // Coin credits and profile calls are filtered out, leaving the uploads, which must match
        // in order as well as in content.
        Assert.Equal(uploads.Split(','), user.Calls.Where(c => !c.StartsWith("add", StringComparison.Ordinal) && c != "profile"));
        Assert.False(StaticValues.HostedGame);
        Assert.False(StaticValues.TournamentGame);
        // 1000000 from earlier rounds plus 500000 from this one, the same figure that was
        // uploaded.
        Assert.Equal(1500000, StaticValues.CurrentScore);
        Assert.Equal("Main Menu", p.T.Object("ReplayText").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Highscores", p.T.Object("NextRoundText").GetComponent<TextLabel>()!.Text);
        Assert.False(p.T.Object("VideoIcon").ActiveSelf);
    }

    [Fact]
    public void Round_ten_without_player_data_uploads_nothing_and_leaves_the_score()
    {
        var p = new PlayTable(new SeededRandom(1), round: 10);
        // No UserData object is created here, so the end of the game must leave this 42 alone
        // instead of storing 500000, and the tournament flag stays set too.
        StaticValues.CurrentScore = 42;
        StaticValues.TournamentGame = true;
        p.Score.CurrentRoundScore = 500000;
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);
        Assert.Equal(42, StaticValues.CurrentScore);
        Assert.True(StaticValues.TournamentGame);
    }

    [Fact]
    public void Main_menu_after_round_ten_resets_the_game_and_the_local_balance()
    {
        var p = new PlayTable(new SeededRandom(1), round: 10, coins: 300);
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);
        p.T.Game.Tap(p.T.Object("ReplayButton"));
        p.T.Step(2);
        // In round 10 the replay button leads to the menu and clears the local balance along with
        // the round and the score.
        Assert.Equal((1, 0, 0), (StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.TotalCoins));
        Assert.Equal("MainMenu", p.T.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void Highscores_after_round_ten_keep_the_game_values()
    {
        var p = new PlayTable(new SeededRandom(1), round: 10);
        // Without player data the round's end does not overwrite this value, so finding 777
        // afterwards shows that the way to the highscores resets nothing.
        StaticValues.CurrentScore = 777;
        p.End.CallForEndOfRound("Time Has Expired");
        p.T.StepSeconds(1.2f);
        p.T.Game.Tap(p.T.Object("NextRoundButton"));
        p.T.Step(2);
        Assert.Equal("Highscores", p.T.Game.Scenes.ActiveScene);
        Assert.Equal((10, 777, true), (StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.CurrentRoundComplete));
    }

    [Fact]
    public void Leaving_for_the_menu_mid_round_abandons_the_game_and_earns_nothing()
    {
        var p = new PlayTable(new SeededRandom(1), round: 5, coins: 40);
        StaticValues.CurrentScore = 123;
        p.T.Game.Tap(p.T.Object("SettingsButton"));
        p.T.Game.Tap(p.T.Object("MenuButton"));
        // Leaving takes three taps: the settings, the menu button, then a confirmation.
        p.T.Game.Tap(p.T.Object("LeaveButton"));
        p.T.Step(2);
        // The game is reset as after round 10, but here the 40 coins stay and nothing is added for
        // the unfinished round.
        Assert.Equal((1, 0, false, 40), (StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.CurrentRoundComplete, StaticValues.TotalCoins));
        Assert.Equal("MainMenu", p.T.Game.Scenes.ActiveScene);
    }
}
