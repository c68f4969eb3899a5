/*
 * Lets the player choose a friend and sends that friend a challenge through the challenge client.
 * Open resets the choice, asks the friends client for its list and draws rows from what that
 * client already holds; Update then polls for the reply and redraws. Each row carries a
 * PickFriend, whose tap sets Chosen and calls Send, and Enter taps the chosen row so that keys and
 * clicks share one path. OpenFriendPicker is the button that opens or closes the picker.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Social.Friends;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>
/// "Challenge a friend" after a round: the friends list, one of whom gets the round just played. The arrow keys
/// move the choice and Enter sends, as a click on the friend does; Esc closes.
/// </summary>
public sealed class FriendPickerControl : Behaviour
{
    public const int RowsShown = 6;
    public const float RowSpacing = 1.9f;

    public ChallengeClient? Client;
    public FriendRequests? Friends;
    public ChallengeMessages? Messages;
    public SceneObject? Blocker, LoadingBar, RowSpawn, Highlight;
    public Template? RowTemplate;
    public TextLabel? RoundText, MessageText;
    public readonly List<SceneObject> Rows = new();
    /// <summary>
    /// Index into Rows, not into the friends client's lists: entries without a name get no row, so
    /// the two can differ.
    /// </summary>
    public int Chosen;

    public void Open()
    {
        Client ??= ChallengeClient.Of(Scene);
        Blocker?.SetActive(true);
        Object.SetActive(true);
        Chosen = 0;
        if (MessageText != null) MessageText.Text = "";
        if (RoundText != null)
        {
            // A non-empty LastRoundId decides first, then CheckingRoundId; with both empty the
            // round counts as not verified.
            RoundText.Text = Client.LastRoundId.Length > 0
                ? $"Your round: {ChallengeClient.Points(Client.LastRoundScore)} points. Who can beat it on the same deal?"
                : Client.CheckingRoundId.Length > 0 ? "Your round is being checked..." : "This round was not verified, so it cannot be sent.";
        }
        // Must come before Rebuild: the call raises RequestsPending at once, which keeps Rebuild
        // from claiming there are no friends while the answer is still out.
        Friends?.GetFriendsList();
        LoadingBar?.SetActive(true);
        Rebuild();
    }

    public void Close()
    {
        Object.SetActive(false);
        Blocker?.SetActive(false);
    }

    public void Send(string friendId, string friendName)
    {
        if (Client == null) return;
        Messages?.Expect(Client);
        Client.Challenge(friendId, friendName);
    }

    public override void Update()
    {
        if (Friends is { FriendsListUpdated: true })
        {
            Friends.FriendsListUpdated = false;
            LoadingBar?.SetActive(false);
            Rebuild();
        }
        // The pending count keeps an earlier call's error from showing while the new one is out,
        // and the empty-text test keeps a message already on screen.
        if (Friends is { RequestsPending: 0, ErrorText.Length: > 0 } && MessageText != null && MessageText.Text.Length == 0)
        {
            LoadingBar?.SetActive(false);
            MessageText.Text = Friends.ErrorText;
        }
        // The check can end while the picker is open. The state is recognised by the opening words
        // set in Open, so both texts must change together.
        if (Client != null && RoundText != null && Client.LastRoundId.Length > 0 && RoundText.Text.StartsWith("Your round is being", StringComparison.Ordinal))
            RoundText.Text = $"Your round: {ChallengeClient.Points(Client.LastRoundScore)} points. Who can beat it on the same deal?";
        // Without rows, Rows[Chosen] would be out of range and the clamp in Choose would throw,
        // its maximum being -1.
        if (Rows.Count == 0) return;
        if (Game.Input.WasCommand(Key.Down)) Choose(Chosen + 1);
        else if (Game.Input.WasCommand(Key.Up)) Choose(Chosen - 1);
        else if (Game.Input.WasCommand(Key.Enter)) Game.Tap(Rows[Chosen]);
    }

    private void Choose(int index)
    {
        Chosen = Math.Clamp(index, 0, Rows.Count - 1);
        if (Highlight != null) Highlight.Position = Rows[Chosen].Position;
    }

    private void Rebuild()
    {
        foreach (var row in Rows) Scene.Destroy(row);
        Rows.Clear();
        if (Friends == null || RowTemplate == null || RowSpawn == null) return;
        // Stops at six rows or at the end of the lists. Nameless entries leave no gap, because the
        // offset counts rows made and not i: the third row sits 1.9 * 2 = 3.8 below the spawn
        // point.
        for (var i = 0; i < FriendRequests.ListLength && Rows.Count < RowsShown; i++)
        {
            var name = Friends.ListOfFriends_displayNames[i];
            if (name.Length == 0) continue;
            var row = Scene.Instantiate(RowTemplate, RowSpawn.Position - new Vector2(0, RowSpacing * Rows.Count), Object);
            var pick = row.GetComponent<PickFriend>();
            if (pick != null)
            {
                pick.FriendId = Friends.ListOfFriends_id[i];
                pick.FriendName = UserData.CutAtSign(name);
                pick.Picker = this;
                if (pick.NameText != null) pick.NameText.Text = pick.FriendName;
            }
            Rows.Add(row);
        }
        Highlight?.SetActive(Rows.Count > 0);
        // Keeps the choice across a redraw where it can: Chosen 4 with three rows left becomes 2.
        // Choose also moves the highlight.
        if (Rows.Count > 0) Choose(Math.Min(Chosen, Rows.Count - 1));
        else if (MessageText != null && Friends.RequestsPending == 0 && Friends.ErrorText.Length == 0)
            MessageText.Text = "No friends yet: add some from the friends panel in the menu.";
    }
}

/// <summary>A friend of the picker: a tap sends the challenge to him.</summary>
public sealed class PickFriend : Behaviour
{
    public string FriendId = "";
    public string FriendName = "";
    public TextLabel? NameText;
    public FriendPickerControl? Picker;

    public override void OnTap()
    {
        if (Picker == null || FriendId.Length == 0) return;
        // The arrow keys then go on from the tapped row.
        Picker.Chosen = Picker.Rows.IndexOf(Object);
        Picker.Send(FriendId, FriendName);
    }
}

/// <summary>Opens or closes the friend picker.</summary>
public sealed class OpenFriendPicker : Behaviour
{
    public FriendPickerControl? Picker;
    public bool OpenPanel = true;

    public override void OnTap()
    {
        if (OpenPanel) Picker?.Open();
        else Picker?.Close();
    }
}
