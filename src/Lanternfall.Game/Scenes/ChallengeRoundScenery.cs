/*
 * Adds challenge pieces to a round's scene that already holds the result panel. Build looks up the
 * challenge client and that panel, puts a button on the panel and connects it to a friend picker,
 * and adds an outcome panel when the client is playing a challenge at that moment. The same client
 * is handed to the picker, the after-round behaviour and the outcome control, so they share its
 * state. The picker and outcome panels start hidden and are drawn above the result panel.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social.Challenges;
using Lanternfall.Game.Social.Friends;

namespace Lanternfall.Game.Scenes;

/// <summary>
/// The game scene's part in challenges: "Challenge a friend" on the result panel with its friend picker, and, when
/// the round is a friend's challenge, the panel that tells who won. Built after the round's own objects, and only
/// into a running game (a replay on the server has no challenge client).
/// </summary>
public static class ChallengeRoundScenery
{
    /// <summary>
    /// The challenge button is at PanelLayer + 3 and the picker's blocker at PanelLayer + 29, so an
    /// open picker covers the button that opened it.
    /// </summary>
    private const int L = RoundObject.PanelLayer + 30;

    public static void Build(Scene scene)
    {
        var client = scene.FindObjectOfType<ChallengeClient>(includeInactive: true);
        var result = scene.Find("RoundCompletePanel");
        // Without a client or a result panel nothing is built, so other code must not expect these
        // objects in every game scene.
        if (client == null || result == null) return;

        // Beside the stars, clear of the frame and of round 10's share button above.
        var button = SceneKit.Button(scene, "ChallengeAFriendButton", result, new Vector2(-10.9f, 4.4f), "ui/button_blue", new Vector2(6.4f, 2.3f), RoundObject.PanelLayer + 3,
            "Challenge", 0.85f);
        var picker = Picker(scene, client);
        button.AddBehaviour(new OpenFriendPicker { Picker = picker });
        scene.CreateObject("ChallengeAfterRound").AddBehaviour(new ChallengeAfterRound { ChallengeButton = button, Client = client });
        // Playing is read once, here: a challenge has to be set on the client before the scene is
        // built, or the round gets no outcome panel.
        if (client.Playing != null) Outcome(scene, client);
    }

    private static FriendPickerControl Picker(Scene scene, ChallengeClient client)
    {
        // Kept outside the panel with its own active state, so the control receives it and must
        // switch it along with the panel.
        var blocker = SceneKit.Blocker(scene, "PickerBlocker", null, L - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "FriendPickerPanel", active: false);
        SceneKit.Sprite(scene, "PickerBack", panel, Vector2.Zero, "ui/panel", new Vector2(30f, 22f), L);
        // For a height of 22 and a title of 1.5 this gives 11 - 1.32 - 0.45 - 0.75 = 8.48, and the
        // round text follows at 6.78.
        var titleY = SceneKit.PanelTitleY(0, 22f, 1.5f);
        SceneKit.Label(scene, "PickerTitle", panel, new Vector2(0, titleY), "Challenge a friend", 1.5f, L + 2, SceneKit.Gold);
        var roundText = SceneKit.Label(scene, "PickerRoundText", panel, new Vector2(0, titleY - 1.7f), "", 0.8f, L + 2, SceneKit.Cream, wrap: 25f);
        var friends = panel.AddBehaviour(new FriendRequests());
        var control = panel.AddBehaviour(new FriendPickerControl { Client = client, Friends = friends, Blocker = blocker, RoundText = roundText });
        var close = SceneKit.Button(scene, "PickerClose", panel, new Vector2(12.8f, 9.0f), "ui/icon_close", new Vector2(2f, 2f), L + 3);
        close.AddBehaviour(new OpenFriendPicker { Picker = control, OpenPanel = false });
        close.Add<ClosesOnEscape>();

        control.RowSpawn = SceneKit.Group(scene, "PickerRowSpawn", panel);
        // Set before the highlight is made, because the highlight copies this position as its
        // starting place.
        control.RowSpawn.Position = new Vector2(0, 4.2f);
        // The keyboard's choice: a gold rim around the chosen friend.
        control.Highlight = SceneKit.Sprite(scene, "PickerHighlight", panel, control.RowSpawn.Position, "ui/button_gold", new Vector2(23.2f, 2.1f), L + 1);
        control.RowTemplate = new Template("PickerRow", row =>
        {
            row.AddBehaviour(new SpriteRenderer { Sprite = "ui/button_blue", Size = new Vector2(22f, 1.6f), DrawLayer = L + 2 });
            row.AddBehaviour(new TapArea { Size = new Vector2(22f, 1.6f) });
            // Uses the row's own scene rather than the one given to Picker, so the label is
            // created where the row is.
            var name = SceneKit.Label(row.Scene, "PickerRowName", row, Vector2.Zero, "", 0.9f, L + 3, SceneKit.Cream);
            row.AddBehaviour(new PickFriend { NameText = name });
        });

        control.MessageText = SceneKit.Label(scene, "PickerMessage", panel, new Vector2(0, -8.0f), "", 0.8f, L + 3, SceneParts.ErrorRed, wrap: 26f);
        control.LoadingBar = ChallengesScenery.LoadingBar(scene, panel, "Picker", new Vector2(0, -9.4f), L + 3);
        // Must come after the message label and loading bar are set on the control, since it takes
        // both from there.
        control.Messages = panel.AddBehaviour(new ChallengeMessages { Message = control.MessageText, LoadingBar = control.LoadingBar });
        return control;
    }

    private static void Outcome(Scene scene, ChallengeClient client)
    {
        // VerifiedPlay looks for this object when it sends a round's record; finding it, it asks
        // for no next seed. Without it, a verified challenge in round 3 would request round 4.
        scene.CreateObject("OneRoundGame").AddBehaviour(new OneRoundGame { Mode = "challenge" });
        var panel = SceneKit.Group(scene, "ChallengeOutcomePanel", active: false);
        SceneKit.Blocker(scene, "OutcomeBlocker", panel, L - 1);
        SceneKit.Sprite(scene, "OutcomeBack", panel, Vector2.Zero, "ui/panel", new Vector2(28f, 18f), L);
        var titleY = SceneKit.PanelTitleY(0, 18f, 1.4f);
        SceneKit.Label(scene, "OutcomeTitle", panel, new Vector2(0, titleY), "Challenge", 1.4f, L + 2, SceneKit.Gold);
        var verdict = SceneKit.Label(scene, "OutcomeVerdict", panel, new Vector2(0, 2.6f), "", 2.0f, L + 2, SceneKit.Gold);
        var scores = SceneKit.Label(scene, "OutcomeScores", panel, new Vector2(0, -0.2f), "", 1.1f, L + 2, SceneKit.Cream, wrap: 25f);
        // Shares its place at y -2.4 with the loading bar, so the two overlap if shown at once.
        var message = SceneKit.Label(scene, "OutcomeMessage", panel, new Vector2(0, -2.4f), "", 0.8f, L + 2, SceneParts.ErrorRed, wrap: 25f);
        var loading = ChallengesScenery.LoadingBar(scene, panel, "Outcome", new Vector2(0, -2.4f), L + 3);
        var back = SceneKit.Button(scene, "LeaveChallengeButton", panel, new Vector2(0, -5.2f), "ui/button_green", new Vector2(11f, 3f), L + 2, "Back to menu", 1.1f);
        back.Add<LeaveChallengeButton>();
        back.Add<ClosesOnEscape>();
        // On an object outside the hidden panel, so the control is active from the start and can
        // open the panel.
        scene.CreateObject("ChallengeOutcome").AddBehaviour(new ChallengeOutcomeControl
        {
            Client = client, Panel = panel, LoadingBar = loading, VerdictText = verdict, ScoresText = scores, MessageText = message,
        });
    }
}
