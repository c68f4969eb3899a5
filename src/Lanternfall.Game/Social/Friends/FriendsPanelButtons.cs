using Lanternfall.Engine;
using Lanternfall.Game.Account;

namespace Lanternfall.Game.Social.Friends;

/// <summary>A tab button of the friends panel: the friends tab, or the find-friends tab.</summary>
public sealed class FriendsListButton : Behaviour
{
    public FriendsListPanelControl? friendsPanel;
    public bool FriendsList = true;
    public SceneObject? FriendsSection, FindFriendsSection;
    public Renderer? FriendsSectionTab, FindFriendsSectionTab;

    public override void Start() => friendsPanel ??= FindObjectOfType<FriendsListPanelControl>(includeInactive: true);

    public override void OnTap()
    {
        if (FriendsList) ShowFriendsTab();
        else ShowFindFriendsTab();
    }

    public void ShowFriendsTab()
    {
        if (friendsPanel == null) return;
        if (FriendsSectionTab != null) FriendsSectionTab.Color = Color.White;
        if (FindFriendsSectionTab != null) FindFriendsSectionTab.Color = Color.White.WithAlpha(0.5f);
        FriendsSection?.SetActive(true);
        FindFriendsSection?.SetActive(false);
        friendsPanel.Say("");
        friendsPanel.RefreshFriendsList();
        friendsPanel.FriendsTabActive = true;
        friendsPanel.friendsListStartingIndex = 0;
    }

    public void ShowFindFriendsTab()
    {
        if (friendsPanel == null) return;
        if (FriendsSectionTab != null) FriendsSectionTab.Color = Color.White.WithAlpha(0.5f);
        if (FindFriendsSectionTab != null) FindFriendsSectionTab.Color = Color.White;
        friendsPanel.FriendsTabActive = false;
        friendsPanel.friendsListStartingIndex = 0;
        FriendsSection?.SetActive(false);
        FindFriendsSection?.SetActive(true);
        friendsPanel.Say("");
        friendsPanel.RefreshFriendRequestList();
    }
}

/// <summary>One row of either list: the name, the picture and the id it stands for.</summary>
public sealed class FriendsRowControl : Behaviour
{
    public TextLabel? FriendDisplayName;
    public LoadImageFromUrl? Picture;
    public string FriendUID = "";
    public bool RemoveFriend;
}

/// <summary>The delete, accept or decline button on a row.</summary>
public sealed class AddOrRemoveFriend : Behaviour
{
    public bool AcceptRequest;

    public override void OnTap()
    {
        var row = GetComponentInParent<FriendsRowControl>();
        var panel = FindObjectOfType<FriendsListPanelControl>();
        if (row == null || panel == null || row.FriendUID.Length == 0) return;
        if (row.RemoveFriend) panel.DeleteFriendsFromList(row.FriendUID);
        else if (AcceptRequest) panel.ConfirmFriendRequest(row.FriendUID);
        else panel.DeclineFriendRequest(row.FriendUID);
    }
}

/// <summary>An arrow that moves the window of the shown list.</summary>
public sealed class ScrollFriendsList : Behaviour
{
    public bool Up;

    public override void OnTap() => FindObjectOfType<FriendsListPanelControl>()?.IncrementStartingIndex(Up);
}

/// <summary>The search area's button: searches (or asks an id straight away), or adds the user found.</summary>
public sealed class SearchFriendsButton : Behaviour
{
    public TextLabel? Label;

    public override void OnTap()
    {
        var panel = FindObjectOfType<FriendsListPanelControl>();
        if (panel == null) return;
        if (Label == null || Label.Text == "search")
        {
            Services.Log.Log("search button pressed");
            panel.SearchForFriendsUsingEmail();
        }
        else
        {
            Services.Log.Log("add button pressed");
            panel.AddFriendFromEmail();
        }
    }
}

/// <summary>Copies the player's own id, to hand to a friend.</summary>
public sealed class CopyPlayerId : Behaviour
{
    public override void OnTap() => FindObjectOfType<FriendsListPanelControl>()?.CopyOwnId();
}

/// <summary>Opens or closes the friends panel.</summary>
public sealed class OpenFriendsPanel : Behaviour
{
    public bool OpenPanel = true;
    public FriendsListPanelControl? Panel;
    public SceneObject? Blocker;

    public override void OnTap()
    {
        if (Panel == null) return;
        Blocker?.SetActive(OpenPanel);
        if (OpenPanel) Panel.Open();
        else Panel.Object.SetActive(false);
    }
}
