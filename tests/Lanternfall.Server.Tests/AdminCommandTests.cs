/*
 * Runs admin commands and checks their exit code, their output and what the store holds
 * afterwards. The tests sit in an abstract class that takes the server fixture as a type
 * parameter, and two sealed classes run them on Sqlite and on Postgres. The Postgres class adds a
 * test for a schema without tables.
 */
using System.Net;
using Lanternfall.Server.Admin;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class AdminCommandTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    // a command line that must be refused with the usage, and words the output must contain
    public static TheoryData<string[], string> Refused => new()
    {
        { ["create-tournament", "--name", "Typo", "--fee", "1", "--hours", "2", "--strat", "2030-01-01T00:00:00Z"], "--strat" },
        { ["create-tournament", "--name", "Typo", "--fee", "ten", "--hours", "2"], "--fee" },
        { ["create-tournament", "--name", "Typo", "--fee", "1", "--end", "next week"], "--end" },
        { ["create-tournament", "--name", "Typo", "--fee", "1", "--hours", "2", "--end", "2031-05-01T00:00:00Z"], "--end or --hours" },
        { ["create-tournament", "--name", "Typo", "--fee", "1", "--hours", "2", "--rewards", "5,x"], "--rewards" },
        { ["create-tournament", "--name", "Typo", "--hours", "2"], "--fee" },
        { ["set-economy", "undoAmount"], "VALUE" },
        { ["set-economy", "undoAmount", "5", "6"], "6" },
        { ["set-economy", "undoAmonut", "5"], "undoAmonut" },
        { ["list-players", "--limit", "0"], "--limit" },
        { ["list-players", "--limt", "5"], "--limt" },
        { ["grant-coins", "someone", "12abc"], "AMOUNT" },
        { ["no-such-command"], "no-such-command" },
        { [], "Required command" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task A_wrong_command_line_is_an_error_with_the_usage_and_changes_nothing(string[] args, string words)
    {
        // The state is read first and compared at the end, so the test does not depend on what the
        // store already holds.
        var before = (await Server.Store.AllTournamentsAsync(default)).Count;
        var economy = await Server.Store.GetEconomyAsync(default);
        var (code, output) = await Server.AdminAsync(args);
        Assert.NotEqual(0, code);
        // The output must name the faulty part as well as show the usage: the misspelt option
        // "--strat" has to appear in it, for example.
        Assert.Contains(words, output);
        Assert.Contains("Usage:", output);
        Assert.Equal(before, (await Server.Store.AllTournamentsAsync(default)).Count);
        Assert.Equal(economy, await Server.Store.GetEconomyAsync(default));
    }

    /// <summary>
    /// Gives the player rows of many kinds, several of them shared with two other players, then
    /// deletes the player and looks at the store from all sides.
    /// </summary>
    [SkippableFact]
    public async Task Deleting_a_player_removes_every_row_of_theirs_and_leaves_the_others_whole()
    {
        var (gone, friend, other) = (await Server.NewPlayerAsync("Gone"), await Server.NewPlayerAsync("Friend"), await Server.NewPlayerAsync("Other"));
        await Server.BefriendAsync(gone, friend);
        // These two requests differ in who should lose them: the one from the deleted player must
        // vanish from the other's list, while the one between the two remaining players must
        // survive.
        _ = (await Server.CallAsync(gone, "addFriend", new { userId = other.Uid })).Result;
        _ = (await Server.CallAsync(other, "addFriend", new { userId = friend.Uid })).Result;
        _ = (await Server.CallAsync(gone, "saveFCMToken", new { fcmToken = "device" })).Result;
        _ = (await Server.CallAsync(gone, "updateHighscore", new { highscore = 5000 })).Result;
        _ = (await Server.CallAsync(gone, "spendCoins", new { amount = 5, reason = "undo" })).Result;
        // The start comes from the server's own clock, which the tests can move, so the cup's two
        // hours are counted from the time the server sees.
        var (made, id) = await Server.AdminAsync("create-tournament", "--name", "Cup", "--fee", "10", "--hours", "2", "--rewards", "50",
            "--start", Server.Clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, made);
        // Takes the last word of the command's output as the tournament id, so the output has to
        // end with it.
        var tournament = id.Trim().Split(' ').Last();
        _ = (await Server.CallAsync(gone, "joinTournament", new { tournamentId = tournament })).Result;
        _ = (await Server.CallAsync(friend, "joinTournament", new { tournamentId = tournament })).Result;
        _ = (await Server.CallAsync(gone, "updateTournamentHighscore", new { tournamentId = tournament, highscore = 900 })).Result;
        _ = (await Server.CallAsync(friend, "updateTournamentHighscore", new { tournamentId = tournament, highscore = 800 })).Result;
        // The friend is named as a player here, so the hosted game can be looked up from the
        // friend's side after the deletion.
        _ = (await Server.CallAsync(gone, "createHostedGame", new { players = new[] { friend.Uid, "", "" } })).Result;

        Assert.Equal(1, (await Server.AdminAsync("delete-player", gone.Uid)).Code); // not without --yes
        Assert.NotNull(await Server.Store.GetUserAsync(gone.Uid, default));
        // The first attempt named the player by uid; this one uses the email in capitals, so the
        // lookup has to ignore case.
        var (code, output) = await Server.AdminAsync("delete-player", gone.Email.ToUpperInvariant(), "--yes");
        // Passing the output as the message shows what the command said if it fails.
        Assert.True(code == 0, output);

        Assert.Null(await Server.Store.GetUserAsync(gone.Uid, default));
        Assert.Null(await Server.Store.FindUserIdByEmailAsync(gone.Email, default));
        Assert.Equal(0, await Server.Store.LedgerSumAsync(gone.Uid, default));
        Assert.Empty(await Server.Store.PushTokensAsync(gone.Uid, default));
        // These lists belong to the remaining players. They would still show the deleted one if
        // only rows filed under that player's own id were removed.
        Assert.Empty(await Server.Store.FriendsAsync(friend.Uid, 100, default));
        Assert.Empty(await Server.Store.ReceivedRequestsAsync(other.Uid, 100, default));
        Assert.Empty(await Server.Store.HostedGamesOfAsync(friend.Uid, Server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), 25, default));
        // The deleted player led with 900 against 800, so the friend's entry must stay while the
        // one above it goes.
        Assert.Equal(["Friend"], (await Server.Store.TournamentTopAsync(tournament, 10, default)).Select(r => r.Name));
        Assert.DoesNotContain(await Server.Store.TopHighscoresAsync(10, default), r => r.Name == "Gone");
        // The others keep what is theirs.
        Assert.Equal([other.Uid], (await Server.Store.ReceivedRequestsAsync(friend.Uid, 100, default)).Select(p => p.Uid));
        // The friend paid the fee of 10 to join; a deletion that refunded or charged the friend
        // would move the balance away from 190.
        Assert.Equal(190, await Server.CoinsAsync(friend));
        // The deleted player's own id token now finds no one.
        (await Server.CallAsync(gone, "getUserProfile")).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND", "USER_NOT_FOUND");
        // Deleting the same uid again is an error, not a silent success.
        Assert.Equal(1, (await Server.AdminAsync("delete-player", gone.Uid, "--yes")).Code);

        // Every callable answers the same for a token whose player is gone, none fails or pretends to have worked.
        Server.Clock.Advance(TimeSpan.FromMinutes(1));
        // The names come from the registry, so a newly registered function is covered without a
        // change here. One argument object serves them all, with fields for different functions.
        // Only getSettings is left out.
        foreach (var name in Lanternfall.Server.Functions.FunctionRegistry.CreateDefault().Names.Where(n => n != "getSettings"))
            (await Server.CallAsync(gone, name, new { userId = friend.Uid, fcmToken = "t", facebookAccessToken = "t", amount = 1, reason = "r", highscore = 1 }))
                .ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND", "USER_NOT_FOUND");
        (await Server.AuthAsync("updateProfile", new { displayName = "Back" }, gone.IdToken)).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND", "USER_NOT_FOUND");
        (await Server.AuthAsync("refresh", new { refreshToken = gone.RefreshToken })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }

    [SkippableFact]
    public async Task A_command_aimed_at_a_database_that_does_not_exist_fails_and_creates_nothing()
    {
        _ = Server;
        // The random name makes a folder that cannot exist yet, so finding it afterwards would
        // mean the command had created it.
        var elsewhere = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));
        using var output = new StringWriter();
        // Calls the command directly with its own storage options, so it looks at this folder and
        // not at the fixture's database.
        var code = await AdminCommands.RunAsync(["list-players", "--Storage:Provider=Sqlite", $"--Storage:DataFolder={elsewhere}"], output);
        Assert.Equal(1, code);
        Assert.Contains("no database", output.ToString());
        Assert.False(Directory.Exists(elsewhere));
    }
}

