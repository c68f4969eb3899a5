/*
 * Covers what surrounds the card play: consent, menu, music, hosted games, promotions, rating
 * request, saved choices, mute and links. Each test builds a TestGame, loads a scene by its
 * builder's name, steps time and taps objects, then checks panels, settings and the calls noted by
 * the fake device and audio. Settings and StaticValues outlast a scene load, so values that steer
 * a scene are set before it is loaded. GameLinks is static as well and keeps its addresses from
 * one test to the next.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Shell;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Shell;

public class ShellTests
{
    [Fact]
    public void A_fresh_install_waits_at_the_consent_panel_and_accepting_opens_the_menu()
    {
        var t = new TestGame().Load(SplashSceneBuilder.Name);
        // Five seconds is far beyond the one-second wait that applies with stored consent, so time
        // alone must not open the menu.
        t.StepSeconds(5);
        Assert.Equal("Splash", t.Game.Scenes.ActiveScene);
        Assert.True(t.Object("GDPR_Panel").ActiveSelf);

        t.Game.Tap(t.Object("PolicyButton"));
        Assert.Equal(new[] { GameLinks.PrivacyPolicy }, t.Device.OpenedUrls);
        t.Game.Tap(t.Object("AcceptButton"));
        Assert.Equal("GDPR accepted", t.Settings.GetString("GDPR_Confirmed"));
        // Two steps are enough here because the splash scene has already been open for longer than
        // its one-second wait.
        t.Step(2);
        Assert.Equal("MainMenu", t.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void With_consent_stored_the_menu_loads_after_one_second()
    {
        var t = new TestGame();
        t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        t.Load(SplashSceneBuilder.Name);
        // At 60 steps a second, 59 steps stop just short of the one-second wait and the 3 below
        // carry it past, so both sides of the limit are tested.
        t.Step(59);
        Assert.Equal("Splash", t.Game.Scenes.ActiveScene);
        Assert.False(t.Object("GDPR_Panel").ActiveSelf);
        t.Step(3);
        Assert.Equal("MainMenu", t.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void Quit_on_the_consent_panel_quits()
    {
        var t = new TestGame().Load(SplashSceneBuilder.Name);
        t.Step();
        t.Game.Tap(t.Object("QuitButton"));
        Assert.True(t.Device.QuitCalled);
    }

    [Fact]
    public void The_music_lives_through_scene_loads_once_and_follows_the_mute()
    {
        var t = new TestGame();
        t.Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        t.Load(SplashSceneBuilder.Name).Step(70);
        // Loading the splash scene a second time would leave two music objects if the surviving
        // one were not taken into account.
        t.Game.Scenes.Load(SplashSceneBuilder.Name);
        t.Step(3);
        Assert.Single(t.Game.Scene.Objects, o => o.Name == "Music" && !o.IsDestroyed);
        Assert.Equal(0.3f, t.Audio.Loops["music"]);

        StaticValues.AudioMuted = true;
        t.Step(2);
        // Muting sets the loop's volume to 0 and leaves it running: a stopped loop would have no
        // entry in Loops, and this lookup would throw.
        Assert.Equal(0f, t.Audio.Loops["music"]);
        StaticValues.AudioMuted = false;
        t.Step(2);
        Assert.Equal(0.3f, t.Audio.Loops["music"]);
    }

    // play button, hosted flag afterwards
    [Fact]
    public void The_play_button_starts_an_ordinary_game()
    {
        var t = new TestGame();
        // Set to true first, so that the check below proves the play button clears the flag and
        // did not just find it false.
        StaticValues.HostedGame = true;
        t.Load(MenuSceneBuilder.Name).Step();
        // The studio's games panel opens by itself on a first start and covers the menu until it is closed.
        Assert.True(t.Player.Tap("GamesClose"));
        Assert.True(t.Player.Tap("PlayButton"));
        Assert.False(StaticValues.HostedGame);
        t.Step();
        Assert.Equal("GameScene", t.Game.Scenes.ActiveScene);
    }

    // A friends' game starts from its panel once the server took the fee; the first open explains it once.
    [Fact]
    public void Play_with_friends_explains_once_then_opens_the_hosted_games_panel()
    {
        var t = new TestGame();
        t.Load(MenuSceneBuilder.Name).Step();
        Assert.True(t.Player.Tap("GamesClose"));
        Assert.True(t.Player.Tap("HostedPlayButton"));
        Assert.True(t.Object("HostGameInfoPanel").ActiveSelf);
        Assert.False(t.Object("HostGamePanel").ActiveSelf);
        // This button both closes the explanation and opens the hosted games panel; the scene
        // stays the menu.
        Assert.True(t.Player.Tap("HouseGameFirstOpen"));
        Assert.True(t.Object("HostGamePanel").ActiveSelf);
        Assert.False(t.Object("HostGameInfoPanel").ActiveSelf);
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);
        Assert.True(t.Player.Tap("HostGameClose"));
        // The second opening must skip the explanation, since the first one has been remembered.
        Assert.True(t.Player.Tap("HostedPlayButton"));
        Assert.True(t.Object("HostGamePanel").ActiveSelf);
        Assert.False(t.Object("HostGameInfoPanel").ActiveSelf);
    }

    [Fact]
    public void The_promotional_panel_opens_by_itself_on_the_first_three_starts_only()
    {
        var t = new TestGame();
        var shown = new List<bool>();
        // All four loads use one TestGame and therefore one settings store, where GamesPromotion
        // counts the openings. The fourth start finds 3, keeps the panel shut and leaves the count
        // at 3.
        for (var start = 0; start < 4; start++)
        {
            t.Load(MenuSceneBuilder.Name).Step();
            shown.Add(t.Object("GamesPanel").ActiveSelf);
        }
        Assert.Equal(new[] { true, true, true, false }, shown);
        Assert.Equal(3, t.Settings.GetInt("GamesPromotion"));
    }

    [Fact]
    public void Promotion_buttons_open_their_game_and_an_unknown_id_opens_nothing()
    {
        var t = new TestGame().Load(MenuSceneBuilder.Name);
        t.Step();
        t.Game.Tap(t.Object("FeaturedFirst"));
        t.Game.Tap(t.Object("GamesClose"));
        Assert.False(t.Object("GamesPanel").ActiveSelf);
        t.Game.Tap(t.Object("Promo_Copperholt"));
        // The stray button differs from a real promotion only in its id, and the lower-case
        // spelling must match no game. The step after adding it lets its behaviours start before
        // the tap.
        var stray = t.Game.Scene.CreateObject("Stray");
        stray.AddBehaviour(new TapArea());
        stray.AddBehaviour(new GamePromotion { ButtonId = "copperholt" });
        t.Step();
        t.Game.Tap(stray);
        Assert.Equal(new[] { GameLinks.Featherglen_android, GameLinks.Copperholt_android }, t.Device.OpenedUrls);
    }

    [Fact]
    public void The_rating_request_comes_once_per_installation_before_the_round_two_panel()
    {
        var t = new TestGame(new SeededRandom(3));
        // The round number must be set before the load, because the request belongs to the end of
        // round 2.
        StaticValues.RoundNumber = 2;
        t.Load(GameSceneBuilder.Name).StepSeconds(1.2f);
        var end = t.Find<EndOfRoundControl>();
        // Ends the round directly, so the test need not play cards or wait for the clock.
        end.CallForEndOfRound("Time Has Expired");
        t.StepSeconds(1.2f);
        Assert.True(t.Object("RateGamePanel").ActiveSelf);
        Assert.False(t.Object("RoundCompletePanel").ActiveSelf);
        // The request is marked as used when it is shown, before any answer, so a player who quits
        // at this point is not asked again.
        Assert.Equal(1, t.Settings.GetInt("GameRated"));

        t.Game.Tap(t.Object("RateButton"));
        Assert.Equal(new[] { GameLinks.StorePage }, t.Device.OpenedUrls);
        Assert.False(t.Object("RateGamePanel").ActiveSelf);
        Assert.True(t.Object("RoundCompletePanel").ActiveSelf);
        // The detour through the rating request must still count as one opening of the result
        // panel.
        Assert.Equal(1, end.PanelOpenings);

        // Both values are static and survive the load, so they are put back to an unfinished round
        // 2. The settings are kept, with GameRated at 1, and the result panel must now open
        // without the request.
        StaticValues.RoundNumber = 2;
        StaticValues.CurrentRoundComplete = false;
        t.Load(GameSceneBuilder.Name).StepSeconds(1.2f);
        t.Find<EndOfRoundControl>().CallForEndOfRound("Time Has Expired");
        t.StepSeconds(1.2f);
        Assert.False(t.Object("RateGamePanel").ActiveSelf);
        Assert.True(t.Object("RoundCompletePanel").ActiveSelf);
    }

    [Fact]
    public void Closing_the_rating_request_opens_the_result_panel()
    {
        var t = new TestGame(new SeededRandom(3));
        StaticValues.RoundNumber = 2;
        t.Load(GameSceneBuilder.Name).StepSeconds(1.2f);
        t.Find<EndOfRoundControl>().CallForEndOfRound("Time Has Expired");
        t.StepSeconds(1.2f);
        t.Game.Tap(t.Object("CloseRateButton"));
        // Closing the request leads to the same result panel as rating does, but must not open the
        // store page.
        Assert.Empty(t.Device.OpenedUrls);
        Assert.True(t.Object("RoundCompletePanel").ActiveSelf);
    }

    [Fact]
    public void Choices_are_stored_shown_in_the_previews_and_followed_by_every_avatar_display()
    {
        var t = new TestGame().Load(MenuSceneBuilder.Name);
        t.Step();
        // Picture 38 of design 0 is the preview before any choice; after the tap on CardDesign_2
        // only the design part of the path changes.
        Assert.Equal("cards/0/38", t.Object("CardPreview").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(t.Player.Tap("GamesClose"));
        Assert.True(t.Player.Tap("SettingsButton"));
        Assert.True(t.Player.Tap("CardDesign_2"));
        Assert.True(t.Player.Tap("Table_1"));
        Assert.True(t.Player.Tap("Avatar_2"));
        Assert.True(t.Player.Tap("CloseSettings"));
        t.Step();
        // Each choice is stored under its own key as the number at the end of its button's name.
        Assert.Equal((2, 1, 2), (t.Settings.GetInt("SkinId"), t.Settings.GetInt("BackgroundSkinId"), t.Settings.GetInt("AvatarId")));
        Assert.Equal("cards/2/38", t.Object("CardPreview").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("backgrounds/1", t.Object("Background").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("ui/avatar_2", t.Object("PlayerAvatar").GetComponent<SpriteRenderer>()!.Sprite);
        // The player's avatar and the preview are separate objects, and both must follow the one
        // stored choice.
        Assert.Equal("ui/avatar_2", t.Object("AvatarPreview").GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_mute_button_mutes_effects_and_is_drawn_faint()
    {
        var t = new TestGame().Load(MenuSceneBuilder.Name);
        t.Step();
        Assert.True(t.Player.Tap("GamesClose"));
        Assert.True(t.Player.Tap("SettingsButton"));
        var mute = t.Object("MuteButton");
        Assert.True(t.Player.Tap(mute));
        Assert.True(StaticValues.AudioMuted);
        Assert.Equal(0.3f, mute.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.True(t.Player.Tap("CloseSettings"));
        // The closing tap still plays its sound while muted, but at volume 0, so the newest entry
        // is there to be read.
        Assert.Equal(0f, t.Audio.OneShots[^1].Volume);
        Assert.True(t.Player.Tap("SettingsButton"));
        Assert.True(t.Player.Tap(mute));
        // Called directly to get a sound after unmuting, which must be back at the normal 0.25.
        t.Find<GameAudio>().PlayButtonPressSound();
        Assert.Equal(0.25f, t.Audio.OneShots[^1].Volume);
    }

    [Fact]
    public void Only_https_addresses_are_taken_from_the_links_file()
    {
        var before = GameLinks.PrivacyPolicy;
        // Apply judges each entry by itself: it returns the names it refused and leaves their old
        // addresses in place, while the https entry in the same call is taken.
        var refused = GameLinks.Apply(new Dictionary<string, string>
        {
            ["PrivacyPolicy"] = "file:///etc/passwd", ["StorePage"] = "https://store.example/lanternfall",
        });
        Assert.Equal(new[] { "PrivacyPolicy" }, refused);
        Assert.Equal(before, GameLinks.PrivacyPolicy);
        Assert.Equal("https://store.example/lanternfall", GameLinks.StorePage);
        // The address is static, so without this call the changed StorePage would stay in force
        // for tests that run later in the process.
        GameLinks.Apply(new Dictionary<string, string> { ["StorePage"] = "https://lanternfall.example/store/android" });
    }
}
