/*
 * Builds the menu's challenges panel as scene objects and ties it to the friends panel. Build
 * creates a hidden blocker and panel, fills the control's fields with labels, a row template and a
 * loading bar, then adds an opening button and a message behaviour to the friends panel. The
 * friends panel must therefore already exist in the same scene, with its MessageText and
 * LoadingBar set. ScrollChallenges passes taps on the arrows to the control that Build returns.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social.Challenges;
using Lanternfall.Game.Social.Friends;

namespace Lanternfall.Game.Scenes;

/// <summary>The challenges list of the menu, reached from the friends panel, and the friends panel's part in challenges.</summary>
public static class ChallengesScenery
{
    /// <summary>
    /// Base drawing layer. The friends panel uses layers 149 to 154, so this panel at 170 and its
    /// blocker at 169 both lie above it.
    /// </summary>
    private const int L = 170;

    public static ChallengesPanelControl Build(Scene scene, FriendsListPanelControl friends)
    {
        // The blocker has no parent, so switching the panel on or off does not carry it along; the
        // control gets its own reference to it for that reason.
        var blocker = SceneKit.Blocker(scene, "ChallengesBlocker", null, L - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "ChallengesPanel", active: false);
        SceneKit.Sprite(scene, "ChallengesBack", panel, Vector2.Zero, "ui/panel", new Vector2(42f, 26f), L);
        var control = panel.AddBehaviour(new ChallengesPanelControl { Blocker = blocker, Client = ChallengeClient.Of(scene) });

        // The 0 and 26 repeat the centre and height of the back sprite above; resize one without
        // the other and the title leaves its place on the frame.
        var titleY = SceneKit.PanelTitleY(0, 26f, 1.5f);
        SceneKit.Sprite(scene, "ChallengesIcon", panel, new Vector2(-16.6f, titleY), "ui/icon_friends", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "ChallengesTitle", panel, new Vector2(0, titleY), "Challenges", 1.5f, L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "ChallengesHint", panel, new Vector2(0, 7.3f), "The same deal for both: the higher round score wins.", 0.8f, L + 2, SceneKit.Soft);
        var close = SceneKit.Button(scene, "ChallengesClose", panel, new Vector2(18.6f, 10.8f), "ui/icon_close", new Vector2(2f, 2f), L + 3);
        close.AddBehaviour(new OpenChallengesPanel { Panel = control, OpenPanel = false });
        close.Add<ClosesOnEscape>();

        control.RowSpawn = SceneKit.Group(scene, "ChallengeRowSpawn", panel);
        control.RowSpawn.Position = new Vector2(-1.2f, 5.0f);
        control.RowTemplate = RowTemplate();
        control.EmptyText = SceneKit.Label(scene, "NoChallengesText", panel, new Vector2(-1.2f, 0f), "", 0.95f, L + 2, SceneKit.Soft, wrap: 28f);

        var up = SceneKit.Button(scene, "ChallengesUp", panel, new Vector2(18.2f, 3.4f), "ui/button_round", new Vector2(2.4f, 2.4f), L + 2, "\u2191", 1.6f, SceneKit.Ink);
        // The step is signed: -1 for the up arrow, 1 for the down arrow.
        up.AddBehaviour(new ScrollChallenges { Panel = control, By = -1 });
        var down = SceneKit.Button(scene, "ChallengesDown", panel, new Vector2(18.2f, -7.6f), "ui/button_round", new Vector2(2.4f, 2.4f), L + 2, "\u2193", 1.6f, SceneKit.Ink);
        down.AddBehaviour(new ScrollChallenges { Panel = control, By = 1 });

        control.MessageText = SceneKit.Label(scene, "ChallengesMessage", panel, new Vector2(-1.5f, -11.3f), "", 0.8f, L + 3, SceneParts.ErrorRed, wrap: 30f);
        control.LoadingBar = LoadingBar(scene, panel, "Challenges", new Vector2(13.6f, -11.3f), L + 3);

        // In the friends panel: the way to the list, and the words of a row's "Challenge".
        var friendsPanel = friends.Object;
        var open = SceneKit.Button(scene, "ChallengesButton", friendsPanel, new Vector2(6.6f, 7.3f), "ui/button_gold", new Vector2(7.4f, 2.1f), 152, "Challenges", 0.85f, SceneKit.Ink);
        // The friends blocker is looked up by name because it is not a child of the friends panel,
        // so replacing the panel has to name it separately.
        open.AddBehaviour(new OpenChallengesPanel { Panel = control, Replaces = friendsPanel, ReplacesBlocker = scene.Find("FriendsBlocker") });
        // The friends panel's own message label and loading bar are reused, so a challenge sent
        // from a friend's row reports there and needs no second set.
        friendsPanel.AddBehaviour(new ChallengeMessages { Message = friends.MessageText, LoadingBar = friends.LoadingBar });
        return control;
    }

    /// <summary>
    /// The bar and its words are children of an inactive group, so one switch on the returned
    /// object shows or hides both. The prefix keeps object names apart when a scene holds several
    /// bars.
    /// </summary>
    public static SceneObject LoadingBar(Scene scene, SceneObject parent, string prefix, Vector2 at, int layer)
    {
        var loading = SceneKit.Group(scene, prefix + "LoadingBar", parent, active: false);
        SceneKit.Sprite(scene, prefix + "LoadingPicture", loading, at, "ui/loading_bar", new Vector2(9f, 1.1f), layer).Add<AnimateLoadingBar>();
        SceneKit.Label(scene, prefix + "LoadingText", loading, at, "Loading...", 0.65f, layer + 1, SceneKit.Ink, shadow: false);
        return loading;
    }

    /// <summary>A row: a band, the line (who and the scores), the verdict, and "Play" for one that can be played.</summary>
    private static Template RowTemplate() => new("ChallengeRow", row =>
    {
        // The scene comes from the row itself, so the template needs no scene when it is created.
        var scene = row.Scene;
        row.AddBehaviour(new SpriteRenderer { Sprite = "ui/dim", Size = new Vector2(34f, 1.8f), DrawLayer = L + 1, Color = Color.Black.WithAlpha(0.2f) });
        var line = SceneKit.Label(scene, "ChallengeRowText", row, new Vector2(-16.4f, 0), "", 0.85f, L + 2, SceneKit.Cream, TextAlignment.Left);
        var verdict = SceneKit.Label(scene, "ChallengeRowVerdict", row, new Vector2(13.6f, 0), "", 0.85f, L + 2, SceneKit.Soft);
        // The button takes the same spot as the verdict, one layer higher, so it covers the
        // verdict wherever both are active.
        var play = SceneKit.Button(scene, "ChallengePlayButton", row, new Vector2(13.6f, 0), "ui/button_green", new Vector2(6.0f, 1.5f), L + 3, "Play", 0.8f);
        // Row and button refer to each other: the button must exist before the row control can
        // hold it, and the control before the button's behaviour can.
        var control = row.AddBehaviour(new ChallengeRowControl { Line = line, Verdict = verdict, PlayButton = play });
        play.AddBehaviour(new ChallengePlayButton { Row = control });
    });
}

/// <summary>The list's arrow buttons.</summary>
public sealed class ScrollChallenges : Behaviour
{
    public ChallengesPanelControl? Panel;
    public int By;

    /// <summary>
    /// Without a Panel the tap does nothing.
    /// </summary>
    public override void OnTap() => Panel?.Scroll(By);
}
