/*
 * Covers friend search, requests, confirmation, refusal and deletion by calling the server as
 * several players and reading the outcome from replies and profiles. Each test makes its own
 * players, so friendships left by other tests do not matter. A request is one-sided and appears
 * only in the receiver's list, while a friendship must appear on both sides, so most checks look
 * at both profiles. The tests live in the abstract class and run once on SQLite and once on
 * Postgres through the two sealed subclasses.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class FriendTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Keeps the order of the list, so comparing the result with an expected list checks order as
    /// well as content.
    /// </summary>
    private static List<string?> Uids(JsonElement list) => [.. list.EnumerateArray().Select(e => e.GetProperty("uid").GetString())];

    /// <summary>
    /// Fetches the profile anew as the given player. This shows what was stored for the other side,
    /// which the reply to the caller does not.
    /// </summary>
    private async Task<JsonElement> ProfileAsync(Player p) => (await Server.CallAsync(p, "getUserProfile")).Result;

    [SkippableFact]
    public async Task Search_finds_exact_addresses_in_any_case_but_never_the_caller()
    {
        // Four addresses are searched: the other player's in capitals, the caller's own, one
        // nobody has, and the other player's without its first letter. Only the first may match,
        // which rules out partial matches and the caller.
        var me = await Server.NewPlayerAsync();
        var other = await Server.NewPlayerAsync("Other");
        var reply = (await Server.CallAsync(me, "checkFriends", new
        {
            users = new[] { other.Email.ToUpperInvariant(), me.Email, "nobody@example.test", other.Email[1..] },
        })).Result;
        var found = reply.GetProperty("existingUsers").EnumerateArray().ToList();
        var hit = Assert.Single(found);
        Assert.Equal(other.Uid, hit.GetProperty("uid").GetString());
        Assert.Equal("Other", hit.GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task Search_is_throttled_against_address_harvesting()
    {
        var me = await Server.NewPlayerAsync();
        // Ten addresses a call: two calls, 20 addresses, are allowed and the third is refused.
        // None of them needs an account, since only the status is checked.
        var batch = Enumerable.Range(0, 10).Select(i => $"guess{i}@example.test").ToArray();
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(me, "checkFriends", new { users = batch })).Status);
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(me, "checkFriends", new { users = batch })).Status);
        (await Server.CallAsync(me, "checkFriends", new { users = batch })).ShouldFail(HttpStatusCode.TooManyRequests, "RESOURCE_EXHAUSTED");
        // The allowance is the caller's own: another player is unaffected.
        var other = await Server.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(other, "checkFriends", new { users = batch })).Status);
    }

    [SkippableFact]
    public async Task Request_confirm_and_delete_are_mutual()
    {
        var a = await Server.NewPlayerAsync("Ada");
        var b = await Server.NewPlayerAsync("Bo");
        var added = (await Server.CallAsync(a, "addFriend", new { userId = b.Uid })).Result;
        Assert.Empty(Uids(added.GetProperty("receivedFriendRequests"))); // the caller's own received list
        // The request shows up with the receiver, under the name of the one who asked.
        var request = Assert.Single((await ProfileAsync(b)).GetProperty("receivedFriendRequests").EnumerateArray().ToList());
        Assert.Equal(a.Uid, request.GetProperty("uid").GetString());
        Assert.Equal("Ada", request.GetProperty("name").GetString());
        // Only the presence of the field is required; its value may be anything, null included.
        Assert.True(request.TryGetProperty("photoURL", out _));

        // The receiver confirms by naming the asker. The request leaves the waiting list and both
        // players gain a friend.
        var confirmed = (await Server.CallAsync(b, "confirmFriend", new { userId = a.Uid })).Result;
        Assert.Empty(Uids(confirmed.GetProperty("receivedFriendRequests")));
        Assert.Equal([b.Uid], Uids((await ProfileAsync(a)).GetProperty("friends")));
        Assert.Equal([a.Uid], Uids((await ProfileAsync(b)).GetProperty("friends")));

        // One side is enough to end a friendship; the other player's list must lose the entry too.
        var deleted = (await Server.CallAsync(a, "deleteFriend", new { userId = b.Uid })).Result;
        Assert.Empty(Uids(deleted.GetProperty("friends")));
        Assert.Empty(Uids((await ProfileAsync(b)).GetProperty("friends")));
    }

    [SkippableFact]
    public async Task Declining_removes_the_request_and_makes_no_friendship()
    {
        var a = await Server.NewPlayerAsync();
        var b = await Server.NewPlayerAsync();
        // The third player's request must survive, which shows that declining removes only the
        // request named.
        var c = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(a, "addFriend", new { userId = b.Uid })).Result;
        _ = (await Server.CallAsync(c, "addFriend", new { userId = b.Uid })).Result;
        var declined = (await Server.CallAsync(b, "declineFriend", new { userId = a.Uid })).Result;
        Assert.Equal([c.Uid], Uids(declined.GetProperty("receivedFriendRequests")));
        // The asker gains no friend either. The confirmation tried next must fail because the
        // declined request is gone.
        Assert.Empty(Uids((await ProfileAsync(a)).GetProperty("friends")));
        (await Server.CallAsync(b, "confirmFriend", new { userId = a.Uid })).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
    }

    [SkippableFact]
    public async Task Two_players_asking_each_other_become_friends()
    {
        var a = await Server.NewPlayerAsync();
        var b = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(a, "addFriend", new { userId = b.Uid })).Result;
        // A request to someone who has already asked the caller acts as a confirmation, so no
        // request is left waiting and no confirmFriend is needed.
        var answer = (await Server.CallAsync(b, "addFriend", new { userId = a.Uid })).Result;
        Assert.Empty(Uids(answer.GetProperty("receivedFriendRequests")));
        Assert.Equal([a.Uid], Uids((await ProfileAsync(b)).GetProperty("friends")));
    }

    /// <summary>
    /// Pairs of uid and name in list order, so the comparisons below check all three at once.
    /// </summary>
    private static List<(string?, string?)> People(JsonElement list) =>
        [.. list.EnumerateArray().Select(e => (e.GetProperty("uid").GetString(), e.GetProperty("name").GetString()))];

    [SkippableFact]
    public async Task The_profile_lists_only_the_players_own_friends_and_the_requests_still_waiting_for_them()
    {
        // Players are created in parallel, but WhenAll returns its results in the order of the
        // names, so p[0] is "Me" whichever call finishes first.
        Player[] p = [.. await Task.WhenAll(new[] { "Me", "Fen", "Gale", "Asker", "Declined", "Asked", "Theirs", "Gone", "Knocks" }
            .Select(Server.NewPlayerAsync))];
        var (me, fen, gale, asker, declined, asked, theirs, gone, knocks) = (p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8]);
        async Task Step(Player from, string call, Player to)
        {
            Server.Clock.Advance(TimeSpan.FromSeconds(1)); // each list comes in the order its entries were made
            _ = (await Server.CallAsync(from, call, new { userId = to.Uid })).Result;
        }
        // This request is confirmed and the friendship deleted further down, so the pair must end
        // with no trace on either side.
        await Step(me, "addFriend", gone);
        // Gale becomes a friend before Fen, although Fen was created first and sorts first by
        // name. The expected order therefore cannot come about from either of those.
        await Step(gale, "addFriend", me);
        await Step(me, "confirmFriend", gale);
        await Step(fen, "addFriend", me);
        await Step(me, "confirmFriend", fen);
        await Step(gone, "confirmFriend", me);
        await Step(me, "deleteFriend", gone);
        // Knocks asks before Asker, with a declined request between them. The waiting list must
        // close over that gap and keep the order: Knocks, Asker.
        await Step(knocks, "addFriend", me);
        await Step(declined, "addFriend", me);
        await Step(me, "declineFriend", declined);
        await Step(asker, "addFriend", me);
        await Step(me, "addFriend", asked); // sent by me: waiting for them, not for me
        await Step(theirs, "addFriend", fen); // another player's request and, once confirmed, their friend
        await Step(fen, "confirmFriend", theirs);
        // Knocks now waits on two players, and each must see that request exactly once in their
        // own list.
        await Step(knocks, "addFriend", fen);

        var mine = (await Server.CallAsync(me, "getUserProfile")).Result;
        Assert.Equal([(gale.Uid, "Gale"), (fen.Uid, "Fen")], People(mine.GetProperty("friends")));
        Assert.Equal([(knocks.Uid, "Knocks"), (asker.Uid, "Asker")], People(mine.GetProperty("receivedFriendRequests")));
        var fens = (await Server.CallAsync(fen, "getUserProfile")).Result;
        // Fen's list runs from Me to Theirs, the order of confirmation, and Me's list above must
        // not contain Theirs.
        Assert.Equal([(me.Uid, "Me"), (theirs.Uid, "Theirs")], People(fens.GetProperty("friends")));
        Assert.Equal([(knocks.Uid, "Knocks")], People(fens.GetProperty("receivedFriendRequests")));
        // The request sent by Me is missing from Me's own waiting list but present in the
        // receiver's.
        var theirsAsked = (await Server.CallAsync(asked, "getUserProfile")).Result;
        Assert.Empty(People(theirsAsked.GetProperty("friends")));
        Assert.Equal([(me.Uid, "Me")], People(theirsAsked.GetProperty("receivedFriendRequests")));
        var gones = (await Server.CallAsync(gone, "getUserProfile")).Result;
        Assert.Empty(People(gones.GetProperty("friends")));
        Assert.Empty(People(gones.GetProperty("receivedFriendRequests")));
        // The lists are the caller's own, the rest of the profile too.
        Assert.Equal(me.Uid, mine.GetProperty("id").GetString());
        Assert.Equal("Me", mine.GetProperty("name").GetString());
    }

    // the call, who it names ("self", "unknown", "friend", "stranger"), expected status
    [SkippableFact]
    public async Task Two_players_asking_each_other_at_the_same_moment_end_as_if_one_asked_first()
    {
        // How the two requests interleave varies from run to run, so the race is repeated. New
        // players each time keep the trials independent.
        for (var trial = 0; trial < 15; trial++)
        {
            var a = await Server.NewPlayerAsync();
            var b = await Server.NewPlayerAsync();
            // Both calls are started before either is awaited, so they can overlap on the server.
            // Neither may fail: one is kept as a request and the other meets it.
            var replies = await Task.WhenAll(
                Server.CallAsync(a, "addFriend", new { userId = b.Uid }),
                Server.CallAsync(b, "addFriend", new { userId = a.Uid }));
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            var (pa, pb) = (await ProfileAsync(a), await ProfileAsync(b));
            // The second request met the first: one friendship, no request left waiting on either side.
            Assert.Equal([b.Uid], Uids(pa.GetProperty("friends")));
            Assert.Equal([a.Uid], Uids(pb.GetProperty("friends")));
            Assert.Empty(Uids(pa.GetProperty("receivedFriendRequests")));
            Assert.Empty(Uids(pb.GetProperty("receivedFriendRequests")));
        }
    }

    /// <summary>
    /// Naming oneself is an invalid argument when adding, but simply not found when deleting, since
    /// nobody is their own friend. The stranger has sent no request and is no friend, so
    /// confirming, declining and deleting find nothing.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "addFriend", "self", "INVALID_ARGUMENT" },
        { "addFriend", "unknown", "NOT_FOUND" },
        { "addFriend", "friend", "FAILED_PRECONDITION" },
        { "confirmFriend", "stranger", "NOT_FOUND" },
        { "declineFriend", "stranger", "NOT_FOUND" },
        { "deleteFriend", "stranger", "NOT_FOUND" },
        { "deleteFriend", "self", "NOT_FOUND" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Friend_calls_refuse_clearly(string call, string target, string status)
    {
        var me = await Server.NewPlayerAsync();
        var friend = await Server.NewPlayerAsync();
        var stranger = await Server.NewPlayerAsync();
        // Provides the "friend" target and, for the other targets, a friendship that a refused
        // call must leave alone.
        await Server.BefriendAsync(me, friend);
        // "unknown" falls to the last arm, an id that belongs to no player.
        var userId = target switch { "self" => me.Uid, "friend" => friend.Uid, "stranger" => stranger.Uid, _ => "no-such-player" };
        var reply = await Server.CallAsync(me, call, new { userId });
        Assert.Equal(status, reply.ErrorStatus);
        // Checked after each refusal: the one friendship is still there and nobody was added.
        Assert.Equal([friend.Uid], Uids((await ProfileAsync(me)).GetProperty("friends")));
    }
}

public sealed class FriendTestsOnSqlite(SqliteServer server) : FriendTests<SqliteServer>(server);
public sealed class FriendTestsOnPostgres(PostgresServer server) : FriendTests<PostgresServer>(server);
