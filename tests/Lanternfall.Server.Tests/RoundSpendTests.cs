/*
 * Checks that undos played in a round are paid for exactly once, either by a spend sent while the
 * round is open or by a deduction at submit. Each test opens a round on the server with
 * StartAsync, then PlayAndSubmitAsync plays it locally with one undo and submits the record. Its
 * optional hook runs between the two, to change the balance while the round is still open. The
 * results are read from the balance, the ledger and the stored round.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// An undo is bought with coins: a round's submit takes what its replay spent and the round's spends did not pay.
/// The tables here never send "spendCoins" themselves, as a modified client would not.
/// </summary>
public abstract class RoundSpendTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Spends that should pay for an undo carry this reason; the last test spends under another
    /// one, and that pays for no undo.
    /// </summary>
    private const string Undo = "Used Undo move";

    private async Task<JsonElement> StartAsync(Player p, string gameId = "") =>
        (await Server.CallAsync(p, "startRound", new { round = 1, gameId })).Result;

    /// <summary>
    /// The balance is what the local table believes the player has, so the caller must pass a
    /// figure that allows for spends already sent.
    /// </summary>
    private async Task<(RoundResult Shown, CallReply Verdict)> PlayAndSubmitAsync(Player p, JsonElement start, long balance, Func<Task>? beforeSubmit = null)
    {
        var (record, shown, roundId) = RoundAtTheTable.Play(start, balance, act: RoundAtTheTable.MoveThenUndo());
        // Without this check a round that bought nothing would let the tests pass without testing
        // anything.
        Assert.True(shown.CoinsSpent > 0, $"the round bought its undo: {shown}");
        if (beforeSubmit != null) await beforeSubmit();
        return (shown, await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown)));
    }

    /// <summary>
    /// Gives the coins missing from the balance without a ledger row: 0 means that the two agree.
    /// </summary>
    private async Task<long> UnpaidTakenAsync(Player p) => await Server.Store.LedgerSumAsync(p.Uid, default) - await Server.CoinsAsync(p);

    [SkippableFact]
    public async Task An_undo_the_client_never_paid_for_is_taken_when_its_round_is_submitted_and_only_once()
    {
        var p = await Server.NewPlayerAsync();
        var before = await Server.CoinsAsync(p);

        var start = await StartAsync(p);
        var (shown, verdict) = await PlayAndSubmitAsync(p, start, before);

        Assert.Equal(HttpStatusCode.OK, verdict.Status);
        Assert.Equal(before - shown.CoinsSpent, await Server.CoinsAsync(p));
        Assert.Equal(0, await UnpaidTakenAsync(p)); // the ledger holds the take
        (await Server.CallAsync(p, "submitRound", new { roundId = start.GetProperty("roundId").GetString(), record = "AA==", score = 0, towers = 0, condition = "", coins = 0 }))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "this round was submitted already");
        // The second submit is refused for the round's state, and the balance shows that the undo
        // was not charged again.
        Assert.Equal(before - shown.CoinsSpent, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task An_undo_paid_while_its_round_was_open_is_not_taken_again()
    {
        var p = await Server.NewPlayerAsync();
        var before = await Server.CoinsAsync(p);
        var start = await StartAsync(p);
        // The price comes from the round's own start reply, so the spend matches what the replay
        // will charge.
        var price = start.GetProperty("economy").GetProperty("undoAmount").GetInt32();

        var (shown, verdict) = await PlayAndSubmitAsync(p, start, before,
            async () => _ = (await Server.CallAsync(p, "spendCoins", new { amount = price, reason = Undo })).Result);

        Assert.Equal(HttpStatusCode.OK, verdict.Status);
        Assert.Equal(price, shown.CoinsSpent);
        // One price is gone, not two: the spend covered the whole cost, which the line above
        // confirms, and the submit took nothing more.
        Assert.Equal(before - price, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task A_spend_pays_for_the_newest_open_round_only_and_a_spend_before_the_round_pays_for_none()
    {
        var p = await Server.NewPlayerAsync();
        var before = await Server.CoinsAsync(p);
        var price = (await StartAsync(p)).GetProperty("economy").GetProperty("undoAmount").GetInt32(); // left open, unplayed
        _ = (await Server.CallAsync(p, "spendCoins", new { amount = price, reason = Undo })).Result; // pays for that round

        // Moves the clock between the rounds so that their start times differ and one of them is
        // clearly the newest.
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        var first = await StartAsync(p);
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = await StartAsync(p); // another game of the same player, open beside the first
        _ = (await Server.CallAsync(p, "spendCoins", new { amount = price, reason = Undo })).Result;
        // With 200 coins and a price of 20, the two spends leave 160. The first round's undo is
        // unpaid and takes 20 more, the second is covered by the second spend, and 140 remain.
        var (one, firstVerdict) = await PlayAndSubmitAsync(p, first, before - 2 * price);
        var (two, secondVerdict) = await PlayAndSubmitAsync(p, second, before - 2 * price - one.CoinsSpent);

        Assert.Equal(HttpStatusCode.OK, firstVerdict.Status);
        Assert.Equal(HttpStatusCode.OK, secondVerdict.Status);
        // Two spends sent, two undos played, but the first spend went to a round never played: one undo is taken.
        Assert.Equal(before - price - one.CoinsSpent - two.CoinsSpent, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task A_round_whose_unpaid_undo_the_balance_cannot_cover_is_refused_and_credits_nothing()
    {
        var p = await Server.NewPlayerAsync();
        var before = await Server.CoinsAsync(p);
        var start = await StartAsync(p);

        // The undo is bought at the table while the coins are still there; the hook then spends
        // them all on something else, so the submit finds nothing to take.
        var (_, verdict) = await PlayAndSubmitAsync(p, start, before,
            async () => _ = (await Server.CallAsync(p, "spendCoins", new { amount = before, reason = "main menu button" })).Result);

        verdict.ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        Assert.Contains("unpaid", verdict.Body);
        // The balance stays at 0 rather than going negative, and no credit is left waiting for the
        // player.
        Assert.Equal(0, await Server.CoinsAsync(p));
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
        var kept = await ((Storage.IRoundStore)Server.Store).GetRoundAsync(start.GetProperty("roundId").GetString()!, default);
        // The refused round is stored as rejected, so it does not stay open.
        Assert.Equal(Storage.RoundStates.Rejected, kept!.State);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps these two from running
/// at the same time.
/// </summary>
[Collection(SharedGameState.Name)]
public sealed class RoundSpendTestsOnSqlite(RecordsRequiredSqliteServer server) : RoundSpendTests<RecordsRequiredSqliteServer>(server);

[Collection(SharedGameState.Name)]
public sealed class RoundSpendTestsOnPostgres(RecordsRequiredPostgresServer server) : RoundSpendTests<RecordsRequiredPostgresServer>(server);
