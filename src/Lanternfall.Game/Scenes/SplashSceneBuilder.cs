/*
 * Builds the start scene: first the objects that outlive it, then the camera, table and title, and
 * last the consent panel. The panel is made hidden; GDPRControl shows it on Start unless
 * acceptance is already stored. Its three buttons differ only in their Does value and find the
 * control through the scene when tapped, so they need no reference to it.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social;

namespace Lanternfall.Game.Scenes;

/// <summary>The first scene: the title over the table, the consent panel until it is accepted, and the objects that live for the whole run.</summary>
public static class SplashSceneBuilder
{
    public const string Name = SceneNames.Splash;

    public static void Build(Scene scene)
    {
        PersistentObjects(scene);
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        SceneKit.Sprite(scene, "Logo", null, new Vector2(0, 7.6f), "ui/logo", new Vector2(28f, 8.75f), 10);
        SceneKit.Label(scene, "Tagline", null, new Vector2(0, 0.4f), "Ten rounds. Two slots. One rank up or down.", 1.2f, 10, SceneKit.Soft);
        scene.CreateObject("SplashScreen").Add<SplashScreen>();

        var panel = SceneKit.Group(scene, "GDPR_Panel", active: false);
        // Far above the logo and tagline on layer 10, so the panel and its blocker at 99 cover
        // them.
        const int l = 100;
        SceneKit.Blocker(scene, "GDPRBlocker", panel, l - 1, 0.45f);
        // The panel stays clear of the lantern's tassel above it; the buttons sit evenly about the middle.
        SceneKit.Sprite(scene, "GDPRBack", panel, new Vector2(0, -5.2f), "ui/panel_wide", new Vector2(40f, 14f), l);
        // The centre -5.2 and height 14 repeat those of the panel's back; change them together or
        // the title leaves its place.
        SceneKit.Label(scene, "GDPRTitle", panel, new Vector2(0, SceneKit.PanelTitleY(-5.2f, 14f, 1.5f)), "Your privacy", 1.5f, l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "GDPRText", panel, new Vector2(0, -3.6f),
            "Lanternfall keeps your settings on this computer, and your scores and coins on our game server once you sign in. "
            + "Accept our privacy policy to play.", 0.95f, l + 2, SceneKit.Cream, wrap: 34f);
        // The three buttons are 10 wide and centred at -11, 0 and 11, which leaves gaps of 1 and a
        // margin of 4 to the panel's edges.
        var accept = SceneKit.Button(scene, "AcceptButton", panel, new Vector2(-11f, -8.6f), "ui/button_green", new Vector2(10f, 3.1f), l + 2, "Accept", 1.2f);
        accept.AddBehaviour(new GDPRButton { Does = GDPRButton.Action.Accept });
        var policy = SceneKit.Button(scene, "PolicyButton", panel, new Vector2(0, -8.6f), "ui/button_blue", new Vector2(10f, 3.1f), l + 2, "Privacy policy", 1.0f);
        policy.AddBehaviour(new GDPRButton { Does = GDPRButton.Action.PrivacyPolicy });
        var quit = SceneKit.Button(scene, "QuitButton", panel, new Vector2(11f, -8.6f), "ui/button_grey", new Vector2(10f, 3.1f), l + 2, "Quit", 1.2f);
        quit.AddBehaviour(new GDPRButton { Does = GDPRButton.Action.Quit });
        // The control sits on an object of its own, so hiding the panel does not switch off the
        // control with it.
        scene.CreateObject("GDPRControl").AddBehaviour(new GDPRControl { GDPR_Panel = panel });
    }

    /// <summary>The objects that survive every scene load; a second copy made by a later load removes itself.</summary>
    public static void PersistentObjects(Scene scene)
    {
        var music = scene.CreateObject("Music");
        // Added first so that a second copy is removed before its AudioSource starts. The type
        // keeps a single static instance, so another object carrying it would be taken for a copy.
        // WatchSceneBuilder also passes over objects with this behaviour when it suspends the
        // player's services, so the music stays active during a replay.
        music.Add<DontDestroyObject>();
        music.AddBehaviour(new AudioSource { Clip = "music" });
        music.Add<VolumeControl>();
        AccountScenery.Persistent(scene);
        scene.CreateObject("VerifiedPlay").Add<Replay.VerifiedPlay>();
        scene.CreateObject("CrashReporter").Add<CrashReporterInitialize>();
        scene.CreateObject("MyAppStart").Add<MyAppStart>();
        scene.CreateObject("NotificationData").Add<GetStringFromNotifications>();
        // The ad behaviours share one object, so switching it off stops them together.
        var ads = scene.CreateObject("AdUnitControl");
        ads.Add<AdUnitControl>();
        ads.Add<InterstitialDriver>();
        ads.Add<ShowRewardVideoScript>();
        ads.Add<HouseAdPresenter>();
    }

}
