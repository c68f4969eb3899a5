/*
 * Sends the friend calls to the cloud functions and keeps their results in public fields for the
 * panels to read. Each request goes through Send or SendUnguarded, which count it in
 * RequestsPending and, on the frame queue, hand the reply to a small reader. The readers use Fill
 * to overwrite fixed-length lists and then raise a flag, which the polling panel lowers. ErrorText
 * is shared by all the calls, so it reflects whichever outcome last wrote it.
 */
using Lanternfall.Engine;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Social.Friends;

/// <summary>
/// The friends client: searches, requests, confirmations and removals, each reply written into these lists and
/// announced by a flag that the friends panel polls and lowers. Replies land on the frame thread through the frame
/// queue, the data before its flag.
/// </summary>
public sealed class FriendRequests : Behaviour
{
    /// <summary>
    /// Length of every list here, whatever the reply holds. Readers loop up to it and treat an
    /// empty name as an unused slot.
    /// </summary>
    public const int ListLength = 25;

    public bool userFound;
    public string FriendUser_id = "";
    public string FriendDisplayName = "";
    /// <summary>
    /// The id, name and picture lists of a group are parallel: one index stands for one person in
    /// all three.
    /// </summary>
    public string[] ReceivedFriendRequest_id = Empty();
    public string[] ReceivedFriendRequestDisplayName = Empty();
    public string[] ReceivedFriendRequest_UrlList = Empty();
    public string[] ListOfFriends_id = Empty();
    public string[] ListOfFriends_displayNames = Empty();
    public string[] ListOfFriends_UrlList = Empty();
    /// <summary>
    /// Raised here after the lists are written and lowered by the panel that redraws from them.
    /// </summary>
    public bool FriendsListUpdated;
    public bool RequestListUpdated;
    public bool searchingForMailFinished;

    /// <summary>The last refusal in words, for the panel; empty after a call that went through.</summary>
    public string ErrorText = "";
    /// <summary>Calls sent and not yet answered: the panel shows its loading indicator while any is out.</summary>
    public int RequestsPending;

    // Entry points.

    public void CallSearchFunction(string email) => FindUserByEmail(email);
    /// <summary>
    /// Uses the id left by the last successful search.
    /// </summary>
    public void AddUserToFriendsList() => AddUserToFriends(FriendUser_id);
    public void DisplayAllFriendRequests() => GetListOfFriendRequests();

    public void DisplayFriendsList()
    {
        Services.Log.Log("debugging ");
        GetFriendsList();
    }

    public void ConfirmFriendRequestFunction(string requestUID) => ConfirmFriendRequest(requestUID);
    public void DeclineFriendRequest(string requestUID) => DeclineFriendRequestFunction(requestUID);
    public void DeleteFriendRequestFunction(string requestUID) => DeleteFriendFromList(requestUID);

    // Requests.

    public void FindUserByEmail(string emailAdress) =>
        Send(Callables.CheckFriends, new Dictionary<string, object> { [ArgumentKeys.Users] = new List<string> { emailAdress } }, t =>
        {
            // Set before the outcome is examined, so a failed search also counts as finished;
            // userFound is what tells that someone was found.
            searchingForMailFinished = true;
            if (!Report(t)) return;
            Services.Log.Log("Function is called find friend");
            Services.Log.Log(t.Value!.ToString());
            if (!t.Value.TryGet("existingUsers", out var users) || !users.IsList) return;
            // An empty list is a successful reply, for which Report has just cleared ErrorText, so
            // the words for it are set here.
            if (users.Items.Count == 0)
            {
                ErrorText = "No player uses that e-mail address.";
                return;
            }
            var first = users.Items[0];
            // Both texts are read before either field is written, so an incomplete entry cannot
            // pair one player's id with another's name.
            if (!first.TryText("uid", out var id) || !first.TryText("name", out var name)) return;
            FriendUser_id = id;
            FriendDisplayName = name;
            Services.Log.Log("userIsFound :  " + id);
            Services.Log.Log("user display name :  " + name);
            userFound = true;
        });

    public void AddUserToFriends(string UserID) =>
        Send(Callables.AddFriend, new Dictionary<string, object> { [ArgumentKeys.UserId] = UserID }, t =>
        {
            if (!Report(t)) return;
            // The reply carries the received requests, so the list is renewed without a second
            // call.
            if (Fill(t.Value!, "receivedFriendRequests", ReceivedFriendRequest_id, ReceivedFriendRequestDisplayName, null, logInvites: true))
                RequestListUpdated = true;
            userFound = false;
        });

    /// <summary>
    /// Asks for the same profile as GetFriendsList but reads only the requests from it; the friends
    /// list is not touched.
    /// </summary>
    public void GetListOfFriendRequests() =>
        SendUnguarded(Callables.GetUserProfile, data =>
        {
            if (Fill(data, "receivedFriendRequests", ReceivedFriendRequest_id, ReceivedFriendRequestDisplayName, ReceivedFriendRequest_UrlList, logInvites: true))
                RequestListUpdated = true;
        });

    public void GetFriendsList() =>
        SendUnguarded(Callables.GetUserProfile, data =>
        {
            Services.Log.Log(data.ToString());
            if (Fill(data, "friends", ListOfFriends_id, ListOfFriends_displayNames, ListOfFriends_UrlList, logInvites: false))
                FriendsListUpdated = true;
        });

