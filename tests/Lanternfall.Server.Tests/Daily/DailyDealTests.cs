/*
 * Plays the daily deal through the server's functions and checks who is ranked, which play counts
 * and what is refused. A test first calls NewDay, which moves the shared clock and sets the day
 * that StartAsync names, and then creates its players. PlayAsync and PlayWorseAsync start a round
 * at the server and play it locally, giving back the start, the input record and the result shown;
 * SubmitAsync sends these in for verification. DealAsync and Table then read the day's standing as
 * one player sees it. Sealed subclasses run the tests on SQLite and PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Daily;

/// <summary>The daily deal through its callables and "submitRound", played at the table by the game's own rules.</summary>
public abstract class DailyDealTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Set by NewDay and read by StartAsync. It is empty until then, and the server refuses an
    /// empty day.
    /// </summary>
    private string _today = "";

    /// <summary>
    /// Each test plays a day of its own, the one after the last test's, so that no table holds another test's
    /// players; its players sign up after the clock has moved, so their tokens are fresh.
    /// </summary>
    private string NewDay()
    {
        // The clock moves before the day is read, so the result is the new day and not the one
        // just left.
        Server.Clock.Advance(TimeSpan.FromDays(1));
        _today = Day(0);
        return _today;
    }

    /// <summary>
    /// Counts from the server's clock in UTC, not from the machine's date. The invariant culture
    /// keeps the Gregorian calendar and plain digits the server expects.
    /// </summary>
    private string Day(int offset) => Server.Clock.GetUtcNow().UtcDateTime.AddDays(offset).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private async Task<JsonElement> DealAsync(Player p) => (await Server.CallAsync(p, "getDailyDeal")).Result;

    /// <summary>
    /// Each call opens a new round at the server. The first of the day counts for the table, a
    /// later one is practice, so an extra call in a test changes what is ranked.
    /// </summary>
    private async Task<JsonElement> StartAsync(Player p) => (await Server.CallAsync(p, "startDailyDeal", new { day = _today })).Result;

    /// <summary>Plays the day's deal at the table, as well as the table's player can.</summary>
    private async Task<(JsonElement Start, InputRecord Record, RoundResult Shown)> PlayAsync(Player p)
    {
        var start = await StartAsync(p);
        // The round is played locally from the start's data and the player's balance. The server
        // learns nothing of it until SubmitAsync.
        var (record, shown, _) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p));
        return (start, record, shown);
    }

    /// <summary>
    /// Plays the day's deal worse than the table's player at his best: he wastes draws before his first move, as
    /// many as it takes on this deal to score less.
    /// </summary>
    private async Task<(JsonElement Start, InputRecord Record, RoundResult Shown)> PlayWorseAsync(Player p)
    {
        // One start serves all the attempts below. They are local replays of the same deal, so
        // trying several does not use up the player's counting play.
        var start = await StartAsync(p);
        var balance = await Server.CoinsAsync(p);
        var best = RoundAtTheTable.Play(start, balance).Shown.Score;
        // Tries 4, 6, 8 and so on up to 20 wasted draws and stops at the first score strictly
        // below the best. An equal score is not enough, as the callers rely on a clear difference.
        for (var wasted = 4; wasted <= 20; wasted += 2)
        {
            var (record, shown, _) = RoundAtTheTable.Play(start, balance, wastedDraws: wasted);
            if (shown.Score < best) return (start, record, shown);
        }
        // Fails here with its reason rather than giving back a play that would break a ranking
        // assertion later on.
        throw new InvalidOperationException("no wasted draws made this deal score less");
    }

    /// <summary>
    /// The round id comes from the start and the rest from the play, so a test can pair them
    /// wrongly on purpose, such as another player's start or an altered score.
    /// </summary>
    private Task<CallReply> SubmitAsync(Player p, JsonElement start, InputRecord record, RoundResult shown) =>
        Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(start.GetProperty("roundId").GetString()!, record, shown));

    /// <summary>
    /// Keeps the rows in the order the server sent them, so comparing with a list checks the order
    /// as well as the ranks.
    /// </summary>
    private static List<(string Name, int Score, int Rank)> Table(JsonElement deal) =>
        [.. deal.GetProperty("table").EnumerateArray().Select(r => (r.GetProperty("name").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("rank").GetInt32()))];

    /// <summary>
    /// The weaker player both plays and submits first, so a table in order of arrival would fail
    /// here. Equal seeds show that the difference in score comes from the play and not from the
    /// deal.
    /// </summary>
    [SkippableFact]
    public async Task Two_players_are_dealt_the_same_day_and_ranked_by_their_verified_scores()
    {
        var today = NewDay();
        var slow = await Server.NewPlayerAsync();
        var quick = await Server.NewPlayerAsync();

        var (slowStart, slowRecord, slowShown) = await PlayWorseAsync(slow);
        var (quickStart, quickRecord, quickShown) = await PlayAsync(quick);
        Assert.Equal(slowStart.GetProperty("seed").GetString(), quickStart.GetProperty("seed").GetString());
        Assert.Equal(today, quickStart.GetProperty("day").GetString());
        // Guards the premise: with equal scores the order of finish would decide the ranks, and
        // the test would no longer be about scores.
        Assert.True(quickShown.Score > slowShown.Score, $"the better player scored more: {quickShown} against {slowShown}");

        var slowVerdict = (await SubmitAsync(slow, slowStart, slowRecord, slowShown)).Result;
        var quickVerdict = (await SubmitAsync(quick, quickStart, quickRecord, quickShown)).Result;

        Assert.True(slowVerdict.GetProperty("ranked").GetBoolean());
        Assert.True(quickVerdict.GetProperty("ranked").GetBoolean());
        var seen = await DealAsync(slow);
        Assert.Equal([(quick.Name, quickShown.Score, 1), (slow.Name, slowShown.Score, 2)], Table(seen));
        Assert.Equal(2, seen.GetProperty("rank").GetInt32());
        Assert.Equal(2, seen.GetProperty("of").GetInt32());
        Assert.Equal(1, (await DealAsync(quick)).GetProperty("rank").GetInt32());
        Assert.Equal("verified", seen.GetProperty("state").GetString());
        Assert.Equal(slowShown.Score, seen.GetProperty("score").GetInt32());
        // Single also checks that the player has exactly one row. That row has to be marked as the
        // reader's own and point to the round that was submitted.
        var slowRow = seen.GetProperty("table").EnumerateArray().Single(r => r.GetProperty("name").GetString() == slow.Name);
        Assert.True(slowRow.GetProperty("mine").GetBoolean());
        Assert.Equal(slowStart.GetProperty("roundId").GetString(), slowRow.GetProperty("roundId").GetString());
        // The day's deal earns no coins: it is played for the table.
        Assert.Equal(0, slowShown.Coins);
        // The verified round must leave no credit behind either, since addCoins could pay that out
        // later.
        Assert.Equal(0, await Server.Store.PendingCreditAsync(slow.Uid, default));
    }

    /// <summary>
    /// The second player starts and plays before the first but submits after, so the tie is settled
    /// by when a round is submitted and not by when it was started.
    /// </summary>
    [SkippableFact]
    public async Task Equal_scores_rank_the_earlier_finish_first()
    {
        NewDay();
        var first = await Server.NewPlayerAsync();
        var second = await Server.NewPlayerAsync();
        var (secondStart, secondRecord, secondShown) = await PlayAsync(second);
        var (firstStart, firstRecord, firstShown) = await PlayAsync(first);
        Assert.Equal(firstShown.Score, secondShown.Score);

        await SubmitAsync(first, firstStart, firstRecord, firstShown);
        // Sets the two finishes apart. Without the step both would carry the same time and the tie
        // would have no earlier finish.
        Server.Clock.Advance(TimeSpan.FromSeconds(5));
        await SubmitAsync(second, secondStart, secondRecord, secondShown);

        Assert.Equal([(first.Name, firstShown.Score, 1), (second.Name, firstShown.Score, 2)], Table(await DealAsync(second)));
        Assert.Equal(2, (await DealAsync(second)).GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// The first play is made weak on purpose. If the better practice score replaced it, the table
    /// would change visibly.
    /// </summary>
    [SkippableFact]
    public async Task A_second_play_the_same_day_is_practice_and_leaves_the_table_as_it_was()
    {
        NewDay();
        var p = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayWorseAsync(p);
        Assert.True(start.GetProperty("counts").GetBoolean());
        await SubmitAsync(p, start, record, shown);

        // Knowing the deal now, the player plays it better; the table keeps the first play.
        var (again, againRecord, againShown) = await PlayAsync(p);
        // Whether a play counts is told at the start, before its result is known. The seed stays
        // the same, so practice is on the same deal.
        Assert.False(again.GetProperty("counts").GetBoolean());
        Assert.Equal(start.GetProperty("seed").GetString(), again.GetProperty("seed").GetString());
        Assert.True(againShown.Score > shown.Score);
        var verdict = (await SubmitAsync(p, again, againRecord, againShown)).Result;

        // Practice is still replayed and verified; it is only left out of the ranking.
        Assert.True(verdict.GetProperty("verified").GetBoolean());
        Assert.False(verdict.GetProperty("ranked").GetBoolean());
        var deal = await DealAsync(p);
        Assert.Equal([(p.Name, shown.Score, 1)], Table(deal));
        Assert.Equal(shown.Score, deal.GetProperty("score").GetInt32());
        Assert.Equal(start.GetProperty("roundId").GetString(), deal.GetProperty("roundId").GetString());
    }

    /// <summary>
    /// The first submission claims 1000 points more than its record gives and is refused. The
    /// honest result for the same round then fails too, because a round takes one submission
    /// whether it was accepted or not.
    /// </summary>
    [SkippableFact]
    public async Task A_refused_daily_round_uses_up_the_day_and_ranks_nothing()
    {
        NewDay();
        var p = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayAsync(p);

        (await SubmitAsync(p, start, record, shown with { Score = shown.Score + 1000 })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        (await SubmitAsync(p, start, record, shown)).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this round was submitted already");

        var deal = await DealAsync(p);
        Assert.Equal("refused", deal.GetProperty("state").GetString());
        Assert.DoesNotContain(Table(deal), r => r.Name == p.Name);
        // The deal has been seen: a new start is practice.
        Assert.False((await StartAsync(p)).GetProperty("counts").GetBoolean());
    }

    /// <summary>
    /// The order matters: the other player's attempt comes first and must neither use up the round
    /// nor mark that player as having played. The owner's submit is then still ranked, and only its
    /// repeat is refused.
    /// </summary>
    [SkippableFact]
    public async Task Another_players_round_and_a_replayed_submit_are_refused_and_credit_nothing()
    {
        NewDay();
        var owner = await Server.NewPlayerAsync();
        var thief = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayAsync(owner);

        (await SubmitAsync(thief, start, record, shown)).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND", "ROUND_NOT_FOUND");
        Assert.False((await DealAsync(thief)).GetProperty("played").GetBoolean());
        (await SubmitAsync(owner, start, record, shown)).Result.GetProperty("ranked").GetBoolean().ShouldBeTrue();
        (await SubmitAsync(owner, start, record, shown)).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this round was submitted already");

        // Read as the other player, the table holds the owner's row alone, so neither the foreign
        // submit nor the repeat added one.
        Assert.Equal([(owner.Name, shown.Score, 1)], Table(await DealAsync(thief)));
        Assert.Equal(0, await Server.Store.PendingCreditAsync(owner.Uid, default));
    }

    /// <summary>
    /// Days a client may name that are not today (as a day's offset from today, or a text), and what the server
    /// says: {0} is the day named, {1} today.
    /// </summary>
    public static TheoryData<int?, string, string, string> OtherDays => new()
    {
        { -1, "", "FAILED_PRECONDITION", "the daily deal of {0} is over; today's is {1}" },
        { -400, "", "FAILED_PRECONDITION", "the daily deal of {0} is over; today's is {1}" },
        { 1, "", "FAILED_PRECONDITION", "the daily deal of {0} has not begun" },
        { null, "2031-3-10", "INVALID_ARGUMENT", "'day' must be a day written yyyy-MM-dd" },
        { null, "tomorrow", "INVALID_ARGUMENT", "'day' must be a day written yyyy-MM-dd" },
        { null, "", "INVALID_ARGUMENT", "'day' is empty" },
    };

    /// <summary>
    /// A refusal must leave the player's day untouched: the deal still reads as not played, and a
    /// proper start afterwards counts.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OtherDays))]
    public async Task A_start_for_a_day_other_than_today_is_refused_and_takes_no_entry(int? offset, string text, string error, string message)
    {
        var today = NewDay();
        var p = await Server.NewPlayerAsync();
        // Offsets are resolved here and not in the table of cases, because today is known only
        // after NewDay has moved the clock.
        var day = offset is { } o ? Day(o) : text;

        (await Server.CallAsync(p, "startDailyDeal", new { day })).ShouldFail(HttpStatusCode.BadRequest, error, string.Format(System.Globalization.CultureInfo.InvariantCulture, message, day, today));

        Assert.False((await DealAsync(p)).GetProperty("played").GetBoolean());
        Assert.True((await StartAsync(p)).GetProperty("counts").GetBoolean());
    }

    /// <summary>
    /// The daily round is submitted before round 2 is asked for, so the refusal cannot be blamed on
    /// an unfinished round 1. It rests on the game being a daily deal.
    /// </summary>
    [SkippableFact]
    public async Task A_daily_round_cannot_be_carried_on_as_a_game()
    {
        NewDay();
        var p = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayAsync(p);
        await SubmitAsync(p, start, record, shown);

        (await Server.CallAsync(p, "startRound", new { round = 2, gameId = start.GetProperty("gameId").GetString(), hosted = 1 }))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "a daily deal is a game of one round");
    }

    /// <summary>
    /// Yesterday's table is readable even though this player did not exist then. Tomorrow's is
    /// refused, and a call without a player is refused whatever the day.
    /// </summary>
    [SkippableFact]
    public async Task Past_tables_can_be_read_and_future_ones_cannot()
    {
        NewDay();
        var p = await Server.NewPlayerAsync();

        var yesterday = (await Server.CallAsync(p, "getDailyDeal", new { day = Day(-1) })).Result;
        Assert.False(yesterday.GetProperty("today").GetBoolean());
        Assert.True((await DealAsync(p)).GetProperty("today").GetBoolean());
        (await Server.CallAsync(p, "getDailyDeal", new { day = Day(1) }))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", $"the daily deal of {Day(1)} has not begun");
        (await Server.CallAsync(null, "getDailyDeal")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }
}

internal static class Truths
{
    /// <summary>
    /// Lets an assertion end a chain of calls, as in the owner's submit above, where Assert.True
    /// would have to wrap the whole awaited expression.
    /// </summary>
    public static void ShouldBeTrue(this bool value) => Assert.True(value);
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. Rounds at the table run the game's
/// own rules, which keep static state, so these classes share the collection with the other tests
/// that play the game.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class DailyDealTestsOnSqlite(SqliteServer server) : DailyDealTests<SqliteServer>(server);

/// <summary>
/// Needs the same collection as the SQLite class, or the two could play rounds at the same time and
/// disturb each other's game state.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class DailyDealTestsOnPostgres(PostgresServer server) : DailyDealTests<PostgresServer>(server);
