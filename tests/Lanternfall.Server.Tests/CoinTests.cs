/*
 * Checks what addCoins and spendCoins do to a balance: normal moves, refusals, many calls at once
 * and the ceiling of a 32-bit integer. A credit recorded in the store is only owed until addCoins
 * pays it out; beyond what is owed, addCoins pays coins from play up to an allowance of 30.
 * Several tests also compare the balance with the ledger sum, since each change must leave both in
 * agreement.
 */
using System.Net;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class CoinTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// The numbers run 200 + 25 = 225, then 225 - 20 = 205. The ledger sums to 205 as well, so the
    /// starting balance has to be entered there too. Adding coins leaves the high score at zero.
    /// </summary>
    [SkippableFact]
    public async Task A_new_account_starts_with_the_starting_balance_and_coins_move_both_ways()
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(200, await Server.CoinsAsync(p));
        var added = (await Server.CallAsync(p, "addCoins", new { amount = 25 })).Result; // a round's coins
        Assert.Equal(225, added.GetProperty("totalCoins").GetInt64());
        Assert.Equal(0, added.GetProperty("highscore").GetInt64());
        var spent = (await Server.CallAsync(p, "spendCoins", new { amount = 20, reason = "Used Undo move" })).Result;
        Assert.Equal(205, spent.GetProperty("totalCoins").GetInt64());
        var stats = (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("stats");
        Assert.Equal(20, stats.GetProperty("totalCoinsSpent").GetInt64());
        Assert.Equal(205, await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    /// <summary>
    /// 201 is one more than the starting balance and is refused without counting as spent. Spending
    /// exactly 200 is allowed and ends at zero.
    /// </summary>
    [SkippableFact]
    public async Task Spending_more_than_the_balance_is_refused_and_changes_nothing()
    {
        var p = await Server.NewPlayerAsync();
        (await Server.CallAsync(p, "spendCoins", new { amount = 201, reason = "Used Freeze time" }))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        Assert.Equal(200, await Server.CoinsAsync(p));
        Assert.Equal(0, (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("stats").GetProperty("totalCoinsSpent").GetInt64());
        var all = (await Server.CallAsync(p, "spendCoins", new { amount = 200, reason = "main menu button" })).Result;
        Assert.Equal(0, all.GetProperty("totalCoins").GetInt64());
    }

    // amount sent to addCoins with nothing owed; what a round may earn by default is 30
    public static TheoryData<int, int> AddAmounts => new() { { 1, 1 }, { 30, 30 }, { 0, 0 }, { 1000, 30 }, { int.MaxValue, 30 } };

    /// <summary>
    /// Asking for too much is not an error: the amount is cut to what may be paid. A request for
    /// 1000 pays 30 and ends at 230, and so does one for int.MaxValue, without overflowing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(AddAmounts))]
    public async Task Add_coins_pays_round_coins_only_as_far_as_a_round_can_earn(int amount, int paid)
    {
        var p = await Server.NewPlayerAsync();
        var reply = await Server.CallAsync(p, "addCoins", new { amount });
        Assert.Equal(200 + paid, reply.Result.GetProperty("totalCoins").GetInt64());
        Assert.Equal(200 + paid, await Server.CoinsAsync(p));
    }

    /// <summary>
    /// A negative amount is refused outright and not treated as zero, so addCoins cannot be used to
    /// take coins away.
    /// </summary>
    [SkippableFact]
    public async Task Add_coins_refuses_a_negative_amount()
    {
        var p = await Server.NewPlayerAsync();
        (await Server.CallAsync(p, "addCoins", new { amount = -5 })).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task Sixty_four_concurrent_adds_and_spends_end_at_the_exact_balance()
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(0, (await Server.AdminAsync("grant-coins", p.Uid, "1000")).Code); // 1200: no spend below can fail
        // These credits back the 64 adds of 10 coins. Without them the adds would soon run past
        // the allowance of 30 and pay less than they ask. Each credit gets a reference of its own.
        for (var i = 0; i < 64; i++)
            Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 10, "test credit", $"race:{i}", 0, default));
        var calls = Enumerable.Range(0, 64).SelectMany(_ => new[]
        {
            Server.CallAsync(p, "addCoins", new { amount = 10 }),
            Server.CallAsync(p, "spendCoins", new { amount = 5, reason = "race" }),
        });
        // The sequence is lazy, so the 128 calls start only as WhenAll enumerates it, one after
        // another without waiting for replies. The result is 1200 + 640 - 320 = 1520 in any order.
        var replies = await Task.WhenAll(calls);
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(1200 + 64 * 10 - 64 * 5, await Server.CoinsAsync(p));
        Assert.Equal(1520, await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    /// <summary>
    /// A balance of 200 covers exactly 20 spends of 10, so 44 must be refused. A check and a
    /// deduction made in separate steps could let more through.
    /// </summary>
    [SkippableFact]
    public async Task Sixty_four_concurrent_spends_never_overdraw()
    {
        var p = await Server.NewPlayerAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Server.CallAsync(p, "spendCoins", new { amount = 10, reason = "race" })));
        Assert.Equal(20, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION"));
        Assert.Equal(0, await Server.CoinsAsync(p));
        Assert.Equal(0, await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    [SkippableFact]
    public async Task The_balance_stops_at_the_largest_number_the_client_can_read()
    {
        var p = await Server.NewPlayerAsync();
        // Brings the balance from 200 to 500 below int.MaxValue. Of the 501 coins then owed, 500
        // fit and are paid; the last one is refused and stays pending.
        var (code, _) = await Server.AdminAsync("grant-coins", p.Uid, (int.MaxValue - 200 - 500).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, code);
        Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 501, "test credit", "near the top", 0, default));
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(p, "addCoins", new { amount = 500 })).Status);
        (await Server.CallAsync(p, "addCoins", new { amount = 1 })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        Assert.Equal(int.MaxValue, await Server.CoinsAsync(p));
        Assert.Equal(1, await Server.Store.PendingCreditAsync(p.Uid, default)); // still owed, not lost
    }

    [SkippableFact]
    public async Task A_payment_refused_at_the_top_keeps_the_rounds_allowance_and_the_credits()
    {
        var p = await Server.NewPlayerAsync();
        // Leaves room for just 10 coins, so the payment of 30 below cannot fit.
        Assert.Equal(0, (await Server.AdminAsync("grant-coins", p.Uid, (int.MaxValue - 200 - 10).ToString(System.Globalization.CultureInfo.InvariantCulture))).Code);
        Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 5, "test credit", "at the top", 0, default));
        // 5 owed and 25 round coins do not fit under the top: nothing is paid, nothing is used up.
        (await Server.CallAsync(p, "addCoins", new { amount = 30 })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        Assert.Equal(int.MaxValue - 10, await Server.CoinsAsync(p));
        Assert.Equal(5, await Server.Store.PendingCreditAsync(p.Uid, default));
        _ = (await Server.CallAsync(p, "spendCoins", new { amount = 100, reason = "room" })).Result;
        // 35 is the 5 owed plus a full allowance of 30. Had the refused call used up its 25 round
        // coins, only 5 of the allowance would be left and the total would fall short.
        var paid = (await Server.CallAsync(p, "addCoins", new { amount = 35 })).Result.GetProperty("totalCoins").GetInt64();
        Assert.Equal(int.MaxValue - 110 + 5 + 30, paid); // the credit, then a whole round
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(paid, await Server.Store.LedgerSumAsync(p.Uid, default));
    }
}

public sealed class CoinTestsOnSqlite(SqliteServer server) : CoinTests<SqliteServer>(server);
public sealed class CoinTestsOnPostgres(PostgresServer server) : CoinTests<PostgresServer>(server);