/// <summary>
/// The test runner does not run an abstract class, so each store needs a sealed class like this one
/// to run the inherited tests.
/// </summary>
public sealed class AdminCommandTestsOnSqlite(SqliteServer server) : AdminCommandTests<SqliteServer>(server);
public sealed class AdminCommandTestsOnPostgres(PostgresServer server) : AdminCommandTests<PostgresServer>(server)
{
    [SkippableFact]
    public async Task A_command_aimed_at_an_empty_postgres_schema_fails_and_makes_no_tables()
    {
        var empty = new EmptyPostgresSchema();
        // The skip comes before the schema is created and before the try block, so a skipped run
        // leaves nothing to drop.
        Skip.If(empty.Unavailable is not null, empty.Unavailable);
        await empty.CreateAsync();
        try
        {
            using var output = new StringWriter();
            var code = await AdminCommands.RunAsync(["show-economy", "--Storage:Provider=Postgres", $"--ConnectionStrings:Postgres={empty.ConnectionString}"], output);
            Assert.Equal(1, code);
            Assert.Contains("no Lanternfall tables", output.ToString());
            // The failed command must leave the schema as empty as it was; creating the missing
            // tables on the way would show up here.
            Assert.Equal(0, await empty.TableCountAsync());
        }
        finally { await empty.DropAsync(); }
    }
}
