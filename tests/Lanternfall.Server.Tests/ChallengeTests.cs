/*
 * Plays friend challenges from end to end: a verified round is sent to a friend, the friend plays
 * the same deal, and the lists of both show the outcome. The tests start from
 * FriendsWithARoundAsync, then create a challenge, start it and submit the answer, in that order,
 * since each step needs the record the one before it left. Replies are checked through the
 * callables, while the stored rounds, push messages and pending credits are read straight from the
 * server's store.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Server.Storage;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>Friend challenges through the callables: what the server takes from its own record, and every refusal.</summary>
public abstract class ChallengeTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>A verified round of the player's, played at the table; its start reply and the verdict.</summary>
    private async Task<(string RoundId, long Score)> VerifiedRoundAsync(Player p)
    {
        // The start reply holds the deal, and the balance is read afresh because the play at the
        // table is given the coins the player has at that moment. The score returned comes from
        // the server's verdict, not from the table, so later comparisons rest on the verified
        // number.
        var start = (await Server.CallAsync(p, "startRound", new { round = 1, gameId = "" })).Result;
        var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p));
        var verdict = (await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown))).Result;
        return (roundId, verdict.GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Ann and Ben are friends, and so are Ben and Cid, but Ann and Cid are not. The refusal cases
    /// depend on this shape: Ann to Cid lacks only the friendship, while Ben sending Ann's round to
    /// Cid lacks only the ownership.
    /// </summary>
    private async Task<(Player A, Player B, Player C, string RoundId, long Score)> FriendsWithARoundAsync()
    {
        var a = await Server.NewPlayerAsync("Ann");
        var b = await Server.NewPlayerAsync("Ben");
        var c = await Server.NewPlayerAsync("Cid");
        await Server.BefriendAsync(a, b);
        await Server.BefriendAsync(b, c);
        var (roundId, score) = await VerifiedRoundAsync(a);
        return (a, b, c, roundId, score);
    }

    /// <summary>
    /// Returns the raw reply, so that a caller can either take its result or check it as a refusal.
    /// </summary>
    private Task<CallReply> CreateAsync(Player from, string roundId, string to) =>
        Server.CallAsync(from, "createChallenge", new { roundId, userId = to });

    /// <summary>
    /// Also asserts the number: the test fails if the player's list is empty or holds more than one
    /// challenge.
    /// </summary>
    private async Task<JsonElement> OnlyChallengeOfAsync(Player p)
    {
        var list = (await Server.CallAsync(p, "getChallenges")).Result.GetProperty("challenges");
        return Assert.Single(list.EnumerateArray());
    }

    /// <summary>
    /// The same challenge is followed from both sides: sent by Ann, pushed to and listed for Ben,
    /// started, played and decided. Because Ben repeats Ann's play on the same deal, the expected
    /// result is a tie at her score.
    /// </summary>
    [SkippableFact]
    public async Task The_challenged_round_is_the_original_deal_pays_no_coins_and_is_decided_on_its_verified_score()
    {
        var (a, b, _, roundId, score) = await FriendsWithARoundAsync();
        var sent = (await CreateAsync(a, roundId, b.Uid)).Result;
        Assert.Equal("out", sent.GetProperty("direction").GetString());
        Assert.Equal(score, sent.GetProperty("myScore").GetInt64());
        var id = sent.GetProperty("challengeId").GetString()!;
        var pushed = Assert.Single(await ((IPushStore)Server.Store).PushMessagesForAsync(b.Uid, 0, 10, default));
        // The push text groups thousands in the invariant culture, so a score of 1234 reads
        // "1,234" whatever the culture of the machine.
        Assert.Equal(("A challenge from Ann", "Beat " + score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " points on the same deal."), (pushed.Title, pushed.Body));
        var waiting = await OnlyChallengeOfAsync(b);
        Assert.Equal(("in", "open", "Ann", score), (waiting.GetProperty("direction").GetString(), waiting.GetProperty("state").GetString(),
            waiting.GetProperty("friendName").GetString(), waiting.GetProperty("theirScore").GetInt64()));
        // Ben has not played yet, so his own score is null and not zero, which would look like a
        // result.
        Assert.Equal(JsonValueKind.Null, waiting.GetProperty("myScore").ValueKind);

        var start = (await Server.CallAsync(b, "startChallenge", new { challengeId = id })).Result;
        var rounds = (IRoundStore)Server.Store;
        var original = (await rounds.GetRoundAsync(roundId, default))!;
        var answer = (await rounds.GetRoundAsync(start.GetProperty("roundId").GetString()!, default))!;
        // The two stored rounds are compared, not the replies, to show that the answer was dealt
        // from the server's record of the original in every respect that shapes the deal.
        Assert.Equal((original.Seed, original.Round, original.CarriedScore, original.Jokers), (answer.Seed, answer.Round, answer.CarriedScore, answer.Jokers));
        Assert.Equal(original.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), start.GetProperty("seed").GetString());
        // Clearing a tower earns nothing in a challenge, yet an undo still has its price of 20.
        // That is why the table shows no coins further down and no credit is left pending.
        Assert.Equal(0, start.GetProperty("economy").GetProperty("towerClearedAmount").GetInt32());
        Assert.Equal(20, start.GetProperty("economy").GetProperty("undoAmount").GetInt32());

        // B plays the deal as A did: the same deal and the same play give the same score, a draw.
        var (record, shown, answerId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(b));
        Assert.Equal(0, shown.Coins);
        var verdict = (await Server.CallAsync(b, "submitRound", RoundAtTheTable.Submission(answerId, record, shown))).Result;
        Assert.Equal(score, verdict.GetProperty("score").GetInt64());
        Assert.Equal(0, await Server.Store.PendingCreditAsync(b.Uid, default));
        // Each player sees the result from their own side. In a tie both numbers are the same, so
        // both rows expect the same score twice.
        foreach (var (p, mine, theirs) in new[] { (a, score, score), (b, score, score) })
        {
            var decided = await OnlyChallengeOfAsync(p);
            Assert.Equal(("decided", "tie"), (decided.GetProperty("state").GetString(), decided.GetProperty("outcome").GetString()));
            Assert.Equal((mine, theirs), (decided.GetProperty("myScore").GetInt64(), decided.GetProperty("theirScore").GetInt64()));
        }
    }

    /// <summary>Refusals of "createChallenge": who asks, with which round, to whom; status and the words a player reads.</summary>
    public static TheoryData<string, HttpStatusCode, string, string> CreateRefusals => new()
    {
        { "a player who is no friend", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "only a friend can be challenged" },
        { "someone else's round", HttpStatusCode.NotFound, "NOT_FOUND", "no such round of yours" },
        { "an unknown player", HttpStatusCode.NotFound, "NOT_FOUND", "no such player" },
        { "oneself", HttpStatusCode.BadRequest, "INVALID_ARGUMENT", "you cannot challenge yourself" },
        { "a round not submitted", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this round has not been verified yet" },
        { "a refused round", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this round was refused, so it cannot be a challenge" },
        { "the same round twice", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "you have sent this round to this friend already" },
    };

    /// <summary>
    /// Each case breaks one condition and keeps the rest valid, so that the words of the refusal
    /// can be matched exactly. Afterwards the lists of all three players are read, since a refused
    /// challenge must not turn up with anyone.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CreateRefusals))]
    public async Task A_challenge_that_may_not_be_sent_is_refused_in_words_and_nothing_is_kept(string what, HttpStatusCode status, string error, string words)
    {
        var (a, b, c, roundId, _) = await FriendsWithARoundAsync();
        // Stays zero except in the case of the round sent twice, where the local function below
        // raises it to one. The switch has finished before the loop reads it. It applies to Ann as
        // well as Ben, because a challenge is listed for both sender and receiver.
        var expectedAtB = 0;
        var reply = what switch
        {
            "a player who is no friend" => await CreateAsync(a, roundId, c.Uid),
            "someone else's round" => await CreateAsync(b, roundId, c.Uid),
            "an unknown player" => await CreateAsync(a, roundId, "no-such-player"),
            "oneself" => await CreateAsync(a, roundId, a.Uid),
            "a round not submitted" => await CreateAsync(a,
                (await Server.CallAsync(a, "startRound", new { round = 1, gameId = "" })).Result.GetProperty("roundId").GetString()!, b.Uid),
            "a refused round" => await CreateAsync(a, await RefusedRoundAsync(a), b.Uid),
            _ => await SendTwiceAsync(),
        };
        reply.ShouldFail(status, error, words);
        foreach (var p in new[] { a, b, c })
        {
            var list = (await Server.CallAsync(p, "getChallenges")).Result.GetProperty("challenges");
            Assert.Equal(p == b || p == a ? expectedAtB : 0, list.GetArrayLength());
        }

        // The first send has to succeed for the second to be a repeat. One challenge is then
        // expected in the lists: the repeat neither adds another nor removes the first.
        async Task<CallReply> SendTwiceAsync()
        {
            _ = (await CreateAsync(a, roundId, b.Uid)).Result;
            expectedAtB = 1;
            return await CreateAsync(a, roundId, b.Uid);
        }
    }

    /// <summary>
    /// Leaves behind a round that was submitted and refused. Adding 1000 to the shown score makes
    /// it disagree with the record of play, so the server turns it down, while the round id stays
    /// known.
    /// </summary>
    private async Task<string> RefusedRoundAsync(Player p)
    {
        var start = (await Server.CallAsync(p, "startRound", new { round = 1, gameId = "" })).Result;
        var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p));
        (await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown with { Score = shown.Score + 1000 })))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        return roundId;
    }

    /// <summary>Refusals of "startChallenge": who starts it and when.</summary>
    public static TheoryData<string, HttpStatusCode, string, string> StartRefusals => new()
    {
        { "the friend a second time", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "you have played this challenge already" },
        { "a third player", HttpStatusCode.Forbidden, "PERMISSION_DENIED", "this challenge was sent to someone else" },
        { "the challenger", HttpStatusCode.Forbidden, "PERMISSION_DENIED", "this challenge was sent to someone else" },
        { "the friend after it expired", HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this challenge has expired" },
        { "anyone, with an unknown id", HttpStatusCode.NotFound, "NOT_FOUND", "no such challenge" },
    };

    [SkippableTheory]
    [MemberData(nameof(StartRefusals))]
    public async Task A_challenge_is_started_once_by_its_friend_in_time_and_a_refused_start_deals_nothing(string who, HttpStatusCode status, string error, string words)
    {
        var (a, b, c, roundId, _) = await FriendsWithARoundAsync();
        var id = (await CreateAsync(a, roundId, b.Uid)).Result.GetProperty("challengeId").GetString()!;
        if (who == "the friend a second time") _ = (await Server.CallAsync(b, "startChallenge", new { challengeId = id })).Result;
        if (who == "the friend after it expired")
        {
            // A challenge lasts no longer than 72 hours, but the id tokens run out long before
            // that. Without the refresh the start would be refused for an expired token and never
            // reach the check on the challenge.
            Server.Clock.Advance(TimeSpan.FromHours(72));
            await Server.RefreshAsync(a, b, c);
        }
        // The case with an unknown id falls to Ben, the one player who may start the real
        // challenge, so only the id is wrong.
        var starter = who switch { "a third player" => c, "the challenger" => a, _ => b };
        var roundsBefore = await RoundsOfAsync(starter);

        (await Server.CallAsync(starter, "startChallenge", new { challengeId = who.StartsWith("anyone", StringComparison.Ordinal) ? "no-such-challenge" : id }))
            .ShouldFail(status, error, words);

        Assert.Equal(roundsBefore, await RoundsOfAsync(starter));
        // A refused start must leave the challenge as it was: "playing" when Ben had started it
        // already, "expired" after the 72 hours, and otherwise "open", so that Ben can still play
        // it.
        var atB = await OnlyChallengeOfAsync(b);
        Assert.Equal(who switch { "the friend a second time" => "playing", "the friend after it expired" => "expired", _ => "open" },
            atB.GetProperty("state").GetString());
    }

    /// <summary>
    /// The score is raised by 5000 over what the play supports, so the round is refused and the
    /// challenge is decided at once. Ann wins with her own score kept, Ben's score is null because
    /// none was verified, and the refused flag tells this from a win on points.
    /// </summary>
    [SkippableFact]
    public async Task A_refused_challenge_round_loses_and_credits_nothing()
    {
        var (a, b, _, roundId, score) = await FriendsWithARoundAsync();
        var id = (await CreateAsync(a, roundId, b.Uid)).Result.GetProperty("challengeId").GetString()!;
        var start = (await Server.CallAsync(b, "startChallenge", new { challengeId = id })).Result;
        var (record, shown, answerId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(b));
        (await Server.CallAsync(b, "submitRound", RoundAtTheTable.Submission(answerId, record, shown with { Score = shown.Score + 5000 })))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");

        var atA = await OnlyChallengeOfAsync(a);
        Assert.Equal(("decided", "won", true), (atA.GetProperty("state").GetString(), atA.GetProperty("outcome").GetString(), atA.GetProperty("refused").GetBoolean()));
        Assert.Equal(score, atA.GetProperty("myScore").GetInt64());
        Assert.Equal(JsonValueKind.Null, atA.GetProperty("theirScore").ValueKind);
        Assert.Equal("lost", (await OnlyChallengeOfAsync(b)).GetProperty("outcome").GetString());
        Assert.Equal(0, await Server.Store.PendingCreditAsync(b.Uid, default));
    }

    [SkippableFact]
    public async Task A_challenge_round_left_unfinished_longer_than_any_round_lasts_is_lost_and_stays_lost()
    {
        var (a, b, _, roundId, score) = await FriendsWithARoundAsync();
        var id = (await CreateAsync(a, roundId, b.Uid)).Result.GetProperty("challengeId").GetString()!;
        var start = (await Server.CallAsync(b, "startChallenge", new { challengeId = id })).Result;
        // The round is played now but held back, so that it can be handed in after the challenge
        // has been decided.
        var (record, shown, answerId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(b), wastedDraws: 0);
        // After 5 minutes the challenge is still being played; 7 more make 12, and it counts as
        // lost. The time allowed lies between the two, so a change to it may call for other
        // numbers here.
        Server.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("playing", (await OnlyChallengeOfAsync(a)).GetProperty("state").GetString());

        Server.Clock.Advance(TimeSpan.FromMinutes(7));
        var atA = await OnlyChallengeOfAsync(a);
        Assert.Equal(("decided", "won", true), (atA.GetProperty("state").GetString(), atA.GetProperty("outcome").GetString(), atA.GetProperty("refused").GetBoolean()));
        // The round handed back late is still checked as any round, but the challenge was decided.
        var verdict = (await Server.CallAsync(b, "submitRound", RoundAtTheTable.Submission(answerId, record, shown))).Result;
        // Ben's late round is verified at Ann's score, which would have been a tie in time. His
        // outcome stays "lost", because a decided challenge is not opened again.
        Assert.Equal(score, verdict.GetProperty("score").GetInt64());
        Assert.Equal("lost", (await OnlyChallengeOfAsync(b)).GetProperty("outcome").GetString());
    }

    /// <summary>
    /// Answers yes or no, not a count: it tells whether the store has any started rounds for the
    /// player.
    /// </summary>
    private Task<bool> RoundsOfAsync(Player p) => ((IRoundStore)Server.Store).HasStartedRoundsAsync(p.Uid, default);
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so the two backends' challenge tests
/// do not overlap with each other or with other classes in this collection.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class ChallengeTestsOnSqlite(SqliteServer server) : ChallengeTests<SqliteServer>(server);
[Collection(SharedGameState.Name)]
public sealed class ChallengeTestsOnPostgres(PostgresServer server) : ChallengeTests<PostgresServer>(server);
