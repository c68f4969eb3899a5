using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Ads;

/// <summary>The house-ad stand-in, reached as a player reaches it: through the menu, the result panel and taps on screen.</summary>
public class HouseAdTests
{
    private readonly HouseAdMediation _ads = new();
    private readonly TestGame _t;

    public HouseAdTests()
    {
        _t = new TestGame(new SeededRandom(3), ads: _ads);
        _t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        _t.Settings.SetInt("GameRated", 1);
        _t.Settings.SetInt("GamesPromotion", 3);
        _t.Settings.SetInt("Notifications_firstTime", 1);
        _t.Load(SplashSceneBuilder.Name);
        _t.StepSeconds(1.2f);
        Assert.Equal("MainMenu", _t.Game.Scenes.ActiveScene);
    }

    private void TapOn(string name)
    {
        _t.Game.TapAt(_t.Object(name).Position);
        _t.Step();
    }

    /// <summary>Esc opens the settings panel, and its menu button, once confirmed, leads back to the main menu.</summary>
    private void BackToMenu()
    {
        _t.Game.Input.Press(Key.Escape);
        _t.Step();
        _t.Game.Input.Release(Key.Escape);
        TapOn("MenuButton");
        TapOn("LeaveButton");
        _t.Step();
        Assert.Equal("MainMenu", _t.Game.Scenes.ActiveScene);
    }

    private bool AdOnScreen => _t.Object("HouseAdPanel").ActiveInHierarchy;

    private string Text(string name) => _t.Object(name).GetComponent<TextLabel>()!.Text;

    private float Alpha(string name) => _t.Object(name).GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>From the menu into a round, then lets its clock run out so the result panel opens.</summary>
    private void PlayARoundToItsEnd()
    {
        TapOn("PlayButton");
        if (AdOnScreen) CloseInterstitial();
        _t.StepSeconds(90);
        Assert.True(_t.Find<EndOfRoundControl>().uiPanelOpen);
    }

    private void CloseInterstitial()
    {
        _t.StepSeconds(_ads.InterstitialCloseAfter);
        TapOn("HouseAdClose");
        Assert.False(AdOnScreen);
    }

    /// <summary>Whether a second of steps on the current screen asked the time (a screen that asks nothing may rest).</summary>
    private bool AsksTheTime()
    {
        var before = _t.Game.Time.Reads;
        _t.StepSeconds(1);
        return _t.Game.Time.Reads != before;
    }

