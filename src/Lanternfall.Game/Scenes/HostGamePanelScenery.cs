/*
 * Builds the hosted-games panel of the menu, hidden, and wires its parts to a
 * HostGamePanelControl, which Build returns. The panel holds sections for hosting, friends, joined
 * games and one game's details, of which the first two start active inside the hidden panel. List
 * rows are not built here but handed over as templates, with a spawn position for each list.
 * Buttons carry a ButtonFunction string that tells HostGamePanelButtons what was tapped. The
 * first-time explanation is a group of its own beside the panel.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social;
using Lanternfall.Game.Social.HostedGames;

namespace Lanternfall.Game.Scenes;

/// <summary>The hosted-games panel of the menu: inviting friends, my hosted games, one game's scores, and the first-time explanation.</summary>
public static class HostGamePanelScenery
{
    /// <summary>
    /// Base draw layer of the panel and the explanation. The blocker lies one below it, bands and
    /// drag areas one above, and texts, buttons and captions from L + 2 to L + 4.
    /// </summary>
    private const int L = 160;

    /// <summary>
    /// Creates everything in one pass and fills the control as it goes, so the control's references
    /// are complete only when this returns.
    /// </summary>
    public static HostGamePanelControl Build(Scene scene)
    {
        // Blocker and panel are separate objects without a common parent; both start inactive and
        // have to be switched together.
        var blocker = SceneKit.Blocker(scene, "HostGameBlocker", null, L - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "HostGamePanel", active: false);
        SceneKit.Sprite(scene, "HostGameBack", panel, Vector2.Zero, "ui/panel", new Vector2(42f, 26f), L);
        // The control sits on an object outside the panel, so hiding the panel does not switch off
        // the behaviour that has to show it again.
        var control = scene.CreateObject("HostGamePanelControl").AddBehaviour(new HostGamePanelControl { HostGamePanel = panel, Blocker = blocker });

        // The 0 and 26 are the centre and height of HostGameBack; the icon and both tabs share the
        // resulting height.
        var titleY = SceneKit.PanelTitleY(0, 26f, 1.5f);
        SceneKit.Sprite(scene, "HostGameIcon", panel, new Vector2(-16.6f, titleY), "ui/icon_friends", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        control.HostTabLabel = Tab(scene, panel, "HostTab", new Vector2(-7.5f, titleY), "Host a game", "HostTab");
        control.JoinTabLabel = Tab(scene, panel, "JoinTab", new Vector2(6.5f, titleY), "My games", "JoinTab");
        var close = SceneKit.Button(scene, "HostGameClose", panel, new Vector2(18.6f, 10.8f), "ui/icon_close", new Vector2(2f, 2f), L + 3);
        close.AddBehaviour(new HostGamePanelButtons { ButtonFunction = "Close" });
        close.Add<ClosesOnEscape>();

        // Inviting: the friends list with an invite button each, the count, the fee and the launch button.
        var host = SceneKit.Group(scene, "HostSection", panel);
        // A sibling of the host section, not a child, so the friends list can be shown or hidden
        // apart from the invite count, the fee and the launch button.
        var friends = SceneKit.Group(scene, "FriendsSection", panel);
        control.HostSection = host;
        control.FriendsSection = friends;
        SceneKit.Label(scene, "InviteCaption", friends, new Vector2(-17.6f, 7.3f), "Pick up to three friends", 0.85f, L + 2, SceneKit.Gold, TextAlignment.Left);
        control.InviteFriends_spawnPosition = SceneKit.Group(scene, "InviteFriendsSpawnPosition", friends);
        // The list is centred on x -5 like its drag area, and both are 25 wide. A row 2.1 high at
        // 5.2 has its top at 6.25, just inside the area's top edge at 6.45.
        control.InviteFriends_spawnPosition.Position = new Vector2(-5f, 5.2f);
        control.InviteRowTemplate = InviteRow();
        ScrollItemsScript.Area(scene, "InviteDragArea", friends, new Vector2(-5f, -1.05f), new Vector2(25f, 15f), L + 1, ScrollItemsScript.Host);
        SceneKit.Label(scene, "InvitedCaption", host, new Vector2(13.2f, 4.4f), "Invited", 0.85f, L + 2, SceneKit.Gold);
        control.FriendsInvited_text = SceneKit.Label(scene, "FriendsInvitedText", host, new Vector2(13.2f, 2.4f), "0/3", 1.8f, L + 2, SceneKit.Cream);
        var price = SceneKit.Label(scene, "HostGamePrice", host, new Vector2(13.2f, -0.6f), "", 0.85f, L + 2, SceneKit.Cream);
        // The price behaviour sits on the same object as the label it is given, so it is hidden
        // along with the host section.
        price.Object.AddBehaviour(new HostGamePrice { CoinText = price });
        var launch = SceneKit.Button(scene, "LaunchHostedGameButton", host, new Vector2(13.2f, -3.4f), "ui/button_green", new Vector2(10f, 2.8f), L + 2, "Host game", 1.05f);
        launch.AddBehaviour(new HostGamePanelButtons { ButtonFunction = "Launch", isHostGameButton = true });

        // My hosted games: five rows, 2.7 apart.
        var join = SceneKit.Group(scene, "JoinSection", panel, active: false);
        control.JoinSection = join;
        SceneKit.Label(scene, "JoinCaption", join, new Vector2(-17.6f, 7.3f), "Games you host or were invited to", 0.85f, L + 2, SceneKit.Gold, TextAlignment.Left);
        control.HostRows_position = SceneKit.Group(scene, "HostRowsPosition", join);
        // A row centred here with a pitch of 2.7 begins at 4.8 + 1.35 = 6.15, which is the top of
        // the drag area below; the area's height of 13.5 is five such rows. Change pitch, start
        // and area together.
        control.HostRows_position.Position = new Vector2(-1.5f, 4.8f);
        control.HostedGameRowTemplate = HostedRow();
        ScrollItemsScript.Area(scene, "HostedGamesDragArea", join, new Vector2(-1.5f, -0.6f), new Vector2(34f, 13.5f), L + 1, ScrollItemsScript.Join);

        // One game's players and scores.
        var details = SceneKit.Group(scene, "DetailsSection", panel, active: false);
        control.DetailsSection = details;
        control.DetailsTitle = SceneKit.Label(scene, "DetailsTitle", details, new Vector2(-1.5f, 7.3f), "", 1.1f, L + 2, SceneKit.Gold);
        // Four places: the host and up to three invited friends. Index i is the same row in all
        // three arrays.
        var names = new TextLabel[4];
        var scores = new TextLabel[4];
        var winners = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // Rows at 4.4, 2.0, -0.4 and -2.8; bands 1.9 high leave 0.5 between them.
            var y = 4.4f - 2.4f * i;
            SceneKit.Sprite(scene, $"DetailBand_{i}", details, new Vector2(-1.5f, y), "ui/dim", new Vector2(28f, 1.9f), L + 1, Color.Black.WithAlpha(0.2f));
            names[i] = SceneKit.Label(scene, $"DetailName_{i}", details, new Vector2(-14.5f, y), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
            scores[i] = SceneKit.Label(scene, $"DetailScore_{i}", details, new Vector2(11.8f, y), "", 1f, L + 2, SceneKit.Gold, TextAlignment.Right);
            winners[i] = SceneKit.Sprite(scene, $"DetailWinner_{i}", details, new Vector2(5.2f, y), "ui/icon_trophy", new Vector2(1.5f, 1.5f), L + 2, SceneKit.Gold);
            // Every row has its own trophy, hidden at first, so the trophy can be shown on a row
            // without moving anything.
            winners[i].SetActive(false);
        }
        control.Details_winnerList = winners;
        control.Details_playersNameList = names;
        control.Details_playersScoreList = scores;

        // This text, the message and the loading bar hang on the panel and not on a section, so
        // they remain available whichever section is shown.
        control.EmptyText = SceneKit.Label(scene, "HostGameEmptyText", panel, new Vector2(-4f, 0f), "", 0.95f, L + 2, SceneKit.Soft, wrap: 24f);
        control.MessageText = SceneKit.Label(scene, "HostGameMessage", panel, new Vector2(-3.5f, -11.3f), "", 0.8f, L + 3, SceneParts.ErrorRed, wrap: 30f);
        var loading = SceneKit.Group(scene, "HostGameLoadingBar", panel, active: false);
        SceneKit.Sprite(scene, "HostGameLoadingPicture", loading, new Vector2(13.6f, -11.3f), "ui/loading_bar", new Vector2(9f, 1.1f), L + 3).Add<AnimateLoadingBar>();
        SceneKit.Label(scene, "HostGameLoadingText", loading, new Vector2(13.6f, -11.3f), "Loading...", 0.65f, L + 4, SceneKit.Ink, shadow: false);
        control.LoadingBar = loading;

        // The first-time explanation.
        var info = SceneKit.Group(scene, "HostGameInfoPanel", active: false);
        // The group has no parent, so the explanation can be shown while the panel is hidden. It
        // uses the same layers as the panel, so the layers alone do not put it in front.
        SceneKit.Sprite(scene, "HostGameInfoBack", info, Vector2.Zero, "ui/panel", new Vector2(30f, 20f), L);
        SceneKit.Label(scene, "HostGameInfoTitle", info, new Vector2(0, SceneKit.PanelTitleY(0, 20f, 1.5f)), "Play with Friends", 1.5f, L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "HostGameInfoText", info, new Vector2(0, 1f),
            "Host a game of ten rounds for up to three friends. Everyone pays the entry fee once, when entering. "
            + "No jokers, undos or freezes: just your skill. When everyone has played, or time is up, the best score takes the whole pot.",
            0.85f, L + 2, SceneKit.Cream, wrap: 25f);
        var ok = SceneKit.Button(scene, "HouseGameFirstOpen", info, new Vector2(0, -6.4f), "ui/button_green", new Vector2(9f, 2.8f), L + 2, "Got it", 1.1f);
        ok.Add<HouseGameFirstOpen>();
        control.HostGameInfoPanel = info;
        return control;
    }

    /// <summary>
    /// A tab is a plain label with a tap area of its own, returned so that the control can reach
    /// its text. With tabs at x -7.5 and 6.5, the areas, 12 wide, cover -13.5 to -1.5 and 0.5 to
    /// 12.5; a wider area would soon make them overlap.
    /// </summary>
    private static TextLabel Tab(Scene scene, SceneObject panel, string name, Vector2 at, string text, string function)
    {
        var label = SceneKit.Label(scene, name, panel, at, text, 1.5f, L + 2, Color.White);
        label.Object.AddBehaviour(new TapArea { Size = new Vector2(12f, 2.4f) });
        label.Object.AddBehaviour(new HostGamePanelButtons { ButtonFunction = function });
        return label;
    }

    /// <summary>A friend to invite: a band, the picture, the name and the invite button.</summary>
    private static Template InviteRow() => new("InviteFriendRow", row =>
    {
        var scene = row.Scene;
        var o = row.Position; // the row is built where it is spawned; its parts sit around it
        row.AddBehaviour(new SpriteRenderer { Sprite = "ui/dim", Size = new Vector2(25f, 2.1f), DrawLayer = L + 1, Color = Color.Black.WithAlpha(0.2f) });
        // Parts are placed in scene coordinates, so the row's position is added to every offset.
        // In a row at (-5, 5.2) the picture lands at (-16.2, 5.2) and the button at (3.6, 5.2).
        var picture = SceneKit.Sprite(scene, "RowPicture", row, o + new Vector2(-11.2f, 0), "ui/avatar_0", new Vector2(1.9f, 1.9f), L + 2);
        var loader = picture.AddBehaviour(new LoadImageFromUrl { DefaultSprite = "ui/avatar_0" });
        var label = SceneKit.Label(scene, "RowName", row, o + new Vector2(-9.8f, 0), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
        var button = SceneKit.Button(scene, "InviteButton", row, o + new Vector2(8.6f, 0), "ui/button_blue", new Vector2(6.4f, 1.6f), L + 3);
        // The caption is made apart from the button, which gets no text of its own, to have a
        // reference the row control can use to change the wording. Its offset must match the
        // button's.
        var caption = SceneKit.Label(scene, "InviteButtonText", button, o + new Vector2(8.6f, 0), "invite", 0.8f, L + 4);
        // Added last because it needs the parts above. It sits on the button, not on the row, and
        // takes the renderer that the button already has as its background.
        button.AddBehaviour(new InviteFriendsRowControl { DisplayName = label, buttonText = caption, ButtonBackground = button.GetComponent<SpriteRenderer>(), Picture = loader });
    });

    /// <summary>A hosted game: whose it is, its state, the scores button and join or claim.</summary>
    private static Template HostedRow() => new("HostedGameRow", row =>
    {
        var scene = row.Scene;
        var o = row.Position; // the row is built where it is spawned; its parts sit around it
        row.AddBehaviour(new SpriteRenderer { Sprite = "ui/dim", Size = new Vector2(34f, 2.3f), DrawLayer = L + 1, Color = Color.Black.WithAlpha(0.2f) });
        // Two lines share one band of height 2.3: the name slightly above the middle, the state in
        // smaller type below it.
        var host = SceneKit.Label(scene, "HostName", row, o + new Vector2(-16f, 0.35f), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
        var state = SceneKit.Label(scene, "GameState", row, o + new Vector2(-16f, -0.6f), "", 0.7f, L + 2, SceneKit.Soft, TextAlignment.Left);
        // The caption "scores" is fixed, so the button makes it itself. The button ends 8.4 right
        // of the row's centre and the join button starts at 8.6, leaving 0.2 between them.
        var details = SceneKit.Button(scene, "DetailsButton", row, o + new Vector2(5.2f, 0), "ui/button_blue", new Vector2(6.4f, 1.7f), L + 3, "scores", 0.8f);
        details.AddBehaviour(new HostGamePanelButtons { ButtonFunction = "DetailsTab" });
        var joinButton = SceneKit.Button(scene, "JoinGameButton", row, o + new Vector2(12.4f, 0), "ui/button_green", new Vector2(7.6f, 1.7f), L + 3);
        // A separate label, unlike the scores caption, because the row control needs a reference
        // to it: the same button serves to join or to claim.
        var caption = SceneKit.Label(scene, "JoinGameText", joinButton, o + new Vector2(12.4f, 0), "join", 0.8f, L + 4);
        joinButton.AddBehaviour(new HostGamePanelButtons { ButtonFunction = "JoinGame", isHostGameButton = true });
        // Here the control sits on the row itself and reaches the texts through these references;
        // the names of the parts repeat in every row, so they cannot tell rows apart.
        row.AddBehaviour(new HostedGameRowControl { HostName_text = host, JoinButton_text = caption, State_text = state });
    });
}
