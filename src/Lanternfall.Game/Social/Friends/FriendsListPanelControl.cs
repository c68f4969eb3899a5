using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social.Friends;

/// <summary>
/// The friends panel: the friends tab with its list, and the find-friends tab with the search by id or e-mail and
/// the received requests. It sends nothing itself: it calls the friends client, polls its flags once per frame and
/// rebuilds its rows from the client's lists.
/// </summary>
public sealed class FriendsListPanelControl : Behaviour
{
    public const int FriendRowsShown = 7;
    public const int RequestRowsShown = 8;

    public FriendRequests? friendRequests;
    public SceneObject? LoadingBar;
    public SceneObject? FriendsSection, FindFriendsSection;
    public Template? FriendRowTemplate, RequestRowTemplate;
    public SceneObject? FriendsRowSpawnPosition, FriendRequestSpawnPosition;
    public readonly List<SceneObject> FriendsRowList = new();
    public int friends_index;
    public int friendsListStartingIndex;
    public bool FriendsTabActive = true;
    public float positionIncrement = 1.5f;
    public float positionIncrement_friends = 2.0f;
    public TextInput? EmailToSearchFor;
    public TextLabel? DisplayName_text;
    public TextLabel? SearchButton;

    /// <summary>What went wrong, in words; the player's own id; the "no friends yet" line.</summary>
    public TextLabel? MessageText, OwnIdText, EmptyText;

    private bool _addSent;
    private string _shownError = "";

    public override void Start() => friendRequests ??= FindObjectOfType<FriendRequests>(includeInactive: true);

    // Operations.

    public void RefreshFriendsList()
    {
        friendRequests?.DisplayFriendsList();
        ActivateLoadingBar();
    }

    public void RefreshFriendRequestList()
    {
        friendRequests?.GetListOfFriendRequests();
        ActivateLoadingBar();
    }

    public void ResetStartingIndex() => friendsListStartingIndex = 0;

    /// <summary>The search area: an address is looked up first; an id is asked at once, the server says whether it exists.</summary>
    public void SearchForFriendsUsingEmail()
    {
        if (friendRequests == null || EmailToSearchFor == null) return;
        var text = EmailToSearchFor.Text.Trim();
        if (text.Length == 0)
        {
            Say("Type your friend's id or e-mail address first.");
            return;
        }
        if (text.Contains('@')) friendRequests.FindUserByEmail(text);
        else
        {
            friendRequests.AddUserToFriends(text);
            _addSent = true;
        }
        ActivateLoadingBar();
    }

    public void AddFriendFromEmail()
    {
        if (friendRequests == null) return;
        friendRequests.userFound = false;
        friendRequests.AddUserToFriends(friendRequests.FriendUser_id);
        _addSent = true;
        ActivateLoadingBar();
    }

    public void ConfirmFriendRequest(string requestUID)
    {
        Services.Log.Log(" confirm friend request from panel");
        friendRequests?.ConfirmFriendRequest(requestUID);
    }

    public void DeclineFriendRequest(string requestUID)
    {
        Services.Log.Log(" decline friend request from panel");
        friendRequests?.DeclineFriendRequestFunction(requestUID);
    }

    public void DeleteFriendsFromList(string requestUID)
    {
        Services.Log.Log(" delete friend request from panel");
        friendRequests?.DeleteFriendFromList(requestUID);
    }

    /// <summary>Moves the window of the shown list by one row and rebuilds it.</summary>
    public void IncrementStartingIndex(bool incrementIndex)
    {
        if (FriendsTabActive)
        {
            // The friends list scrolls too, not only the requests: the wheel, the keys and the arrows all move it.
            friends_index += incrementIndex ? 1 : -1;
            InitializeFriendsRows();
            return;
        }
        friendsListStartingIndex = incrementIndex
            ? Math.Min(friendsListStartingIndex + 1, FriendRequests.ListLength)
            : Math.Max(friendsListStartingIndex - 1, 0);
        InitializeFriendRequestRows();
    }

    public void InitializeFriendsRows()
    {
        if (friendRequests == null) return;
        friends_index = Math.Clamp(friends_index, 0, LastEntry(friendRequests.ListOfFriends_displayNames));
        Rebuild(FriendRowTemplate, FriendsRowSpawnPosition, friends_index, FriendRowsShown, positionIncrement_friends,
            friendRequests.ListOfFriends_id, friendRequests.ListOfFriends_displayNames, friendRequests.ListOfFriends_UrlList);
        if (EmptyText != null)
        {
            EmptyText.Text = friendRequests.ListOfFriends_id[0].Length == 0
                ? "No friends yet. Hand out your id, or find friends by theirs." : "";
        }
    }

