/*
 * Checks that the function endpoint refuses bad calls with the expected status and error code, and
 * that a refused call leaves the player's data as it was. Broken bodies are crossed with the
 * callable names in the server's registry, while bad arguments come from a table that pairs each
 * with its callable. Except in the token test, a new player signs up for each case and his coins
 * are read back at the end. The abstract class holds the tests; the sealed classes at the end run
 * them on each database.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class MalformedCallTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Holds both broken JSON ("{", "nul") and valid JSON of the wrong shape, such as a number as
    /// data. A null data does not belong here: CallAsync sends it when given no argument, and
    /// getUserProfile accepts it.
    /// </summary>
    private static readonly string[] Bodies = ["", "{", "[]", "\"data\"", "42", "{\"data\": 5}", "{\"data\": [1, 2]}", "{\"data\": \"text\"}", "nul"];

    /// <summary>
    /// Taken from the registry, so a newly registered callable is tested without a change here;
    /// sorting keeps the case order stable.
    /// </summary>
    public static TheoryData<string> Functions => [.. FunctionRegistry.CreateDefault().Names.Order()];

    [SkippableTheory]
    [MemberData(nameof(Functions))]
    public async Task Malformed_bodies_get_a_4xx_for_every_callable(string function)
    {
        var p = await Server.NewPlayerAsync();
        foreach (var body in Bodies)
        {
            var reply = await Server.PostAsync($"/v1/functions/{function}", body, p.IdToken);
            // One case loops through nine bodies, so the message has to say which of them failed.
            Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{function} with body '{body}': {(int)reply.Status} {reply.Body}");
            Assert.Equal("INVALID_ARGUMENT", reply.ErrorStatus);
        }
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    // callable, argument as JSON: each is missing a key, has a wrong type, a number out of range or a text too long
    public static TheoryData<string, string> BadArguments => new()
    {
        { "addCoins", "{}" },
        { "addCoins", "{\"amount\": \"5\"}" },
        { "addCoins", "{\"amount\": 2.5}" },
        { "addCoins", "{\"amount\": 99999999999}" },
        { "addCoins", "{\"amount\": true}" },
        { "spendCoins", "{\"amount\": 5}" },
        { "spendCoins", "{\"amount\": 0, \"reason\": \"x\"}" },
        { "spendCoins", "{\"amount\": 5, \"reason\": 7}" },
        { "spendCoins", $"{{\"amount\": 5, \"reason\": \"{new string('r', 101)}\"}}" },
        { "updateHighscore", "{\"highscore\": -1}" },
        { "updateHighscore", "{\"highscore\": \"950\"}" },
        { "setFacebookAccessToken", "{}" },
        { "setFacebookAccessToken", "{\"facebookAccessToken\": [\"a\"]}" },
        { "joinTournament", "{}" },
        { "joinTournament", $"{{\"tournamentId\": \"{new string('t', 65)}\"}}" },
        { "updateTournamentHighscore", "{\"tournamentId\": \"x\"}" },
        { "updateTournamentHighscore", "{\"tournamentId\": \"x\", \"highscore\": null}" },
        { "getTournamentHighscore", "{}" },
        { "getTournamentHighscore", "{\"tournamentId\": 3}" },
        { "checkTournamentReward", "{\"tournamentId\": {}}" },
        { "checkFriends", "{\"users\": \"a@example.test\"}" },
        { "checkFriends", "{\"users\": [1]}" },
        { "checkFriends", "{\"users\": [\"1@x.io\",\"2@x.io\",\"3@x.io\",\"4@x.io\",\"5@x.io\",\"6@x.io\",\"7@x.io\",\"8@x.io\",\"9@x.io\",\"10@x.io\",\"11@x.io\"]}" },
        { "addFriend", "{}" },
        { "addFriend", "{\"userId\": \"\"}" },
        { "confirmFriend", "{\"userId\": 12}" },
        { "declineFriend", "{\"uid\": \"x\"}" },
        { "deleteFriend", $"{{\"userId\": \"{new string('u', 65)}\"}}" },
        { "createHostedGame", "{}" },
        { "createHostedGame", "{\"players\": \"abc\"}" },
        { "createHostedGame", "{\"players\": [\"a\", \"b\", \"c\", \"d\"]}" },
        { "createHostedGame", "{\"players\": [\"\", \"\", \"\"]}" },
        { "checkHostedGameFee", "{}" },
        { "getHostedGame", "{\"hostedGameId\": 5}" },
        { "updateHostedGameScore", "{\"highscore\": 950, \"hostedGameId\": \"g\"}" },
        { "updateHostedGameScore", "{\"highscore\": \"9x5\", \"hostedGameId\": \"g\"}" },
        { "updateHostedGameScore", "{\"highscore\": \"-5\", \"hostedGameId\": \"g\"}" },
        { "updateHostedGameScore", "{\"highscore\": \"950\"}" },
        { "checkRewardHostedGame", "{\"hostedGameId\": \"\"}" },
        { "saveFCMToken", "{}" },
        { "saveFCMToken", $"{{\"fcmToken\": \"{new string('f', 4097)}\"}}" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadArguments))]
    public async Task Bad_arguments_are_INVALID_ARGUMENT_and_change_nothing(string function, string argument)
    {
        var p = await Server.NewPlayerAsync();
        // The argument is pasted in as raw JSON: {"amount": "5"} goes out as {"data": {"amount":
        // "5"}}. CallAsync would serialize it once more into a JSON text, and the call would then
        // be refused for its shape, not for the bad argument.
        var reply = await Server.PostAsync($"/v1/functions/{function}", $"{{\"data\": {argument}}}", p.IdToken);
        reply.ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        Assert.False(string.IsNullOrWhiteSpace(reply.ErrorMessage));
        var profile = (await Server.CallAsync(p, "getUserProfile")).Result;
        Assert.Equal(200, profile.GetProperty("totalCoins").GetInt64());
        Assert.Equal(0, profile.GetProperty("stats").GetProperty("gamesCompleted").GetInt64());
        Assert.Equal(0, (await Server.CallAsync(p, "getMyHostedGames")).Result.GetArrayLength());
    }

    [SkippableFact]
    public async Task An_unknown_callable_is_NOT_FOUND_and_an_oversized_body_is_refused()
    {
        var p = await Server.NewPlayerAsync();
        (await Server.CallAsync(p, "dropAllTables")).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
        (await Server.CallAsync(p, "GetUserProfile")).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND"); // names are exact
        // The amount is valid and only the padding is too much, so a server that handled the call
        // anyway would leave 205 coins and fail the balance check below. Any 4xx will do for the
        // refusal.
        var huge = JsonSerializer.Serialize(new { data = new { amount = 5, padding = new string('x', 100_000) } });
        var reply = await Server.PostAsync("/v1/functions/addCoins", huge, p.IdToken);
        Assert.InRange((int)reply.Status, 400, 499);
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task Every_callable_but_getSettings_needs_a_token()
    {
        // A null caller sends no Authorization header. The empty argument is itself invalid for
        // callables such as addCoins, which answer it with INVALID_ARGUMENT when signed in, so
        // expecting UNAUTHENTICATED also requires the token check to come before the argument
        // check.
        foreach (var name in FunctionRegistry.CreateDefault().Names.Where(n => n != "getSettings"))
            (await Server.CallAsync(null, name, new { })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }
}

/// <summary>
/// xUnit cannot run the abstract generic class itself, so each database needs a sealed subclass.
/// The PostgreSQL one is skipped when its connection string is not set.
/// </summary>
public sealed class MalformedCallTestsOnSqlite(SqliteServer server) : MalformedCallTests<SqliteServer>(server);
public sealed class MalformedCallTestsOnPostgres(PostgresServer server) : MalformedCallTests<PostgresServer>(server);