    [Fact]
    public void The_ads_stop_asking_the_time_on_a_settled_menu_and_count_again_after_an_ad_until_its_cap()
    {
        // Past the first video's load and the push client's start, the menu's steps ask nobody the time.
        _t.StepSeconds(_ads.LoadSeconds + 5);
        Assert.True(_ads.IsRewardedVideoAvailable());
        Assert.False(AsksTheTime());

        TapOn("PlayButton");
        Assert.True(AdOnScreen);
        // An ad on show counts its own time.
        Assert.True(AsksTheTime());
        CloseInterstitial();
        BackToMenu();
        // The interstitial just closed is counting its cap: time matters until it has passed.
        Assert.True(AsksTheTime());
        _t.StepSeconds(_ads.InterstitialCapSeconds);
        Assert.False(AsksTheTime());
        _ads.LoadInterstitial();
        _t.StepSeconds(_ads.LoadSeconds + 0.1f);
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void Only_a_video_watched_to_its_end_replays_the_round_and_the_button_dims_while_none_is_ready()
    {
        PlayARoundToItsEnd();
        var score = StaticValues.CurrentScore;
        Assert.True(StaticValues.RewardVideoLoaded);
        Assert.Equal(1f, Alpha("ReplayButton"));

        TapOn("ReplayButton");
        Assert.True(AdOnScreen);
        Assert.Equal("Reward in 15 s", Text("HouseAdCountdown"));
        Assert.Equal(0f, _t.Game.Time.TimeScale);
        _t.StepSeconds(6);
        Assert.Equal("Reward in 9 s", Text("HouseAdCountdown"));
        TapOn("HouseAdClose"); // early: nothing
        _t.Step(2);
        Assert.False(AdOnScreen);
        Assert.True(_t.Find<EndOfRoundControl>().uiPanelOpen);
        Assert.Equal("ReplayRound", StaticValues.RewardId_rewardVideo);

        // The next video comes only when the cap allows; meanwhile the replay is dimmed and shows nothing.
        Assert.False(StaticValues.RewardVideoLoaded);
        Assert.Equal(0.3f, Alpha("ReplayButton"));
        TapOn("ReplayButton");
        Assert.False(AdOnScreen);
        _t.StepSeconds(_ads.VideoCapSeconds + _ads.LoadSeconds + 0.1f);
        Assert.Equal(1f, Alpha("ReplayButton"));

        TapOn("ReplayButton");
        _t.StepSeconds(15);
        Assert.Equal("Reward earned!", Text("HouseAdCountdown"));
        Assert.Equal("Collect", Text("HouseAdCloseCaption"));
        TapOn("HouseAdClose");
        _t.Step(2);
        Assert.False(AdOnScreen);
        Assert.Equal(1f, _t.Game.Time.TimeScale);
        Assert.Equal("GameScene", _t.Game.Scenes.ActiveScene);
        Assert.False(_t.Find<EndOfRoundControl>().uiPanelOpen);
        Assert.Equal(1, StaticValues.RoundNumber);
        Assert.Equal(score, StaticValues.CurrentScore);
        Assert.Equal("default", StaticValues.RewardId_rewardVideo);
    }

    [Fact]
    public void A_coins_video_grants_100_through_the_player_data_once_and_a_second_controller_changes_nothing()
    {
        Assert.Equal(0.3f, Alpha("FreeCoinsButton"));
        TapOn("FreeCoinsButton"); // no video yet: the id is set, nothing shows
        Assert.Equal("GiveCoins", StaticValues.RewardId_rewardVideo);
        Assert.False(AdOnScreen);

        // The splash again makes a second controller, which removes itself.
        _t.Game.Scenes.Load(SplashSceneBuilder.Name);
        _t.StepSeconds(1.2f);
        Assert.Single(_t.FindAll<AdUnitControl>(), a => !a.Object.IsDestroyed);
        _t.StepSeconds(_ads.LoadSeconds);
        Assert.Equal(1f, Alpha("FreeCoinsButton"));

        TapOn("FreeCoinsButton");
        _t.StepSeconds(15.1f);
        TapOn("HouseAdClose");
        _t.Step(2);
        // The player data made by the splash sends the grant to the backend.
        Assert.Equal([100], _t.Cloud.Calls.Where(c => c.Name == "addCoins").Select(c => (int)c.Data!["amount"]));
        // The server is told first that a video was watched, so that it can record coins to pay this claim with.
        Assert.Equal(["claimVideoReward", "addCoins"], _t.Cloud.Calls.Select(c => c.Name).Where(n => n is "claimVideoReward" or "addCoins"));
        Assert.Equal("video reward", _t.Cloud.Calls.Single(c => c.Name == "addCoins").Data!["reason"]);
        Assert.Equal("default", StaticValues.RewardId_rewardVideo);
        Assert.Equal("MainMenu", _t.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void An_interstitial_is_closable_after_its_countdown_holds_the_round_clock_and_is_capped()
    {
        TapOn("PlayButton"); // before any has loaded: nothing, and the game starts at once
        Assert.False(AdOnScreen);
        Assert.Equal("GameScene", _t.Game.Scenes.ActiveScene);

        BackToMenu();
        _t.StepSeconds(_ads.LoadSeconds + 0.1f);
        TapOn("PlayButton");
        Assert.True(AdOnScreen);
        Assert.Equal("GameScene", _t.Game.Scenes.ActiveScene);
        Assert.StartsWith("You can close this in", Text("HouseAdCountdown"));
        var clock = _t.Find<TimeControl>().currentRoundTime;
        TapOn("HouseAdClose"); // too early
        Assert.True(AdOnScreen);
        TapOn("HouseAdGet");
        Assert.Single(_t.Device.OpenedUrls);
        _t.StepSeconds(_ads.InterstitialCloseAfter);
        Assert.Equal(clock, _t.Find<TimeControl>().currentRoundTime);
        TapOn("HouseAdClose");
        Assert.False(AdOnScreen);

        // Back to the menu within the cap: no second interstitial.
        BackToMenu();
        _t.StepSeconds(_ads.LoadSeconds + 0.1f);
        TapOn("PlayButton");
        Assert.False(AdOnScreen);
        Assert.Equal(1, _ads.InterstitialsShown);
    }
}