    public void InitializeFriendRequestRows()
    {
        if (friendRequests == null) return;
        Rebuild(RequestRowTemplate, FriendRequestSpawnPosition, friendsListStartingIndex, RequestRowsShown, positionIncrement,
            friendRequests.ReceivedFriendRequest_id, friendRequests.ReceivedFriendRequestDisplayName, friendRequests.ReceivedFriendRequest_UrlList);
    }

    public void ActivateLoadingBar() => LoadingBar?.SetActive(true);
    public void DeactivateLoadingBar() => LoadingBar?.SetActive(false);

    public void Say(string words)
    {
        if (MessageText != null) MessageText.Text = words;
    }

    /// <summary>The friends tab with its list asked for again; the player's id shown for handing out.</summary>
    public void Open()
    {
        Object.SetActive(true);
        FindObjectOfType<FriendsListButton>(includeInactive: true)?.ShowFriendsTab();
        if (OwnIdText != null)
            OwnIdText.Text = StaticValues.CurrentUserID.Length > 0 ? "Your id: " + StaticValues.CurrentUserID : "Log in to get your id.";
    }

    public void CopyOwnId()
    {
        if (StaticValues.CurrentUserID.Length == 0)
        {
            Say("Log in first to get an id.");
            return;
        }
        Services.Device.CopyToClipboard(StaticValues.CurrentUserID);
        Say("");
        if (OwnIdText != null) OwnIdText.Text = "Your id: " + StaticValues.CurrentUserID + "  (copied)";
    }

    // The per-frame step.

    public override void Update()
    {
        var client = friendRequests;
        if (client == null) return;
        if (client.FriendsListUpdated)
        {
            Services.Log.Log("list updated, called here");
            InitializeFriendsRows();
            client.FriendsListUpdated = false;
            DeactivateLoadingBar();
        }
        if (client.RequestListUpdated)
        {
            if (_addSent && client.ErrorText.Length == 0) Say("Friend request sent.");
            _addSent = false;
            InitializeFriendRequestRows();
            client.RequestListUpdated = false;
            DeactivateLoadingBar();
        }
        if (client.searchingForMailFinished)
        {
            if (DisplayName_text != null) DisplayName_text.Text = client.userFound ? client.FriendDisplayName : "";
            DeactivateLoadingBar();
        }
        else if (DisplayName_text != null) DisplayName_text.Text = "";
        if (SearchButton != null) SearchButton.Text = client.userFound ? "add" : "search";
        // A failed call raises no flag: the indicator goes once nothing is out, and the refusal shows instead.
        if (client.RequestsPending == 0 && client.ErrorText.Length > 0) DeactivateLoadingBar();
        if (client.ErrorText != _shownError)
        {
            _shownError = client.ErrorText;
            if (_shownError.Length > 0) _addSent = false;
            Say(_shownError);
        }
        Scroll();
    }

    /// <summary>The mouse wheel and the arrow keys move the shown list, as the arrows on screen do.</summary>
    private void Scroll()
    {
        if (Game.Input.Wheel > 0 || Game.Input.WasCommand(Key.Up)) IncrementStartingIndex(false);
        else if (Game.Input.Wheel < 0 || Game.Input.WasCommand(Key.Down)) IncrementStartingIndex(true);
    }

    private void Rebuild(Template? template, SceneObject? spawn, int start, int shown, float spacing, string[] ids, string[] names, string[] urls)
    {
        foreach (var row in FriendsRowList) Scene.Destroy(row);
        FriendsRowList.Clear();
        if (template == null || spawn == null) return;
        var end = Math.Min(FriendRequests.ListLength, start + shown);
        for (var r = start; r < end; r++)
        {
            if (names[r].Length == 0) continue;
            var at = new Vector2(spawn.Position.X, spawn.Position.Y - spacing * (r - start));
            var row = Scene.Instantiate(template, at, spawn);
            FriendsRowList.Add(row);
            var control = row.GetComponent<FriendsRowControl>();
            if (control == null) continue;
            if (control.FriendDisplayName != null) control.FriendDisplayName.Text = UserData.CutAtSign(names[r]);
            control.FriendUID = ids[r];
            if (control.Picture != null)
            {
                control.Picture.url = urls[r];
                control.Picture.GetImageFromURL();
            }
        }
    }

    private static int LastEntry(string[] list) => list.Length - 1;
}
