/*
 * Plays hosted games through the server's callable functions: a host invites friends, players pay
 * a fee of 100 coins to enter, scores are sent in, and the best score takes the pot of paid fees.
 * GameWithTwoFriendsAsync sets up the usual three-player game and DetailAsync reads it back as a
 * given player sees it. The tests build on a new player's 200 coins, so expected balances and
 * rewards follow from that and the fee. The order of calls matters: create, pay, score, then claim
 * once the game has ended. The abstract class holds the tests, and the two sealed classes at the
 * end run them on SQLite and on Postgres.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class HostedGameTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// The host comes first in one BefriendAsync call and second in the other, so creation has to
    /// accept a friendship whichever way round it was made. The blank slot between the two friends
    /// must be skipped and not counted as a player.
    /// </summary>
    private async Task<(Player Host, Player A, Player B, string Id)> GameWithTwoFriendsAsync()
    {
        var host = await Server.NewPlayerAsync("Host");
        var a = await Server.NewPlayerAsync("Alpha");
        var b = await Server.NewPlayerAsync("Beta");
        await Server.BefriendAsync(host, a);
        await Server.BefriendAsync(b, host);
        var id = (await Server.CallAsync(host, "createHostedGame", new { players = new[] { a.Uid, "", b.Uid } })).Result.GetProperty("id").GetString()!;
        return (host, a, b, id);
    }

    /// <summary>
    /// Asks as a chosen player because only participants may read a game.
    /// </summary>
    private async Task<JsonElement> DetailAsync(Player p, string id) => (await Server.CallAsync(p, "getHostedGame", new { hostedGameId = id })).Result;

    [SkippableFact]
    public async Task A_hosted_game_from_invitation_to_a_shared_pot()
    {
        var (host, a, b, id) = await GameWithTwoFriendsAsync();
        Assert.True(id.Length >= 20);
        Assert.Equal(200, await Server.CoinsAsync(host)); // creating charges nothing

        // Nobody has been charged yet, so each player starts this loop with 200 coins. The first
        // fee check takes 100 and leaves 100; the second must leave the balance at 100.
        foreach (var p in new[] { host, a, b })
        {
            var listed = Assert.Single((await Server.CallAsync(p, "getMyHostedGames")).Result.EnumerateArray().ToList());
            Assert.Equal(id, listed.GetProperty("id").GetString());
            Assert.Equal("Host", listed.GetProperty("host").GetProperty("name").GetString());
            Assert.True(listed.GetProperty("active").GetBoolean());
            Assert.False(listed.GetProperty("rewarded").GetBoolean());
            Assert.Equal(100, (await Server.CallAsync(p, "checkHostedGameFee", new { hostedGameId = id })).Result.GetProperty("totalCoins").GetInt32());
            _ = (await Server.CallAsync(p, "checkHostedGameFee", new { hostedGameId = id })).Result; // entering again is free
            Assert.Equal(100, await Server.CoinsAsync(p));
        }

        var detail = await DetailAsync(a, id);
        Assert.Equal("Host", detail.GetProperty("host").GetProperty("name").GetString());
        // The host is listed first, then the invited in the order they were given, with the blank
        // slot gone. Other tests rely on this order when they index players.
        Assert.Equal(["Host", "Alpha", "Beta"], detail.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("name").GetString()));

        (await Server.CallAsync(host, "checkRewardHostedGame", new { hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // Until these scores are in, the game is active and a claim is refused. Scores travel as
        // strings here but come back as numbers in the detail. The third score ends the game, so
        // the later 5000 cannot replace Alpha's 1200.
        foreach (var (p, score) in new[] { (host, "950"), (a, "1200"), (b, "1200") })
            Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(p, "updateHostedGameScore", new { highscore = score, hostedGameId = id })).Status);
        (await Server.CallAsync(a, "updateHostedGameScore", new { highscore = "5000", hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");

        var ended = await DetailAsync(host, id);
        Assert.False(ended.GetProperty("active").GetBoolean()); // everyone has a score
        Assert.Equal([950, 1200, 1200], ended.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("highscore").GetInt32()));

        // Three fees make a pot of 300. Alpha and Beta tie at 1200 and split it, 300 / 2 = 150
        // each, while the host's 950 earns 0.
        var rewards = new List<int>();
        foreach (var p in new[] { host, a, b })
            rewards.Add((await Server.CallAsync(p, "checkRewardHostedGame", new { hostedGameId = id })).Result.GetProperty("rewardCoins").GetInt32());
        Assert.Equal([0, 150, 150], rewards);
        Assert.Equal(100, await Server.CoinsAsync(a)); // the client credits the reward, not this call
        (await Server.CallAsync(a, "checkRewardHostedGame", new { hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // The flag was false before the claim. It turns true with the claim, and a second claim is
        // refused, so a reward is handed out once.
        Assert.True(Assert.Single((await Server.CallAsync(a, "getMyHostedGames")).Result.EnumerateArray().ToList()).GetProperty("rewarded").GetBoolean());
    }

    /// <summary>
    /// The outsider is a real, signed-in player, so the refusals come from not taking part and not
    /// from a missing token. An unknown id gives NOT_FOUND, which is kept apart from
    /// PERMISSION_DENIED.
    /// </summary>
    [SkippableFact]
    public async Task Only_participants_see_or_play_a_hosted_game()
    {
        var (_, _, _, id) = await GameWithTwoFriendsAsync();
        var outsider = await Server.NewPlayerAsync();
        foreach (var call in new[] { "getHostedGame", "checkHostedGameFee", "checkRewardHostedGame" })
            (await Server.CallAsync(outsider, call, new { hostedGameId = id })).ShouldFail(HttpStatusCode.Forbidden, "PERMISSION_DENIED");
        (await Server.CallAsync(outsider, "updateHostedGameScore", new { highscore = "10", hostedGameId = id })).ShouldFail(HttpStatusCode.Forbidden, "PERMISSION_DENIED");
        (await Server.CallAsync(outsider, "getHostedGame", new { hostedGameId = "no-such-game" })).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
        Assert.Equal(0, (await Server.CallAsync(outsider, "getMyHostedGames")).Result.GetArrayLength());
        // The refused fee check must not have charged anything on its way to the refusal.
        Assert.Equal(200, await Server.CoinsAsync(outsider));
    }

    /// <summary>
    /// Being invited is not enough to play: Alpha skips the fee check, so the score is refused.
    /// </summary>
    [SkippableFact]
    public async Task A_score_needs_the_fee_first()
    {
        var (_, a, _, id) = await GameWithTwoFriendsAsync();
        (await Server.CallAsync(a, "updateHostedGameScore", new { highscore = "300", hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // Index 1 is Alpha, because the host holds index 0. The score still reads 0, so the
        // refused 300 was not stored.
        Assert.Equal(0, (await DetailAsync(a, id)).GetProperty("players")[1].GetProperty("highscore").GetInt32());
    }

    /// <summary>
    /// A stranger in the list fails as a precondition, while a friend named twice or the host
    /// naming himself is an invalid argument. One bad entry refuses the whole list, even with a
    /// real friend in it.
    /// </summary>
    [SkippableFact]
    public async Task Only_friends_can_be_invited_and_the_host_must_hold_the_fee()
    {
        var host = await Server.NewPlayerAsync();
        var friend = await Server.NewPlayerAsync();
        var stranger = await Server.NewPlayerAsync();
        await Server.BefriendAsync(host, friend);
        (await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid, stranger.Uid, "" } })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        (await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid, friend.Uid, "" } })).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        (await Server.CallAsync(host, "createHostedGame", new { players = new[] { host.Uid, "", "" } })).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        // 200 - 150 leaves 50 coins, below the fee of 100. The next invitation is valid in itself,
        // so only the balance can cause its refusal.
        _ = (await Server.CallAsync(host, "spendCoins", new { amount = 150, reason = "test" })).Result;
        (await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid, "", "" } })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // None of the four refused attempts may leave a game behind.
        Assert.Equal(0, (await Server.CallAsync(host, "getMyHostedGames")).Result.GetArrayLength());
    }

    [SkippableFact]
    public async Task At_its_end_time_a_game_ends_and_the_pot_of_paid_fees_goes_to_the_best()
    {
        var (host, a, b, id) = await GameWithTwoFriendsAsync();
        // Beta never pays, so the pot holds two fees, 2 x 100 = 200, although three players were
        // invited.
        foreach (var p in new[] { host, a })
            _ = (await Server.CallAsync(p, "checkHostedGameFee", new { hostedGameId = id })).Result;
        _ = (await Server.CallAsync(a, "updateHostedGameScore", new { highscore = "40", hostedGameId = id })).Result;
        // One second past 48 hours puts the clock beyond the end of the game without waiting for
        // missing scores.
        Server.Clock.Advance(TimeSpan.FromHours(48) + TimeSpan.FromSeconds(1));
        // Id tokens expire long before 48 hours have passed, so without new ones the calls below
        // would fail as unauthenticated.
        await Server.RefreshAsync(host, a, b);
        Assert.False((await DetailAsync(b, id)).GetProperty("active").GetBoolean());
        (await Server.CallAsync(b, "checkHostedGameFee", new { hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // Alpha has the only score and takes the whole 200. The host paid but never scored; his
        // claim succeeds and yields 0.
        Assert.Equal(200, (await Server.CallAsync(a, "checkRewardHostedGame", new { hostedGameId = id })).Result.GetProperty("rewardCoins").GetInt32());
        Assert.Equal(0, (await Server.CallAsync(host, "checkRewardHostedGame", new { hostedGameId = id })).Result.GetProperty("rewardCoins").GetInt32());
    }

    /// <summary>
    /// Creating a game charges nothing, so a host with 200 coins can open 27 of them.
    /// </summary>
    [SkippableFact]
    public async Task The_list_is_newest_first_and_at_most_25()
    {
        var host = await Server.NewPlayerAsync();
        var friend = await Server.NewPlayerAsync();
        await Server.BefriendAsync(host, friend);
        var ids = new List<string>();
        for (var i = 0; i < 27; i++)
        {
            // Gives each game its own creation time; with equal times, newest first would not fix
            // a single order.
            Server.Clock.Advance(TimeSpan.FromSeconds(1));
            ids.Add((await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid, "", "" } })).Result.GetProperty("id").GetString()!);
        }
        var listed = (await Server.CallAsync(friend, "getMyHostedGames")).Result.EnumerateArray().Select(g => g.GetProperty("id").GetString()).ToList();
        // Reversed, the list starts with the 27th game, and taking 25 drops the first two made.
        // Enumerable.Reverse is called by name because ids.Reverse() would pick the List method,
        // which reverses in place and returns nothing.
        Assert.Equal(Enumerable.Reverse(ids).Take(25), listed);
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so a sealed class for each database supplies the
/// server fixture.
/// </summary>
public sealed class HostedGameTestsOnSqlite(SqliteServer server) : HostedGameTests<SqliteServer>(server);
public sealed class HostedGameTestsOnPostgres(PostgresServer server) : HostedGameTests<PostgresServer>(server);
