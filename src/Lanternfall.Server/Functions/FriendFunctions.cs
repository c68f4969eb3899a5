/*
 * Answers the friend calls by passing each to the store under the caller's id. A search is charged
 * to the shared lookup throttle before it reaches the store. The other calls hand one player id to
 * the store, give the outcome to Check, which throws on a refusal, and only then read a fresh
 * list, so the reply shows the state after the change. The store decides whether a change is
 * allowed; the code here turns its outcome into a reply or an error.
 */
using Lanternfall.Server.Auth;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>Friend search by address, requests, confirmations and removal. Friendships are mutual.</summary>
public static class FriendFunctions
{
    private const int MaxIdLength = 64;
    private const int MaxAddressesPerSearch = 10;

    public static FunctionRegistry AddFriendFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.CheckFriends, CheckFriendsAsync)
        .Add(Callables.AddFriend, AddFriendAsync)
        .Add(Callables.ConfirmFriend, ConfirmFriendAsync)
        .Add(Callables.DeclineFriend, DeclineFriendAsync)
        .Add(Callables.DeleteFriend, DeleteFriendAsync);

    private static async Task<object?> CheckFriendsAsync(CallContext call)
    {
        // Normalizing comes before Distinct so that spellings with the same normal form count
        // once, and malformed addresses are dropped without an error. Three entries, one invalid
        // and two that normalize alike, cost one lookup.
        var addresses = call.Args.TextList(ArgumentKeys.Users, MaxAddressesPerSearch, EmailAddresses.MaxLength, TextKind.Name)
            .Select(EmailAddresses.Normalize).Where(EmailAddresses.IsValid).Distinct().ToList();
        // The permits are spent before the query, so a search that finds nobody costs as much as
        // one that finds everyone.
        if (!call.Services.Lookups.TryTake(call.Uid, addresses.Count))
            throw CallableException.ResourceExhausted("too many searches, try again later");
        var found = await call.Store.FindUsersByEmailAsync(addresses, call.Uid, call.Aborted);
        // Only id and name: the reply must never confirm more about an address than that it has an account.
        return new ExistingUsersReply([.. found.Select(p => new FoundUserReply(p.Uid, p.Name))]);
    }

    private static async Task<object?> AddFriendAsync(CallContext call)
    {
        var target = call.Args.Text(ArgumentKeys.UserId, MaxIdLength, allowEmpty: false);
        // The write does not get the request's token, so a client that hangs up cannot cancel it;
        // the read for the reply may be abandoned.
        var outcome = await call.Store.AddFriendRequestAsync(call.Uid, target, call.Now, CancellationToken.None);
        Check(outcome);
        return await ReceivedAsync(call);
    }

    private static async Task<object?> ConfirmFriendAsync(CallContext call)
    {
        var requester = call.Args.Text(ArgumentKeys.UserId, MaxIdLength, allowEmpty: false);
        // The caller is the one who accepts and the argument names who asked; swapped ids would
        // ask about a request running the other way.
        Check(await call.Store.ConfirmFriendAsync(call.Uid, requester, call.Now, CancellationToken.None));
        return await ReceivedAsync(call);
    }

    private static async Task<object?> DeclineFriendAsync(CallContext call)
    {
        var requester = call.Args.Text(ArgumentKeys.UserId, MaxIdLength, allowEmpty: false);
        Check(await call.Store.DeclineFriendAsync(call.Uid, requester, CancellationToken.None));
        return await ReceivedAsync(call);
    }

    private static async Task<object?> DeleteFriendAsync(CallContext call)
    {
        var friend = call.Args.Text(ArgumentKeys.UserId, MaxIdLength, allowEmpty: false);
        Check(await call.Store.DeleteFriendAsync(call.Uid, friend, CancellationToken.None));
        // Removal changes the friend list, not the received requests, so this reply differs from
        // that of the other changes.
        return new FriendsReply(ProfileFunctions.People(await call.Store.FriendsAsync(call.Uid, call.Game.ListLimit, call.Aborted)));
    }

    private static async Task<object> ReceivedAsync(CallContext call) => new FriendRequestsReply(
        ProfileFunctions.People(await call.Store.ReceivedRequestsAsync(call.Uid, call.Game.ListLimit, call.Aborted)));

    private static void Check(FriendOutcome outcome)
    {
        switch (outcome)
        {
            case FriendOutcome.Done:
            case FriendOutcome.AlreadyRequested: // asking twice changes nothing
                return;
            case FriendOutcome.Self: throw CallableException.InvalidArgument("you cannot befriend yourself");
            case FriendOutcome.NoSuchUser: throw CallableException.NotFound("no such player");
            case FriendOutcome.AlreadyFriends: throw CallableException.FailedPrecondition("already friends");
            case FriendOutcome.NoSuchRequest: throw CallableException.NotFound("no friend request from this player");
            case FriendOutcome.NotFriends: throw CallableException.NotFound("not a friend");
            // An outcome without a case of its own ends as an INTERNAL error instead of passing
            // for success.
            default: throw new CallableException("INTERNAL", "unexpected outcome");
        }
    }
}