    /// <summary>
    /// Renews only the request list; a newly confirmed friend appears in the friends list after
    /// GetFriendsList or another reply that fills it.
    /// </summary>
    public void ConfirmFriendRequest(string RequestID) => Answer(Callables.ConfirmFriend, RequestID);

    public void DeclineFriendRequestFunction(string RequestID) => Answer(Callables.DeclineFriend, RequestID);

    public void DeleteFriendFromList(string RequestID)
    {
        Services.Log.Log("confirm friend request called");
        Send(Callables.DeleteFriend, new Dictionary<string, object> { [ArgumentKeys.UserId] = RequestID }, t =>
        {
            Services.Log.Log("confirm friend request called 2");
            if (!Report(t)) return;
            if (!Fill(t.Value!, "friends", ListOfFriends_id, ListOfFriends_displayNames, null, logInvites: false)) return;
            FriendsListUpdated = true;
            Services.Log.Log("deleted, list updated: " + (FriendsListUpdated ? "True" : "False"));
        });
    }

    /// <summary>
    /// Accepting and declining differ only in the function called. The id travels as the user id
    /// argument, and the reply brings the request list to show next.
    /// </summary>
    private void Answer(string callable, string requestId)
    {
        Services.Log.Log("confirm friend request called");
        Send(callable, new Dictionary<string, object> { [ArgumentKeys.UserId] = requestId }, t =>
        {
            Services.Log.Log("confirm friend request called 2");
            if (!Report(t)) return;
            if (Fill(t.Value!, "receivedFriendRequests", ReceivedFriendRequest_id, ReceivedFriendRequestDisplayName, null, logInvites: true))
                RequestListUpdated = true;
        });
    }

    // Plumbing.

    private void Send(string name, Dictionary<string, object> data, Action<CallOutcome<BackendValue>> read)
    {
        // Counted before the call starts and uncounted before the reply is read, so code that sees
        // a raised flag no longer finds this call pending. With two calls out, the first reply
        // takes the count from 2 to 1 and the indicator can stay.
        RequestsPending++;
        Services.CloudFunctions.CallAsync(name, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            RequestsPending--;
            // The object may be destroyed while the call is out; its reply is then dropped.
            if (Object.IsDestroyed) return;
            read(t);
        });
    }

    private void SendUnguarded(string name, Action<BackendValue> read)
    {
        // Unlike Send, this handles failure itself: the reader runs only on a value that is not
        // null, and every other outcome, cancellation included, puts refusal words in ErrorText.
        RequestsPending++;
        Services.CloudFunctions.CallAsync(name).ContinueOnFrame(Game.FrameQueue, t =>
        {
            RequestsPending--;
            if (Object.IsDestroyed) return;
            if (t.IsCompletedSuccessfully && t.Value != null)
            {
                ErrorText = "";
                read(t.Value);
            }
            else ErrorText = RefusalWords.For(t.Failure);
        });
    }

    /// <summary>The cancelled and faulted lines; true when the call completed and its reply can be read.</summary>
    private bool Report(CallOutcome<BackendValue> t)
    {
        // A cancelled call leaves ErrorText as it was; only a fault puts a refusal there.
        if (t.IsCanceled)
        {
            Services.Log.Log("Task canceled");
            return false;
        }
        if (t.IsFaulted)
        {
            Services.Log.Log("task faulted");
            FrameContinuations.LogInnerErrors(Services.Log, t.Failure, authErrors: false);
            ErrorText = RefusalWords.For(t.Failure);
            return false;
        }
        ErrorText = "";
        // A completed call without a value clears the error but still returns false, which is why
        // callers may use t.Value! after a true result.
        return t.Value != null;
    }

    /// <summary>
    /// Writes a reply list into one group, cut to 25; entries past its end become empty. A reply without pictures
    /// leaves the picture list as it was. False when the reply lacks the list or an entry's shape is wrong.
    /// </summary>
    private bool Fill(BackendValue data, string key, string[] ids, string[] names, string[]? urls, bool logInvites)
    {
        // Writes in place, entry by entry, so false can come after the first slots have changed;
        // callers raise their flag only on true.
        if (!data.TryGet(key, out var list) || !list.IsList) return false;
        // A reply of 30 entries is cut to 25; one of 3 fills slots 0 to 2, and the loop below
        // empties 3 to 24 so that no earlier names remain.
        var n = Math.Min(list.Items.Count, ListLength);
        for (var i = 0; i < n; i++)
        {
            var entry = list.Items[i];
            if (!entry.TryText("uid", out var id)) return false;
            ids[i] = id;
            if (!entry.TryText("name", out var name)) return false;
            names[i] = name;
            if (logInvites)
            {
                Services.Log.Log("received friend invite id :  " + id);
                Services.Log.Log("user display name :  " + name);
            }
            if (urls != null)
            {
                if (!entry.TryText("photoURL", out var url)) return false;
                urls[i] = url;
            }
        }
        for (var i = n; i < ListLength; i++)
        {
            ids[i] = "";
            names[i] = "";
            if (urls != null) urls[i] = "";
        }
        return true;
    }

    private static string[] Empty()
    {
        // A new string array holds nulls, and readers take the Length of its entries, so each slot
        // starts as an empty string.
        var a = new string[ListLength];
        Array.Fill(a, "");
        return a;
    }
}
