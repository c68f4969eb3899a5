/*
 * Builds the menu's friends panel, with two sections that share one frame, and the button that
 * opens it. Build fills the fields of a FriendsListPanelControl with labels, spawn points and row
 * templates, gives both tabs the references they need to swap sections, and returns the control.
 * Opener takes that control and finds the blocker by name, so it must come after Build.
 * ChallengesScenery later extends the same panel and depends on the names, message label and
 * loading bar set here.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social;
using Lanternfall.Game.Social.Friends;

namespace Lanternfall.Game.Scenes;

/// <summary>The friends panel of the menu: the player's id, the friends list, and finding friends with the requests received.</summary>
public static class FriendsPanelScenery
{
    /// <summary>
    /// Base drawing layer. The blocker lies one below, and the panel's parts go up to 154; the
    /// challenges panel relies on this by starting from 170.
    /// </summary>
    private const int L = 150;

    public static FriendsListPanelControl Build(Scene scene)
    {
        // The requests client lives on an object of its own, so it does not share the panel's
        // inactive state.
        var client = scene.CreateObject("FriendRequests").Add<FriendRequests>();
        // Parentless, so the panel does not carry it along; the opening and closing buttons are
        // each given it. Opener and ChallengesScenery look it up by this name.
        var blocker = SceneKit.Blocker(scene, "FriendsBlocker", null, L - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "FriendsPanel", active: false);
        SceneKit.Sprite(scene, "FriendsBack", panel, Vector2.Zero, "ui/panel", new Vector2(42f, 26f), L);
        var control = panel.AddBehaviour(new FriendsListPanelControl { friendRequests = client });

        var titleY = SceneKit.PanelTitleY(0, 26f, 1.5f);
        SceneKit.Sprite(scene, "FriendsIcon", panel, new Vector2(-16.6f, titleY), "ui/icon_friends", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        var friendsTab = Tab(scene, panel, "FriendsTab", new Vector2(-7.5f, titleY), "Friends");
        var findTab = Tab(scene, panel, "FindFriendsTab", new Vector2(5.5f, titleY), "Find friends");
        // The friends section is the one shown at first, so the other tab starts dimmed. This must
        // agree with which of the two sections below is created inactive.
        findTab.Color = Color.White.WithAlpha(0.5f);

        var close = SceneKit.Button(scene, "FriendsClose", panel, new Vector2(18.6f, 10.8f), "ui/icon_close", new Vector2(2f, 2f), L + 3);
        close.AddBehaviour(new OpenFriendsPanel { OpenPanel = false, Panel = control, Blocker = blocker });
        close.Add<ClosesOnEscape>();

        control.OwnIdText = SceneKit.Label(scene, "OwnIdText", panel, new Vector2(-17.6f, 7.3f), "", 0.8f, L + 2, SceneKit.Cream, TextAlignment.Left);
        var copy = SceneKit.Button(scene, "CopyIdButton", panel, new Vector2(15.2f, 7.3f), "ui/button_blue", new Vector2(7.4f, 2.1f), L + 2, "Copy id", 0.85f);
        copy.Add<CopyPlayerId>();

        var friends = SceneKit.Group(scene, "FriendsSection", panel);
        var find = SceneKit.Group(scene, "FindFriendsSection", panel, active: false);
        control.FriendsSection = friends;
        control.FindFriendsSection = find;

        // Friends: up to seven rows, two units apart.
        control.FriendsRowSpawnPosition = SceneKit.Group(scene, "FriendsRowSpawnPosition", friends);
        control.FriendsRowSpawnPosition.Position = new Vector2(-1.5f, 4.6f);
        control.FriendRowTemplate = RowTemplate("FriendRow", friendRow: true);
        // The area is centred on -1.4 and 14 high, so it spans 5.6 to -8.4. Seven rows of height
        // 1.8 from 4.6 down to -7.4 span 5.5 to -8.3 and so lie within it. It is on a lower layer
        // than the rows' buttons.
        ScrollItemsScript.Area(scene, "FriendsDragArea", friends, new Vector2(-1.5f, -1.4f), new Vector2(31f, 14f), L + 1, ScrollItemsScript.Friends);
        control.EmptyText = SceneKit.Label(scene, "NoFriendsText", friends, new Vector2(-1.5f, 0f), "", 0.95f, L + 2, SceneKit.Soft, wrap: 26f);

        // Find friends: the search area, then the requests received, eight rows 1.5 apart.
        SceneKit.Label(scene, "SearchCaption", find, new Vector2(-17.6f, 5.7f), "Your friend's id or e-mail", 0.75f, L + 2, SceneKit.Gold, TextAlignment.Left);
        var box = SceneKit.Sprite(scene, "FriendSearchField", find, new Vector2(-5.6f, 4.2f), "ui/field", new Vector2(24f, 2.2f), L + 1);
        // Has the size of the drawn field, so a tap anywhere on the picture counts. The two sizes
        // must be kept equal by hand.
        box.AddBehaviour(new TapArea { Size = new Vector2(24f, 2.2f) });
        // The field is 24 wide around -5.6, so its left edge is at -17.6; starting at -17 gives
        // the typed text a margin of 0.6.
        var typed = SceneKit.Label(scene, "FriendSearchText", box, new Vector2(-17f, 4.2f), "", 0.9f, L + 2, SceneKit.Ink, TextAlignment.Left, shadow: false);
        control.EmailToSearchFor = box.AddBehaviour(new TextInput { Label = typed, Placeholder = "paste an id, or type an address", TextColor = SceneKit.Ink, MaxLength = 254 });
        var search = SceneKit.Button(scene, "SearchFriendsButton", find, new Vector2(12.4f, 4.2f), "ui/button_green", new Vector2(8f, 2.3f), L + 2);
        // Despite its name, the control's SearchButton is the caption label and not the button
        // object. The control and SearchFriendsButton hold the same label, so a new text set by
        // either is seen by both.
        control.SearchButton = SceneKit.Label(scene, "SearchFriendsLabel", search, new Vector2(12.4f, 4.2f), "search", 1f, L + 3);
        search.AddBehaviour(new SearchFriendsButton { Label = control.SearchButton });
        control.DisplayName_text = SceneKit.Label(scene, "FoundName", find, new Vector2(-17.6f, 2.4f), "", 0.9f, L + 2, SceneKit.Cream, TextAlignment.Left);
        SceneKit.Label(scene, "RequestsCaption", find, new Vector2(-17.6f, 1.2f), "Friend requests", 0.85f, L + 2, SceneKit.Gold, TextAlignment.Left);
        control.FriendRequestSpawnPosition = SceneKit.Group(scene, "FriendRequestSpawnPosition", find);
        // Eight rows of 1.5 from -0.3 put the last at -10.8. More rows, or a larger step, would
        // run into the message line at -11.3.
        control.FriendRequestSpawnPosition.Position = new Vector2(-1.5f, -0.3f);
        control.RequestRowTemplate = RowTemplate("FriendRequestRow", friendRow: false);

        var up = SceneKit.Button(scene, "ScrollUp", panel, new Vector2(18.2f, 3.4f), "ui/button_round", new Vector2(2.4f, 2.4f), L + 2, "\u2191", 1.6f, SceneKit.Ink);
        up.AddBehaviour(new ScrollFriendsList { Up = false });
        var down = SceneKit.Button(scene, "ScrollDown", panel, new Vector2(18.2f, -7.6f), "ui/button_round", new Vector2(2.4f, 2.4f), L + 2, "\u2193", 1.6f, SceneKit.Ink);
        down.AddBehaviour(new ScrollFriendsList { Up = true });

        control.MessageText = SceneKit.Label(scene, "FriendsMessage", panel, new Vector2(-1.5f, -11.3f), "", 0.8f, L + 3, SceneParts.ErrorRed, wrap: 34f);
        var loading = SceneKit.Group(scene, "FriendsLoadingBar", panel, active: false);
        SceneKit.Sprite(scene, "FriendsLoadingPicture", loading, new Vector2(13.6f, -11.3f), "ui/loading_bar", new Vector2(9f, 1.1f), L + 3).Add<AnimateLoadingBar>();
        SceneKit.Label(scene, "FriendsLoadingText", loading, new Vector2(13.6f, -11.3f), "Loading...", 0.65f, L + 4, SceneKit.Ink, shadow: false);
        // ChallengesScenery passes this bar and MessageText on to ChallengeMessages, so both must
        // be set before its Build is called.
        control.LoadingBar = loading;

        // Both tabs get the same references and differ only in FriendsList, which says which
        // section the tab stands for. Each needs both sections and both tab labels, because
        // choosing one also means hiding the other and dimming its tab.
        friendsTab.Object.AddBehaviour(new FriendsListButton
        {
            friendsPanel = control, FriendsList = true, FriendsSection = friends, FindFriendsSection = find, FriendsSectionTab = friendsTab, FindFriendsSectionTab = findTab,
        });
        findTab.Object.AddBehaviour(new FriendsListButton
        {
            friendsPanel = control, FriendsList = false, FriendsSection = friends, FindFriendsSection = find, FriendsSectionTab = friendsTab, FindFriendsSectionTab = findTab,
        });
        return control;
    }

    /// <summary>The menu's way in: a friends button that opens the panel.</summary>
    public static SceneObject Opener(Scene scene, FriendsListPanelControl panel, Vector2 at, int layer)
    {
        var button = SceneKit.Button(scene, "FriendsButton", null, at, "ui/icon_friends", new Vector2(2.6f, 2.6f), layer);
        // The lookup gives the blocker made by Build, from the panel's own scene, which is why the
        // panel has to be built already.
        button.AddBehaviour(new OpenFriendsPanel { OpenPanel = true, Panel = panel, Blocker = panel.Scene.Find("FriendsBlocker") });
        return button;
    }

    /// <summary>
    /// Returns the label rather than its object, so callers can dim the tab through its colour. The
    /// tap areas are 11 wide and the tabs' centres 13 apart, which leaves 2 units between them;
    /// longer captions do not widen the area.
    /// </summary>
    private static TextLabel Tab(Scene scene, SceneObject panel, string name, Vector2 at, string text)
    {
        var label = SceneKit.Label(scene, name, panel, at, text, 1.5f, L + 2, Color.White);
        label.Object.AddBehaviour(new TapArea { Size = new Vector2(11f, 2.4f) });
        return label;
    }

    /// <summary>A row of either list: a band, the picture, the name, and its buttons (remove; or accept and decline).</summary>
    private static Template RowTemplate(string name, bool friendRow) => new(name, row =>
    {
        var scene = row.Scene;
        var o = row.Position; // the row is built where it is spawned; its parts sit around it
        // The height follows from the spacing of each list: 1.8 at a step of 2 leaves a gap of
        // 0.2, and 1.35 at a step of 1.5 leaves 0.15. The picture is sized from it as well.
        var height = friendRow ? 1.8f : 1.35f;
        row.AddBehaviour(new SpriteRenderer { Sprite = "ui/dim", Size = new Vector2(31f, height), DrawLayer = L + 1, Color = Color.Black.WithAlpha(0.2f) });
        var picture = SceneKit.Sprite(scene, "RowPicture", row, o + new Vector2(-14.2f, 0), "ui/avatar_0", new Vector2(height - 0.2f, height - 0.2f), L + 2);
        var loader = picture.AddBehaviour(new LoadImageFromUrl { DefaultSprite = "ui/avatar_0" });
        var label = SceneKit.Label(scene, "RowName", row, o + new Vector2(-12.8f, 0), "", friendRow ? 1f : 0.9f, L + 2, SceneKit.Cream, TextAlignment.Left);
        // RemoveFriend tells the row control which list the row belongs to: true for a friend,
        // false for a request.
        row.AddBehaviour(new FriendsRowControl { FriendDisplayName = label, Picture = loader, RemoveFriend = friendRow });
        if (friendRow)
        {
            var remove = SceneKit.Button(scene, "RemoveFriendButton", row, o + new Vector2(11.6f, 0), "ui/button_red", new Vector2(6.4f, 1.5f), L + 3, "Remove", 0.75f);
            remove.Add<AddOrRemoveFriend>();
            var challenge = SceneKit.Button(scene, "ChallengeFriendButton", row, o + new Vector2(4.6f, 0), "ui/button_gold", new Vector2(6.4f, 1.5f), L + 3, "Challenge", 0.75f, SceneKit.Ink);
            challenge.Add<Social.Challenges.ChallengeFriendButton>();
            // A friend's row ends here, so accept and decline are added to request rows alone.
            return;
        }
        var accept = SceneKit.Button(scene, "AcceptRequestButton", row, o + new Vector2(6.6f, 0), "ui/button_green", new Vector2(6.4f, 1.2f), L + 3, "Accept", 0.7f);
        // Accept and decline share one behaviour, and this flag is the difference between them.
        // The buttons are 1.2 high to fit the lower band of a request row.
        accept.AddBehaviour(new AddOrRemoveFriend { AcceptRequest = true });
        var decline = SceneKit.Button(scene, "DeclineRequestButton", row, o + new Vector2(13.4f, 0), "ui/button_red", new Vector2(6.4f, 1.2f), L + 3, "Decline", 0.7f);
        decline.AddBehaviour(new AddOrRemoveFriend { AcceptRequest = false });
    });
}
