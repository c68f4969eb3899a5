/*
 * Assembles the main menu scene from buttons, decoration and panels built by other scenery
 * classes. Build runs once per scene and its order follows what the pieces need: the card pictures
 * come before the fanned hands, the player bar before the login panel, each panel before the
 * button that opens it, and the gear and play buttons before the keys that tap them. Nothing is
 * kept in static state; the pieces know each other only through the references passed while
 * building.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The main menu: play, play with friends, tournaments, how to play, settings, highscores and the studio's other games.</summary>
public static class MenuSceneBuilder
{
    public const string Name = SceneNames.MainMenu;
    /// <summary>
    /// Layer of the menu's own buttons. The fanned cards lie below it, and the panels opened over
    /// the menu use far higher layers, 140 and up for those whose numbers are set here or in the
    /// help panel.
    /// </summary>
    private const int L = 20;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        // The table also returns the card pictures, which the fanned hands need in order to show
        // the design the player has chosen.
        var sprites = SceneParts.Table(scene);
        SceneParts.Audio(scene);
        scene.CreateObject("MainMenu").Add<MainMenu>();

        SceneKit.Sprite(scene, "Logo", null, new Vector2(0, 9.6f), "ui/logo", new Vector2(25f, 7.8f), L);
        Showcase(scene, sprites);
        // Kept because the login panel, built near the end, has to be given this player bar.
        var account = AccountScenery.PlayerBar(scene, L);
        FreeCoins(scene);

        var play = SceneKit.Button(scene, "PlayButton", null, new Vector2(0, 2.2f), "ui/button_green", new Vector2(15f, 4.6f), L, "Play", 2.0f);
        play.AddBehaviour(new PlayButton { isHostedGame = false });
        var hosted = SceneKit.Button(scene, "HostedPlayButton", null, new Vector2(0, -3.0f), "ui/button_blue", new Vector2(15f, 3.6f), L, "Play with Friends", 1.3f);
        // Friends' games start from their panel, once the server has taken the fee.
        hosted.AddBehaviour(new Social.HostedGames.HostGamePanelButtons { ButtonFunction = "OpenPanel" });
        var tournaments = SceneKit.Button(scene, "TournamentsButton", null, new Vector2(0, -7.2f), "ui/button_gold", new Vector2(15f, 3.6f), L, "Tournaments", 1.3f, SceneKit.Ink);
        tournaments.Add<TournamentsButton>();
        DailyDealScenery.MenuEntry(scene, L);

        var howTo = HowToPlayPanel.Build(scene);
        var help = SceneKit.Button(scene, "HowToPlayButton", null, new Vector2(-5f, -11.6f), "ui/icon_help", new Vector2(2.6f, 2.6f), L);
        // Mirror of the panel's own close button: the same pair of objects, with open set to true.
        help.AddBehaviour(new OpenOrCloseHowToPlay { HowToPlay_Panel = howTo.Panel, Collider = howTo.Blocker, open = true });
        var settings = SettingsPanel.Build(scene, inGame: false);
        var gear = SceneKit.Button(scene, "SettingsButton", null, new Vector2(0, -11.6f), "ui/icon_settings", new Vector2(2.6f, 2.6f), L);
        gear.AddBehaviour(new OpenCloseTestSettingsPanel { SettingsTestPanel = settings, OpenPanel = true });
        var trophy = SceneKit.Button(scene, "HighscoresButton", null, new Vector2(5f, -11.6f), "ui/icon_trophy", new Vector2(2.6f, 2.6f), L);
        trophy.AddBehaviour(new SceneButton { SceneName = HighscoresSceneBuilder.Name });
        // Built before its opener and the challenges, since both take the friends panel as an
        // argument.
        var friends = FriendsPanelScenery.Build(scene);
        FriendsPanelScenery.Opener(scene, friends, new Vector2(-10f, -11.6f), L);
        ChallengesScenery.Build(scene, friends);
        HostGamePanelScenery.Build(scene);
        // The two key handlers are kept in variables because the login panel receives them below.
        // Escape acts through the gear button and Enter through the play button, so both buttons
        // must exist by now.
        var escape = scene.CreateObject("MenuKeys").AddBehaviour(new EscapeTogglesPanel { Opener = gear });
        var enter = scene.CreateObject("MenuEnter").AddBehaviour(new EnterTaps { Target = play });
        AccountScenery.LoginPanel(scene, account, [escape, enter]);
        AccountScenery.DailyRewardPanel(scene);
        AccountScenery.UpdateReport(scene);

        Promotion(scene);
        NotificationsUi.MenuPieces(scene);
        NotificationsUi.Toast(scene);
    }

    /// <summary>Two fanned hands of cards either side of the buttons, in the chosen card design.</summary>
    private static void Showcase(Scene scene, CardSprites sprites)
    {
        // Card numbers from left to right. The loop below runs to a fixed four, so both arrays
        // must keep at least four entries.
        int[] left = [13, 26, 39, 52];
        int[] right = [1, 14, 100, 27];
        for (var i = 0; i < 4; i++)
        {
            // The left hand climbs and the right hand falls by the same steps, which makes their
            // positions mirror each other: left goes from (-17.5, -1.5) to (-12.7, -0.6), right
            // from (12.7, -0.6) to (17.5, -1.5). The angles drop by 7 a card, from 14 to -7 on the
            // left and from 10 to -11 on the right.
            Fan(scene, $"ShowLeft_{i}", new Vector2(-17.5f + 1.6f * i, -1.5f + 0.3f * i), 14f - 7f * i, left[i], i, sprites);
            Fan(scene, $"ShowRight_{i}", new Vector2(12.7f + 1.6f * i, -0.6f - 0.3f * i), 10f - 7f * i, right[i], i, sprites);
        }
    }

    private static void Fan(Scene scene, string name, Vector2 at, float angle, int card, int layer, CardSprites sprites)
    {
        // No picture is named here; the card behaviour gets the number and the picture table
        // instead. Layers run from 15 to 18, so each card covers the one before it and all stay
        // under the buttons at 20.
        var obj = SceneKit.Sprite(scene, name, null, at, "", new Vector2(5f, 7f), L - 5 + layer);
        obj.LocalRotation = new Vector3(0, 0, angle);
        obj.AddBehaviour(new CardValue { cardNumber = card, IgnoreOpenCardCheck = true, Sprites = sprites });
    }

    /// <summary>Beside the player bar: the free-coins video, and the interstitial made ready for the next round.</summary>
    private static void FreeCoins(Scene scene)
    {
        scene.CreateObject("LoadInterstitial").Add<LoadInterstitialOnRoundStart>();
        var video = SceneKit.Button(scene, "FreeCoinsButton", null, new Vector2(14.6f, 12.6f), "ui/button_gold", new Vector2(6.4f, 2.5f), L);
        // Children of the button are given scene positions, not offsets from it. The button spans
        // x 11.4 to 17.8, so moving it means moving this icon and the text as well.
        SceneKit.Sprite(scene, "FreeCoinsIcon", video, new Vector2(12.6f, 12.6f), "ui/icon_video", new Vector2(1.9f, 1.9f), L + 1);
        SceneKit.Label(scene, "FreeCoinsText", video, new Vector2(15.4f, 12.6f), "+100", 1.0f, L + 1, SceneKit.Ink, shadow: false);
        video.Add<RewardCoinsForRewardVideo>();
    }

    private static void Promotion(Scene scene)
    {
        SceneKit.Label(scene, "MoreGames", null, new Vector2(17.4f, -8.6f), "More from our studio", 0.8f, L, SceneKit.Soft);
        string[] ids = ["Featherglen", "Copperholt", "Quorvane"];
        for (var i = 0; i < ids.Length; i++)
        {
            // The picture is chosen by place in the list and the game by its id, so reordering the
            // ids without renumbering the pictures would pair them wrongly. The centres fall at
            // 13.4, 17.4 and 21.4, the middle one right under the caption.
            var b = SceneKit.Button(scene, $"Promo_{ids[i]}", null, new Vector2(13.4f + 4f * i, -11.6f), $"ui/promo_{i}", new Vector2(3.4f, 3.4f), L);
            b.AddBehaviour(new GamePromotion { ButtonId = ids[i] });
        }

        const int l = 140;
        var panel = SceneKit.Group(scene, "GamesPanel", active: false);
        SceneKit.Blocker(scene, "GamesBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "GamesBack", panel, Vector2.Zero, "ui/panel", new Vector2(30f, 21f), l);
        SceneKit.Label(scene, "GamesTitle", panel, new Vector2(0, 7.6f), "Our other card games", 1.6f, l + 2, SceneKit.Gold);
        // The two featured pictures are those of the first and third ids in the row above and are
        // named by fixed number, so they have to be kept in step with that list.
        var first = SceneKit.Button(scene, "FeaturedFirst", panel, new Vector2(-6.5f, 0.6f), "ui/promo_0", new Vector2(9f, 9f), l + 2);
        first.AddBehaviour(new PromotionalGamesControl { GamesPanel = panel, isFirstGame = true });
        var second = SceneKit.Button(scene, "FeaturedSecond", panel, new Vector2(6.5f, 0.6f), "ui/promo_2", new Vector2(9f, 9f), l + 2);
        second.AddBehaviour(new PromotionalGamesControl { GamesPanel = panel, isSecondGame = true });
        var close = SceneKit.Button(scene, "GamesClose", panel, new Vector2(0, -8f), "ui/button_grey", new Vector2(9f, 2.8f), l + 2, "Close", 1.1f);
        close.AddBehaviour(new PromotionalGamesControl { GamesPanel = panel, isClose = true });
        close.Add<ClosesOnEscape>();
        // One behaviour class plays four parts, told apart by the flag that is set. This
        // controlling instance sits on an object outside the panel, because the panel itself
        // starts inactive.
        scene.CreateObject("PromotionalGames").AddBehaviour(new PromotionalGamesControl { GamesPanel = panel, isControl = true });
    }
}
