using System.Net;
using System.Text.Json;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>A player's verified rounds, listed and fetched to be watched again; nobody else's.</summary>
public abstract class WatchRoundTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>Plays round 1 of a new game at the table and submits it as played: verified, unless the shown score is bent.</summary>
    private async Task<(string RoundId, RoundResult Shown)> PlayRoundAsync(Player p, bool bend = false)
    {
        var start = (await Server.CallAsync(p, "startRound", new { round = 1, gameId = "" })).Result;
        var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p));
        var claimed = bend ? shown with { Score = shown.Score + 10_000 } : shown;
        var reply = await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, claimed));
        Assert.Equal(bend ? HttpStatusCode.BadRequest : HttpStatusCode.OK, reply.Status);
        // Rounds a second apart, so "newest first" has an order to keep.
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        return (roundId, shown);
    }

    private async Task<JsonElement> PageAsync(Player p, int page) => (await Server.CallAsync(p, "getMyRounds", new { page })).Result;

    [SkippableFact]
    public async Task My_verified_rounds_are_listed_newest_first_a_page_at_a_time_without_refused_ones_or_anyone_elses()
    {
        var p = await Server.NewPlayerAsync();
        var other = await Server.NewPlayerAsync();
        var played = new List<(string RoundId, RoundResult Shown)>();
        for (var i = 0; i < 9; i++) played.Add(await PlayRoundAsync(p));
        var refused = await PlayRoundAsync(p, bend: true);
        await PlayRoundAsync(other);

        var first = await PageAsync(p, 0);
        var second = await PageAsync(p, 1);

        var rows = first.GetProperty("rounds").EnumerateArray().Concat(second.GetProperty("rounds").EnumerateArray()).ToList();
        Assert.Equal(8, first.GetProperty("rounds").GetArrayLength());
        Assert.True(first.GetProperty("more").GetBoolean());
        Assert.False(second.GetProperty("more").GetBoolean());
        Assert.Equal(played.Select(x => x.RoundId).Reverse(), rows.Select(r => r.GetProperty("roundId").GetString()));
        Assert.DoesNotContain(refused.RoundId, rows.Select(r => r.GetProperty("roundId").GetString()));
        var newest = rows[0];
        Assert.Equal(played[^1].Shown.Score, newest.GetProperty("score").GetInt32());
        Assert.Equal(1, newest.GetProperty("round").GetInt32());
        Assert.Equal(played[^1].Shown.Condition, newest.GetProperty("condition").GetString());
        var dates = rows.Select(r => r.GetProperty("playedAt").GetInt64()).ToList();
        Assert.Equal(dates.OrderDescending(), dates);
        Assert.Equal(0, (await PageAsync(await Server.NewPlayerAsync(), 0)).GetProperty("rounds").GetArrayLength());
    }

    [SkippableFact]
    public async Task My_round_s_record_plays_again_to_exactly_what_the_server_verified()
    {
        var p = await Server.NewPlayerAsync();
        var (roundId, shown) = await PlayRoundAsync(p);

        var reply = (await Server.CallAsync(p, "getRoundRecord", new { roundId })).Result;

        var record = InputRecord.FromBase64(reply.GetProperty("record").GetString()!, out var error);
        Assert.True(record != null, error);
        RoundResult replayed;
        lock (RoundAtTheTable.Gate) replayed = RoundReplay.Play(record).Result;
        Assert.True(replayed.ShowsSameAs(shown), $"{replayed} against {shown}");
        Assert.Equal(shown.Score, reply.GetProperty("score").GetInt32());
        Assert.Equal(shown.Total, reply.GetProperty("total").GetInt32());
        Assert.Equal(shown.Coins, reply.GetProperty("coins").GetInt32());
    }

    public static TheoryData<string> RoundsNotToBeWatched => new() { "another player's", "refused", "unknown" };

    [SkippableTheory]
    [MemberData(nameof(RoundsNotToBeWatched))]
    public async Task Only_my_own_verified_round_can_be_fetched(string whose)
    {
        var owner = await Server.NewPlayerAsync();
        var asker = whose == "another player's" ? await Server.NewPlayerAsync() : owner;
        var roundId = whose switch
        {
            "another player's" => (await PlayRoundAsync(owner)).RoundId,
            "refused" => (await PlayRoundAsync(owner, bend: true)).RoundId,
            _ => new string('a', 32),
        };

        var reply = (await Server.CallAsync(asker, "getRoundRecord", new { roundId })).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");

        Assert.DoesNotContain("record", reply.Body);
        (await Server.CallAsync(null, "getRoundRecord", new { roundId })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }

    [SkippableFact]
    public async Task The_best_round_of_a_daily_deal_can_be_watched_by_anyone_and_no_other_round_of_that_day()
    {
        Server.Clock.Advance(TimeSpan.FromDays(3));
        var day = Server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var best = await Server.NewPlayerAsync();
        var second = await Server.NewPlayerAsync();
        var watcher = await Server.NewPlayerAsync();
        async Task<string> PlayDailyAsync(Player p, int wastedDraws)
        {
            var start = (await Server.CallAsync(p, "startDailyDeal", new { day })).Result;
            var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p), wastedDraws: wastedDraws);
            Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown))).Status);
            return roundId;
        }
        var bestRound = await PlayDailyAsync(best, 0);
        var secondRound = await PlayDailyAsync(second, 12);
        var table = (await Server.CallAsync(watcher, "getDailyDeal")).Result.GetProperty("table").EnumerateArray().ToList();
        Assert.Equal(bestRound, table[0].GetProperty("roundId").GetString());

        var watched = (await Server.CallAsync(watcher, "getRoundRecord", new { roundId = bestRound })).Result;

        Assert.NotNull(InputRecord.FromBase64(watched.GetProperty("record").GetString()!, out _));
        Assert.Equal(table[0].GetProperty("score").GetInt32(), watched.GetProperty("score").GetInt32());
        (await Server.CallAsync(watcher, "getRoundRecord", new { roundId = secondRound })).ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
        // The player's own daily round is among his rounds, marked as the daily deal.
        var mine = (await PageAsync(second, 0)).GetProperty("rounds").EnumerateArray().Single();
        Assert.True(mine.GetProperty("daily").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(second, "getRoundRecord", new { roundId = secondRound })).Status);
    }
}

[Collection(SharedGameState.Name)]
public sealed class WatchRoundTestsOnSqlite(RecordsRequiredSqliteServer server) : WatchRoundTests<RecordsRequiredSqliteServer>(server);

[Collection(SharedGameState.Name)]
public sealed class WatchRoundTestsOnPostgres(RecordsRequiredPostgresServer server) : WatchRoundTests<RecordsRequiredPostgresServer>(server);
