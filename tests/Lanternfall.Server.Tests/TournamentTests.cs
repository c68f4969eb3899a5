/*
 * Tests the tournament rules by calling the server's functions directly: joining, uploading
 * scores, reading the table and claiming the reward. Tournaments are made by CreateAsync through
 * the admin command, and ListingAsync reads one back as a given player sees it. Tests move a
 * tournament from running to ended by advancing Server.Clock, so the order of calls and clock
 * steps matters. Refusals are checked by HTTP status and error code, and mostly followed by a look
 * at the coins or the listing to show that nothing changed. The sealed classes at the end run it
 * all on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// The type parameter picks the server fixture and with it the database; the tests themselves do
/// not know which one they run on.
/// </summary>
public abstract class TournamentTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>Creates a tournament through the admin command, running from now for the given minutes.</summary>
    private async Task<string> CreateAsync(string name, int fee, int minutes, string rewards = "500,300,100", int startInMinutes = 0)
    {
        // Start and end are reckoned from the server's clock, so the clock steps in the tests act
        // on them. The end counts from the start: startInMinutes 30 with minutes 40 ends 70
        // minutes from now.
        var now = Server.Clock.GetUtcNow();
        var (code, output) = await Server.AdminAsync("create-tournament", "--name", name, "--fee", fee.ToString(CultureInfo.InvariantCulture),
            "--rank-description", "Top three win coins", "--rewards", rewards,
            "--start", now.AddMinutes(startInMinutes).ToString("O", CultureInfo.InvariantCulture),
            "--end", now.AddMinutes(startInMinutes + minutes).ToString("O", CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        // The id is the last word the command prints.
        return output.Trim().Split(' ').Last();
    }

    /// <summary>
    /// Picks the tournament by id, so others in the list do no harm. The flags joined, access and
    /// rewarded depend on the player asking. Single throws when the id is missing from the list.
    /// </summary>
    private async Task<JsonElement> ListingAsync(Player p, string id) =>
        (await Server.CallAsync(p, "getTournaments")).Result.EnumerateArray().Single(t => t.GetProperty("id").GetString() == id);

    /// <summary>
    /// Follows one tournament through its whole life, with an outsider who never joins as the
    /// counterpart to the two players.
    /// </summary>
    [SkippableFact]
    public async Task A_tournament_from_join_to_reward()
    {
        var id = await CreateAsync("Winter Cup", fee: 50, minutes: 30);
        var (first, second, outsider) = (await Server.NewPlayerAsync("First"), await Server.NewPlayerAsync("Second"), await Server.NewPlayerAsync());

        // Before joining, a running tournament is active and open to the player.
        var before = await ListingAsync(first, id);
        Assert.Equal("Winter Cup", before.GetProperty("name").GetString());
        Assert.Equal(50, before.GetProperty("fee").GetInt32());
        Assert.Equal("Top three win coins", before.GetProperty("rankDescription").GetString());
        Assert.True(before.GetProperty("active").GetBoolean());
        Assert.True(before.GetProperty("access").GetBoolean());
        Assert.False(before.GetProperty("joined").GetBoolean());

        foreach (var p in new[] { first, second })
            _ = (await Server.CallAsync(p, "joinTournament", new { tournamentId = id })).Result;
        _ = (await Server.CallAsync(first, "joinTournament", new { tournamentId = id })).Result; // again: charged once
        // 200 coins at the start less one fee of 50; a second charge would leave 100.
        Assert.Equal(150, await Server.CoinsAsync(first));
        Assert.True((await ListingAsync(first, id)).GetProperty("joined").GetBoolean());

        // The best score counts, not the latest: First's 700 does not replace his 800, while
        // Second's 650 replaces his 600.
        foreach (var (p, score) in new[] { (first, 800), (second, 600), (first, 700), (second, 650) })
            _ = (await Server.CallAsync(p, "updateTournamentHighscore", new { tournamentId = id, highscore = score })).Result;
        // The outsider asks, which shows that reading the table does not need a join.
        var table = (await Server.CallAsync(outsider, "getTournamentHighscore", new { tournamentId = id })).Result.EnumerateArray().ToList();
        Assert.Equal(["First", "Second"], table.Select(r => r.GetProperty("name").GetString()));
        Assert.Equal([800, 650], table.Select(r => r.GetProperty("highscore").GetInt32()));
        Assert.True(table[0].TryGetProperty("photoURL", out _));

        (await Server.CallAsync(first, "checkTournamentReward", new { tournamentId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");

        // One minute past the 30 the tournament runs. The claim just before was refused because it
        // was still running.
        Server.Clock.Advance(TimeSpan.FromMinutes(31));
        var ended = await ListingAsync(first, id);
        Assert.False(ended.GetProperty("active").GetBoolean());
        // After the end, access stays for a player who joined and has a reward to claim, and is
        // gone for one who did not.
        Assert.True(ended.GetProperty("access").GetBoolean());
        Assert.False((await ListingAsync(outsider, id)).GetProperty("access").GetBoolean());
        (await Server.CallAsync(first, "updateTournamentHighscore", new { tournamentId = id, highscore = 5000 })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");

        // Rewards go by rank in the order given to the admin command: 500 for the first, 300 for
        // the second.
        Assert.Equal(500, (await Server.CallAsync(first, "checkTournamentReward", new { tournamentId = id })).Result.GetProperty("rewardCoins").GetInt32());
        Assert.Equal(300, (await Server.CallAsync(second, "checkTournamentReward", new { tournamentId = id })).Result.GetProperty("rewardCoins").GetInt32());
        Assert.Equal(650, await Server.CoinsAsync(first)); // paid by the server
        (await Server.CallAsync(first, "checkTournamentReward", new { tournamentId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // The refused second claim must not pay again, which would make it 1150.
        Assert.Equal(650, await Server.CoinsAsync(first));
        var rewarded = await ListingAsync(first, id);
        Assert.True(rewarded.GetProperty("rewarded").GetBoolean());
        // Once claimed, the tournament has nothing left for this player, so access closes.
        Assert.False(rewarded.GetProperty("access").GetBoolean());
        (await Server.CallAsync(outsider, "checkTournamentReward", new { tournamentId = id })).ShouldFail(HttpStatusCode.Forbidden, "PERMISSION_DENIED");
        // The ledger adds up to the balance: 200 - 50 + 500 = 650.
        Assert.Equal(650, await Server.Store.LedgerSumAsync(first.Uid, default));
    }

    [SkippableFact]
    public async Task Scores_count_only_from_players_who_joined_and_the_fee_needs_the_coins()
    {
        // The fee of 250 is more than the 200 coins a new player has.
        var id = await CreateAsync("Pricey", fee: 250, minutes: 30);
        var p = await Server.NewPlayerAsync();
        (await Server.CallAsync(p, "updateTournamentHighscore", new { tournamentId = id, highscore = 100 })).ShouldFail(HttpStatusCode.Forbidden, "PERMISSION_DENIED");
        (await Server.CallAsync(p, "joinTournament", new { tournamentId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // The refused join takes no coins and leaves the player outside, so the next upload is
        // forbidden just like the first.
        Assert.Equal(200, await Server.CoinsAsync(p));
        Assert.False((await ListingAsync(p, id)).GetProperty("joined").GetBoolean());
        (await Server.CallAsync(p, "updateTournamentHighscore", new { tournamentId = id, highscore = 100 })).ShouldFail(HttpStatusCode.Forbidden, "PERMISSION_DENIED");
        // Neither refused upload left a row in the table.
        Assert.Equal(0, (await Server.CallAsync(p, "getTournamentHighscore", new { tournamentId = id })).Result.GetArrayLength());
        (await Server.CallAsync(p, "joinTournament", new { tournamentId = "no-such-tournament" })).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
    }

    /// <summary>
    /// An empty id and an unknown one: both get an empty list, whereas joining an unknown
    /// tournament gives NOT_FOUND.
    /// </summary>
    public static TheoryData<string> EmptyTables => ["", "no-such-tournament"];

    [SkippableTheory]
    [MemberData(nameof(EmptyTables))]
    public async Task The_table_of_an_empty_or_unknown_id_is_an_empty_list(string id)
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(0, (await Server.CallAsync(p, "getTournamentHighscore", new { tournamentId = id })).Result.GetArrayLength());
    }

    /// <summary>
    /// Two rewards for three players: the tie decides who gets 100 and who 50, and the third rank
    /// lies past the end of the list.
    /// </summary>
    [SkippableFact]
    public async Task Tied_scores_rank_the_earlier_first_and_late_ranks_get_nothing()
    {
        var id = await CreateAsync("Tie Break", fee: 0, minutes: 30, rewards: "100,50");
        var players = new[] { await Server.NewPlayerAsync("Early"), await Server.NewPlayerAsync("Late"), await Server.NewPlayerAsync("Third") };
        foreach (var (p, score) in players.Zip(new[] { 900, 900, 100 }))
        {
            _ = (await Server.CallAsync(p, "joinTournament", new { tournamentId = id })).Result;
            // Moves the clock between uploads, so the equal scores of 900 have different times:
            // Early's comes 5 seconds in, Late's 10. Without it the tie could not be told apart by
            // time.
            Server.Clock.Advance(TimeSpan.FromSeconds(5));
            _ = (await Server.CallAsync(p, "updateTournamentHighscore", new { tournamentId = id, highscore = score })).Result;
        }
        Assert.Equal(["Early", "Late", "Third"],
            (await Server.CallAsync(players[0], "getTournamentHighscore", new { tournamentId = id })).Result.EnumerateArray().Select(r => r.GetProperty("name").GetString()));
        // With the 15 seconds already gone, 30 minutes more takes the clock past the end, which a
        // claim needs.
        Server.Clock.Advance(TimeSpan.FromMinutes(30));
        var rewards = new List<int>();
        foreach (var p in players)
            rewards.Add((await Server.CallAsync(p, "checkTournamentReward", new { tournamentId = id })).Result.GetProperty("rewardCoins").GetInt32());
        // A rank without a reward still gets a successful answer, with 0 coins.
        Assert.Equal([100, 50, 0], rewards);
    }

    [SkippableFact]
    public async Task Running_tournaments_are_listed_first_and_future_ones_not_yet()
    {
        var ended = await CreateAsync("Ended", fee: 0, minutes: 1);
        // The first tournament runs one minute, so two minutes end it before the others are
        // created.
        Server.Clock.Advance(TimeSpan.FromMinutes(2));
        var running = await CreateAsync("Running", fee: 0, minutes: 40);
        var future = await CreateAsync("Future", fee: 0, minutes: 40, startInMinutes: 30);
        var p = await Server.NewPlayerAsync();
        var ids = (await Server.CallAsync(p, "getTournaments")).Result.EnumerateArray().Select(t => t.GetProperty("id").GetString()).ToList();
        Assert.DoesNotContain(future, ids);
        // IndexOf gives -1 for a missing id, and no index is below that, so this also demands that
        // the ended tournament is still listed.
        Assert.True(ids.IndexOf(running) < ids.IndexOf(ended));
        Assert.True(ids.Count <= 10);
        // The admin list does show the tournament that has not started, which players cannot see
        // yet.
        var (code, output) = await Server.AdminAsync("list-tournaments");
        Assert.Equal(0, code);
        Assert.Contains(future, output);
    }

    [SkippableFact]
    public async Task The_admin_command_refuses_a_tournament_without_an_end_or_ending_before_it_starts()
    {
        // No end is given at all; the command reports the refusal by exit code 1.
        Assert.Equal(1, (await Server.AdminAsync("create-tournament", "--name", "X", "--fee", "10", "--rewards", "5")).Code);
        // The end lies one day before the start.
        Assert.Equal(1, (await Server.AdminAsync("create-tournament", "--name", "X", "--fee", "10", "--start", "2031-01-02T00:00:00Z", "--end", "2031-01-01T00:00:00Z")).Code);
        // A negative fee is refused as well, a case the method's name does not mention.
        Assert.Equal(1, (await Server.AdminAsync("create-tournament", "--name", "X", "--fee", "-3", "--hours", "5")).Code);
    }
}

/// <summary>
/// The abstract base cannot be run by itself; its tests run only through closed classes such as
/// this one.
/// </summary>
public sealed class TournamentTestsOnSqlite(SqliteServer server) : TournamentTests<SqliteServer>(server);
/// <summary>
/// The same tests on PostgreSQL, so both stores have to keep the same rules, tie order included.
/// </summary>
public sealed class TournamentTestsOnPostgres(PostgresServer server) : TournamentTests<PostgresServer>(server);
