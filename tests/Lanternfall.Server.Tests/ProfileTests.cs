/*
 * Runs the settings, profile and highscore calls against a live server, with the same tests for
 * SQLite and PostgreSQL. The abstract class holds the tests; the sealed classes at the end only
 * pick the server they run on. Tests make their own players, so balances and scores start fresh,
 * but the economy settings, the clock and the highscore table belong to the server as a whole. A
 * test that changes a setting therefore puts it back, and the table test posts scores out of reach
 * of the others.
 */
using System.Net;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class ProfileTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Settings_need_no_sign_in_and_follow_the_admin_command()
    {
        var defaults = (await Server.CallAsync(null, "getSettings")).Result;
        // These are the values in force before any change, so the test also fails if an earlier
        // one left a setting altered.
        var expected = new Dictionary<string, int>
        {
            ["undoAmount"] = 20, ["freezeAmount"] = 20, ["rewardedVideoAmount"] = 100, ["towerClearedAmount"] = 5,
            ["roundCompleteAmount"] = 5, ["roundScoreAmount"] = 0, ["undoIncrement"] = 10,
        };
        foreach (var (key, value) in expected)
            Assert.Equal(value, defaults.GetProperty(key).GetInt32());
        Assert.Equal(100, defaults.GetProperty("hostedGame").GetProperty("fee").GetInt32());

        Assert.Equal(0, (await Server.AdminAsync("set-economy", "undoAmount", "30")).Code);
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "hostedGameFee", "150")).Code);
        // An unknown key and a negative amount both end with code 1. The 30 read back below shows
        // that the refused -1 did not overwrite the earlier change.
        Assert.Equal(1, (await Server.AdminAsync("set-economy", "noSuchKey", "1")).Code);
        Assert.Equal(1, (await Server.AdminAsync("set-economy", "undoAmount", "-1")).Code);
        var changed = (await Server.CallAsync(null, "getSettings")).Result;
        Assert.Equal(30, changed.GetProperty("undoAmount").GetInt32());
        Assert.Equal(150, changed.GetProperty("hostedGame").GetProperty("fee").GetInt32());
        Assert.Equal(20, changed.GetProperty("freezeAmount").GetInt32());
        // The economy applies to each player on this server, so the two changed values go back to
        // the defaults checked above.
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "hostedGameFee", "100")).Code);
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "undoAmount", "20")).Code);
    }

    [SkippableFact]
    public async Task The_profile_is_the_callers_own_with_the_keys_the_client_reads()
    {
        var p = await Server.NewPlayerAsync("Nightjar");
        var profile = (await Server.CallAsync(p, "getUserProfile")).Result;
        Assert.Equal(p.Uid, profile.GetProperty("id").GetString());
        Assert.Equal("Nightjar", profile.GetProperty("name").GetString());
        Assert.Equal("", profile.GetProperty("photoURL").GetString());
        // A new player holds 200 coins before any call; other tests compute their balances from
        // this figure.
        Assert.Equal(200, profile.GetProperty("totalCoins").GetInt64());
        Assert.Equal(0, profile.GetProperty("highscore").GetInt64());
        Assert.Equal(0, profile.GetProperty("friends").GetArrayLength());
        Assert.Equal(0, profile.GetProperty("receivedFriendRequests").GetArrayLength());
        Assert.Equal(0, profile.GetProperty("stats").GetProperty("gamesCompleted").GetInt64());

        // An argument cannot point the call at somebody else.
        var other = await Server.NewPlayerAsync();
        // The other player's id goes out under two names, and the reply still carries the id of
        // the token's owner.
        var asked = (await Server.CallAsync(p, "getUserProfile", new { id = other.Uid, uid = other.Uid })).Result;
        Assert.Equal(p.Uid, asked.GetProperty("id").GetString());
        (await Server.CallAsync(null, "getUserProfile")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }

    [SkippableFact]
    public async Task Highscore_keeps_the_best_and_counts_every_completed_game()
    {
        var p = await Server.NewPlayerAsync();
        // The best score sits in the middle on purpose: 950 must replace 400, and 700 must not
        // replace 950 although it still counts as the third completed game.
        foreach (var score in new[] { 400, 950, 700 })
            _ = (await Server.CallAsync(p, "updateHighscore", new { highscore = score })).Result;
        var profile = (await Server.CallAsync(p, "getUserProfile")).Result;
        Assert.Equal(950, profile.GetProperty("highscore").GetInt64());
        Assert.Equal(950, profile.GetProperty("stats").GetProperty("personalHighscore").GetInt64());
        Assert.Equal(3, profile.GetProperty("stats").GetProperty("gamesCompleted").GetInt64());
        // The reply to a coin payment carries the profile too, and must show the best score rather
        // than the last one posted.
        Assert.Equal(950, (await Server.CallAsync(p, "addCoins", new { amount = 1 })).Result.GetProperty("highscore").GetInt64());
        (await Server.CallAsync(p, "updateHighscore", new { highscore = 41_200_001 })).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
    }

    [SkippableFact]
    public async Task The_highscore_table_is_the_ten_best_ranked_from_1_with_ties_to_the_earlier_score()
    {
        // Far above anything the other tests of this class post, so these rows are the whole table.
        var players = new List<Player>();
        // Twelve players compete for ten rows. Top 3 and Top 4 tie at 9,500,000 and the others get
        // 9,000,000 + i, so Top 11 comes third with 9,000,011 and Top 0 and Top 1 drop out.
        for (var i = 0; i < 12; i++)
        {
            var p = await Server.NewPlayerAsync($"Top {i}");
            players.Add(p);
            var score = i is 3 or 4 ? 9_500_000 : 9_000_000 + i;
            // Gives each score a time of its own; without it Top 3 and Top 4 would tie on time as
            // well and their order would prove nothing.
            Server.Clock.Advance(TimeSpan.FromSeconds(1));
            _ = (await Server.CallAsync(p, "updateHighscore", new { highscore = score })).Result;
        }
        // Top 4 posts the tied score again later: the tie still goes to Top 3, who got there first.
        _ = (await Server.CallAsync(players[4], "updateHighscore", new { highscore = 9_500_000 })).Result;

        var table = (await Server.CallAsync(players[0], "getHighscore")).Result.EnumerateArray().ToList();
        Assert.Equal(10, table.Count);
        Assert.Equal(["Top 3", "Top 4", "Top 11", "Top 10", "Top 9"], table.Take(5).Select(r => r.GetProperty("name").GetString()));
        // Ranks are compared in the order the rows arrive, so this checks both the numbering from
        // 1 and the sorting.
        Assert.Equal(Enumerable.Range(1, 10), table.Select(r => r.GetProperty("index").GetInt32()));
        Assert.Equal(9_500_000, table[0].GetProperty("highscore").GetInt64());
        // Only the presence of the key matters here, as a player without a photo has an empty
        // value.
        Assert.True(table[0].TryGetProperty("photoURL", out _));
    }
}

public sealed class ProfileTestsOnSqlite(SqliteServer server) : ProfileTests<SqliteServer>(server);
public sealed class ProfileTestsOnPostgres(PostgresServer server) : ProfileTests<PostgresServer>(server);
