/*
 * Checks what getMyHostedGames reports about a game's end, once as time runs out and once when
 * both players have uploaded scores. The tests call the server's functions directly and move its
 * clock by hand, so remaining times compare exactly. They live in a generic base class; the sealed
 * classes at the end run them once per database fixture.
 */
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>The list of my hosted games says when each ends, by the server's clock; the old fields stay as they were.</summary>
public abstract class HostedGameEndTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Fails unless the player has exactly one game listed, so each test starts with new players.
    /// </summary>
    private async Task<System.Text.Json.JsonElement> ListedAsync(Player p) =>
        Assert.Single((await Server.CallAsync(p, "getMyHostedGames")).Result.EnumerateArray().ToList());

    [SkippableFact]
    public async Task Each_game_in_the_list_carries_its_end_and_the_time_left()
    {
        var host = await Server.NewPlayerAsync("Host");
        var friend = await Server.NewPlayerAsync("Friend");
        await Server.BefriendAsync(host, friend);
        var created = Server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var id = (await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid } })).Result.GetProperty("id").GetString()!;
        // endsAt is in milliseconds, so 48 h adds 172,800,000; endsIn below counts seconds.
        var end = created + (long)TimeSpan.FromHours(48).TotalMilliseconds;

        foreach (var p in new[] { host, friend })
        {
            var listed = await ListedAsync(p);
            // Compares names in order: an added, renamed or moved field fails here.
            Assert.Equal(["id", "host", "active", "rewarded", "endsAt", "endsIn"], listed.EnumerateObject().Select(f => f.Name));
            Assert.Equal(id, listed.GetProperty("id").GetString());
            Assert.Equal(end, listed.GetProperty("endsAt").GetInt64());
            Assert.Equal(48 * 3600, listed.GetProperty("endsIn").GetInt64());
        }

        Server.Clock.Advance(TimeSpan.FromMinutes(130));
        // The players' tokens age with the clock, so they are renewed before the next call.
        await Server.RefreshAsync(host, friend);
        // 172,800 - 7,800 = 165,000 seconds left.
        Assert.Equal(48 * 3600 - 130 * 60, (await ListedAsync(friend)).GetProperty("endsIn").GetInt64());

        // Over by the clock: nothing left, the end unchanged.
        Server.Clock.Advance(TimeSpan.FromHours(47));
        // 130 minutes plus 47 hours is 49 h 10 min, past the end; endsIn must stop at 0, not reach
        // -4,200.
        await Server.RefreshAsync(host);
        var over = await ListedAsync(host);
        Assert.False(over.GetProperty("active").GetBoolean());
        Assert.Equal(0, over.GetProperty("endsIn").GetInt64());
        Assert.Equal(end, over.GetProperty("endsAt").GetInt64());
    }

    [SkippableFact]
    public async Task A_game_everyone_has_played_is_over_before_its_time()
    {
        var host = await Server.NewPlayerAsync("Host");
        var friend = await Server.NewPlayerAsync("Friend");
        await Server.BefriendAsync(host, friend);
        var id = (await Server.CallAsync(host, "createHostedGame", new { players = new[] { friend.Uid } })).Result.GetProperty("id").GetString()!;
        // The clock is never advanced here, so only the two uploads can end the game.
        foreach (var p in new[] { host, friend })
        {
            _ = (await Server.CallAsync(p, "checkHostedGameFee", new { hostedGameId = id })).Result;
            _ = (await Server.CallAsync(p, "updateHostedGameScore", new { highscore = "900", hostedGameId = id })).Result;
        }
        var listed = await ListedAsync(friend);
        Assert.False(listed.GetProperty("active").GetBoolean());
        Assert.Equal(0, listed.GetProperty("endsIn").GetInt64());
    }
}

/// <summary>
/// No shared-state collection is needed, as no game client with static state is built here.
/// </summary>
public sealed class HostedGameEndTestsOnSqlite(SqliteServer server) : HostedGameEndTests<SqliteServer>(server);
public sealed class HostedGameEndTestsOnPostgres(PostgresServer server) : HostedGameEndTests<PostgresServer>(server);
