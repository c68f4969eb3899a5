using System.Net;
using System.Text.Json;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>Replays use the game's process-wide state: these classes run on their own, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedGameState
{
    public const string Name = "game state";
}

/// <summary>A studio server that counts only what the replays of recorded rounds show.</summary>
public class RecordsRequiredSqliteServer : SqliteServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Verification:RequireRecords"] = "true" };
}

public class RecordsRequiredPostgresServer : PostgresServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Verification:RequireRecords"] = "true" };
}

public abstract class VerifiedPlayTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<JsonElement> StartAsync(Player p, int round = 1, string gameId = "") =>
        (await Server.CallAsync(p, "startRound", new { round, gameId })).Result;

    private async Task<(JsonElement Start, InputRecord Record, RoundResult Shown)> PlayAsync(Player p, int round = 1, string gameId = "")
    {
        var start = await StartAsync(p, round, gameId);
        var (record, shown, _) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p));
        return (start, record, shown);
    }

    private Task<CallReply> SubmitAsync(Player p, JsonElement start, InputRecord record, RoundResult shown) =>
        Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(start.GetProperty("roundId").GetString()!, record, shown));

    [SkippableFact]
    public async Task A_round_dealt_by_the_server_is_replayed_and_only_its_verified_coins_are_paid()
    {
        var p = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayAsync(p);
        Assert.True(shown.Coins > 0, $"the round earned coins: {shown}");

        var verdict = (await SubmitAsync(p, start, record, shown)).Result;

        Assert.True(verdict.GetProperty("verified").GetBoolean());
        Assert.Equal(shown.Score, verdict.GetProperty("score").GetInt32());
        Assert.Equal(shown.Coins, await Server.Store.PendingCreditAsync(p.Uid, default));
        // A modified client asks for far more; the server pays what the replay earned and no coin beyond it.
        var paid = (await Server.CallAsync(p, "addCoins", new { amount = 100_000 })).Result;
        Assert.Equal(200 + shown.Coins, paid.GetProperty("totalCoins").GetInt64());
        (await SubmitAsync(p, start, record, shown)).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        Assert.Equal(200 + shown.Coins, await Server.CoinsAsync(p));
    }

    /// <summary>Ways a modified client bends a real round; each must be refused, credit nothing and be kept.</summary>
    public static TheoryData<string> Tamperings => new()
    {
        "illegal move", "step moved earlier", "extra joker", "score above the replay", "more coins than the replay",
        "steps out of order", "another deal",
    };

    [SkippableTheory]
    [MemberData(nameof(Tamperings))]
    public async Task A_tampered_round_is_refused_with_its_reason_credits_nothing_and_is_kept(string tampering)
    {
        var p = await Server.NewPlayerAsync();
        var (start, record, shown) = await PlayAsync(p);
        var inputs = record.Inputs;
        var taps = inputs.Select((input, i) => (input, i)).Where(x => x.input.IsPlace).ToList();
        switch (tampering)
        {
            case "illegal move":
                // A peak top is covered until the rows in front of it are cleared.
                inputs.Insert(taps[0].i, RecordedInput.Place(taps[0].input.Step, 28));
                break;
            case "step moved earlier":
                // The first card played before the deal has even opened the front row.
                inputs[taps[0].i] = RecordedInput.Place(2, taps[0].input.Code);
                inputs.Sort((a, b) => a.Step.CompareTo(b.Step));
                break;
            case "extra joker":
                inputs.Insert(taps[1].i, new RecordedInput(taps[1].input.Step, RecordedInput.Joker));
                break;
            case "score above the replay":
                shown = shown with { Score = shown.Score + 50_000 };
                break;
            case "more coins than the replay":
                shown = shown with { Coins = shown.Coins + 100 };
                break;
            case "steps out of order":
                inputs[taps[2].i] = RecordedInput.Place(taps[0].input.Step - 1, taps[2].input.Code);
                break;
            case "another deal":
                record.Start.Seed++;
                break;
        }

        var reply = (await SubmitAsync(p, start, record, shown)).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");

        Assert.StartsWith("the round was refused: ", reply.ErrorMessage);
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(200, (await Server.CallAsync(p, "addCoins", new { amount = shown.Coins })).Result.GetProperty("totalCoins").GetInt64());
        var (code, listing) = await Server.AdminAsync("rejected-rounds", "--limit", "1000");
        Assert.Equal(0, code);
        Assert.Contains(start.GetProperty("roundId").GetString()!, listing);
        Assert.Contains(reply.ErrorMessage!["the round was refused: ".Length..], listing);
    }

    [SkippableFact]
    public async Task A_record_larger_than_the_cap_is_refused_before_it_is_read()
    {
        var p = await Server.NewPlayerAsync();
        var start = await StartAsync(p);
        var huge = Convert.ToBase64String(new byte[InputRecord.MaxBytes + 300]);
        (await Server.CallAsync(p, "submitRound", new { roundId = start.GetProperty("roundId").GetString(), record = huge, score = 0, towers = 0, condition = "", coins = 0 }))
            .ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
    }

    [SkippableFact]
    public async Task A_round_of_a_game_goes_on_only_from_the_verified_round_before_it()
    {
        var p = await Server.NewPlayerAsync();
        var first = await StartAsync(p);
        var gameId = first.GetProperty("gameId").GetString()!;
        (await Server.CallAsync(p, "startRound", new { round = 2, gameId })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        var other = await Server.NewPlayerAsync();
        (await Server.CallAsync(other, "submitRound", new { roundId = first.GetProperty("roundId").GetString(), record = "AQ==", score = 0, towers = 0, condition = "", coins = 0 }))
            .ShouldFail(HttpStatusCode.NotFound, "NOT_FOUND");
    }

    [SkippableFact]
    public async Task The_highscore_is_the_verified_total_of_ten_rounds_and_a_higher_claim_is_refused()
    {
        var p = await Server.NewPlayerAsync();
        // Before a verified game, a recording player's highscore has nothing to stand on.
        (await Server.CallAsync(p, "updateHighscore", new { highscore = 1000 })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        var gameId = "";
        var total = 0;
        for (var round = 1; round <= 10; round++)
        {
            var (start, record, shown) = await PlayAsync(p, round, gameId);
            gameId = start.GetProperty("gameId").GetString()!;
            Assert.Equal(total, start.GetProperty("score").GetInt32());
            var verdict = (await SubmitAsync(p, start, record, shown)).Result;
            total = verdict.GetProperty("total").GetInt32();
            Assert.Equal(shown.Total, total);
        }
        (await Server.CallAsync(p, "updateHighscore", new { highscore = total + 1 }))
            .ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT", $"'highscore' is more than the verified game scored ({total})");
        var stored = (await Server.CallAsync(p, "updateHighscore", new { highscore = total })).Result;
        Assert.Equal(total, stored.GetProperty("highscore").GetInt64());
        var top = (await Server.CallAsync(p, "getHighscore")).Result.EnumerateArray().First(r => r.GetProperty("name").GetString() == p.Name);
        Assert.Equal(total, top.GetProperty("highscore").GetInt64());
    }
}

[Collection(SharedGameState.Name)]
public sealed class VerifiedPlayTestsOnSqlite(RecordsRequiredSqliteServer server) : VerifiedPlayTests<RecordsRequiredSqliteServer>(server);

[Collection(SharedGameState.Name)]
public sealed class VerifiedPlayTestsOnPostgres(RecordsRequiredPostgresServer server) : VerifiedPlayTests<RecordsRequiredPostgresServer>(server);
