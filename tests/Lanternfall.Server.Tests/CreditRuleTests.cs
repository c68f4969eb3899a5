/*
 * Checks the two sources that addCoins can pay from: credits recorded for a player, and an
 * allowance of round coins that refills as the server's clock moves. The tests call the server's
 * functions and admin commands, advance the clock by hand and compare balances, which start at 200
 * for a new player. CreditRuleTests runs on servers whose three round amounts are 0, so addCoins
 * can draw there on credits alone. RoundCoinTests runs on servers with the default amounts and
 * records no credits, so a rise there comes from the allowance. Sealed subclasses run both suites
 * on SQLite and PostgreSQL. Tests that change economy values set them back, since the server keeps
 * them after the call.
 */
using System.Net;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>What "addCoins" pays: credits the server recorded for events it saw, each once, then bounded round coins.</summary>
public abstract class CreditRuleTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// Gives the balance after the call, not the sum paid, so a call that pays nothing shows up as
    /// an unchanged number.
    /// </summary>
    private async Task<long> AddAsync(Player p, int amount) =>
        (await Server.CallAsync(p, "addCoins", new { amount })).Result.GetProperty("totalCoins").GetInt64();

    /// <summary>
    /// Day 1 owes 10, so 200 becomes 210 and repeats on that day add nothing. Day 2 owes 20: asking
    /// for 15 pays 15, and asking for 15 again pays the remaining 5, hence 225 and then 230.
    /// </summary>
    [SkippableFact]
    public async Task A_days_reward_is_owed_once_and_paid_out_of_what_is_owed()
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(1, (await Server.CallAsync(p, "checkDailyRewards")).Result.GetProperty("consecutiveLoginDays").GetInt32());
        Assert.Equal(210, await AddAsync(p, 10));
        Assert.Equal(210, await AddAsync(p, 10)); // paid already
        // A repeated check on the same day answers 0 instead of the day count. The unchanged 210
        // after it shows that it recorded no second credit.
        Assert.Equal(0, (await Server.CallAsync(p, "checkDailyRewards")).Result.GetProperty("consecutiveLoginDays").GetInt32());
        Assert.Equal(210, await AddAsync(p, 10));

        Server.Clock.Advance(TimeSpan.FromDays(1));
        await Server.RefreshAsync(p);
        Assert.Equal(2, (await Server.CallAsync(p, "checkDailyRewards")).Result.GetProperty("consecutiveLoginDays").GetInt32());
        Assert.Equal(225, await AddAsync(p, 15)); // part of day 2's 20
        Assert.Equal(230, await AddAsync(p, 15)); // the rest, and no more
        // The ledger has to explain the whole balance, opening coins included: 200 + 10 + 15 + 5 =
        // 230.
        Assert.Equal(230, await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    /// <summary>
    /// The daily check comes first so that 10 coins are owed. Without an open credit, a payment of
    /// nothing would prove nothing about amount 0.
    /// </summary>
    [SkippableFact]
    public async Task Add_coins_0_pays_nothing_and_answers_the_balance()
    {
        var p = await Server.NewPlayerAsync();
        _ = (await Server.CallAsync(p, "checkDailyRewards")).Result;
        var reply = (await Server.CallAsync(p, "addCoins", new { amount = 0 })).Result;
        Assert.Equal(200, reply.GetProperty("totalCoins").GetInt64());
        Assert.Equal(0, reply.GetProperty("highscore").GetInt64());
        Assert.Equal(10, await Server.Store.PendingCreditAsync(p.Uid, default)); // still owed
    }

    [SkippableFact]
    public async Task A_pot_above_1000_is_owed_to_the_winner_and_paid_whole_once()
    {
        // Four fees of 400 make a pot of 1600, which is above the 1000 this test is about.
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "hostedGameFee", "400")).Code);
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
            players.Add(await Server.NewPlayerAsync());
        var host = players[0];
        foreach (var friend in players.Skip(1))
            await Server.BefriendAsync(host, friend);
        // A new player's 200 would not cover the fee. The grant brings each to exactly 400, so the
        // fee leaves the winner at 0 and the later 1600 is the pot alone.
        foreach (var p in players)
            Assert.Equal(0, (await Server.AdminAsync("grant-coins", p.Uid, "200")).Code);
        var id = (await Server.CallAsync(host, "createHostedGame", new { players = players.Skip(1).Select(p => p.Uid).ToArray() }))
            .Result.GetProperty("id").GetString()!;
        for (var i = 0; i < 4; i++)
        {
            _ = (await Server.CallAsync(players[i], "checkHostedGameFee", new { hostedGameId = id })).Result;
            // Scores are 1000, 2000, 3000 and 4000 in list order, which makes the last player the
            // winner. They travel as text, formatted without regard to the machine's culture.
            _ = (await Server.CallAsync(players[i], "updateHostedGameScore", new { highscore = (1000 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), hostedGameId = id })).Result;
        }
        var winner = players[3];
        Assert.Equal(0, await Server.CoinsAsync(winner));
        Assert.Equal(1600, (await Server.CallAsync(winner, "checkRewardHostedGame", new { hostedGameId = id })).Result.GetProperty("rewardCoins").GetInt32());
        // The reward check only makes the pot owed, and this call moves it to the balance. The
        // total equals the pot because the winner stood at 0.
        Assert.Equal(1600, await AddAsync(winner, 1600));
        (await Server.CallAsync(winner, "checkRewardHostedGame", new { hostedGameId = id })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
        // The refused second check must not have left a new credit behind, or this would answer
        // 3200.
        Assert.Equal(1600, await AddAsync(winner, 1600));
        Assert.Equal(0, (await Server.CallAsync(players[0], "checkRewardHostedGame", new { hostedGameId = id })).Result.GetProperty("rewardCoins").GetInt32());
        Assert.Equal(0, await AddAsync(players[0], 0)); // the losing client sends 0
        // The fee is stored at the server, so it is set back to 100 for whatever runs on the same
        // server next.
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "hostedGameFee", "100")).Code);
    }

    /// <summary>
    /// Recording is idempotent by key: the first call answers true and a repeat with the same key
    /// answers false and adds no debt. Had the repeat been stored, the second addCoins below would
    /// reach 700 instead of staying at 450.
    /// </summary>
    [SkippableFact]
    public async Task A_credit_is_recorded_once_per_key()
    {
        var p = await Server.NewPlayerAsync();
        Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 250, "Free Coins", "notification:abc", Server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), default));
        Assert.False(await Server.Store.RecordCreditAsync(p.Uid, 250, "Free Coins", "notification:abc", Server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), default));
        // An unknown player is answered with false, not with an exception.
        Assert.False(await Server.Store.RecordCreditAsync("no-such-player", 250, "Free Coins", "notification:abc", 0, default));
        Assert.Equal(450, await AddAsync(p, 250));
        Assert.Equal(450, await AddAsync(p, 250));
    }

    /// <summary>
    /// Covers a payment that splits a credit, then many calls racing for the same debt. Of 30 owed,
    /// 25 are paid as 10 + 10 + 5, which leaves 5 open; three more credits bring the debt to 35
    /// before the race.
    /// </summary>
    [SkippableFact]
    public async Task Several_open_credits_are_paid_across_calls_and_never_twice_by_calls_at_once()
    {
        var p = await Server.NewPlayerAsync();
        for (var i = 0; i < 3; i++)
            Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 10, "test credit", $"open:{i}", 1000 + i, default));
        Assert.Equal(225, await AddAsync(p, 25)); // the first two and half the third
        Assert.Equal(5, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(225, await AddAsync(p, 0));
        // New keys are needed here, since a reused "open:" key would be refused as a duplicate.
        for (var i = 0; i < 3; i++)
            Assert.True(await Server.Store.RecordCreditAsync(p.Uid, 10, "test credit", $"more:{i}", 2000 + i, default));
        // Sixteen calls for 5 ask for 80 together. Seven of them are enough to use up the 35 owed,
        // and the others must succeed while paying nothing.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Server.CallAsync(p, "addCoins", new { amount = 5 })));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The end state is compared, not the single replies, because the order in which the calls
        // are served is not fixed: 225 + 35 = 260.
        Assert.Equal(260, await Server.CoinsAsync(p)); // 35 were owed, and 80 asked for
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
        Assert.Equal(260, await Server.Store.LedgerSumAsync(p.Uid, default));
        Assert.Equal(260, await AddAsync(p, 5));
    }
}

/// <summary>With every round amount at 0 no round coins exist, so only recorded credits can be paid.</summary>
public class NoRoundCoinsSqliteServer : SqliteServer
{
    protected override IDictionary<string, string?> ExtraSettings => NoRoundCoins.Settings;
}

/// <summary>
/// The PostgreSQL twin of the server above. Both take their settings from NoRoundCoins, so the two
/// databases are tested under the same rules.
/// </summary>
public class NoRoundCoinsPostgresServer : PostgresServer
{
    protected override IDictionary<string, string?> ExtraSettings => NoRoundCoins.Settings;
}

internal static class NoRoundCoins
{
    /// <summary>
    /// The three amounts are the terms of a round's maximum, so all of them must be 0 for the
    /// allowance to vanish. One left above 0 would let addCoins pay more than the credits in
    /// CreditRuleTests.
    /// </summary>
    public static Dictionary<string, string?> Settings => new()
    {
        ["Economy:towerClearedAmount"] = "0",
        ["Economy:roundCompleteAmount"] = "0",
        ["Economy:roundScoreAmount"] = "0",
    };
}

/// <summary>
/// These must use the NoRoundCoins servers: with the default amounts, up to 30 round coins would be
/// added to the totals the tests expect.
/// </summary>
public sealed class CreditRuleTestsOnSqlite(NoRoundCoinsSqliteServer server) : CreditRuleTests<NoRoundCoinsSqliteServer>(server);
public sealed class CreditRuleTestsOnPostgres(NoRoundCoinsPostgresServer server) : CreditRuleTests<NoRoundCoinsPostgresServer>(server);

/// <summary>Round coins, which the server cannot see earned: at most one round's worth per shortest round.</summary>
public abstract class RoundCoinTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    // milliseconds waited before each addCoins, the amount asked and the coins paid; a round earns at most 30 by default
    public static TheoryData<int[], int[], int[]> Calls => new()
    {
        { [0, 0], [30, 30], [30, 0] },
        { [0, 2000], [30, 30], [30, 30] },
        { [0, 1000], [30, 30], [30, 15] },
        { [0, 0, 0, 0], [10, 10, 10, 10], [10, 10, 10, 0] },
        { [0, 60_000], [25, 1000], [25, 30] }, // a long wait fills one round's worth, never more
    };

    /// <summary>
    /// Each case runs on a new player, whose allowance starts full: the first call can be paid 30
    /// without any wait. It refills in proportion to time, 30 coins in 2000 ms, so 1000 ms gives 15
    /// back. It is capped at 30, so after 25 were paid a wait of 60 seconds still yields 30.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Calls))]
    public async Task Round_coins_are_bounded_by_one_round_per_shortest_round(int[] waits, int[] asked, int[] paid)
    {
        var p = await Server.NewPlayerAsync();
        var balance = 200L;
        for (var i = 0; i < waits.Length; i++)
        {
            Server.Clock.Advance(TimeSpan.FromMilliseconds(waits[i]));
            var total = (await Server.CallAsync(p, "addCoins", new { amount = asked[i] })).Result.GetProperty("totalCoins").GetInt64();
            // The payment is the difference from the previous total, so each step is judged by
            // itself and not by the sum of the steps.
            Assert.Equal(paid[i], total - balance);
            balance = total;
        }
    }

    /// <summary>
    /// With tower and round amounts at 5 and the score amount at 10, the maximum is 5 × 5 + 5 + 2 ×
    /// 10 + 6 × 10 = 110. Asking for 500 exceeds it, so the bound decides what is paid.
    /// </summary>
    [SkippableFact]
    public async Task The_round_bound_follows_the_economy_values_in_force()
    {
        Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundScoreAmount", "10")).Code);
        try
        {
            var p = await Server.NewPlayerAsync();
            // 25 for three towers, 5 for the round, 20 for a high score, 60 for three combo awards
            var total = (await Server.CallAsync(p, "addCoins", new { amount = 500 })).Result.GetProperty("totalCoins").GetInt64();
            Assert.Equal(200 + 110, total);
        }
        finally
        {
            // Runs even when an assertion fails, as a score amount left at 10 would raise the
            // bound from 30 to 110 for later tests on this server.
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundScoreAmount", "0")).Code);
        }
    }

    // round amounts the studio stores (tower cleared, round complete, round score) and the most a round then earns
    public static TheoryData<long, long, long, long> StoredAmounts => new()
    {
        { 7, 5, 0, 40 }, // 35 for three towers
        { 5, 9, 0, 34 },
        { 1, 2, 3, 31 }, // 5 + 2 + 6 for a high score + 18 for three combo awards
    };

    /// <summary>
    /// The maximum is five times the tower amount, plus the round amount, plus eight times the
    /// score amount. The rows vary the terms so that each shows in the result, for example 5 × 7 +
    /// 5 = 40.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(StoredAmounts))]
    public async Task The_round_bound_takes_each_stored_round_amount(long tower, long complete, long score, long most)
    {
        try
        {
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "towerClearedAmount", tower.ToString(System.Globalization.CultureInfo.InvariantCulture))).Code);
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundCompleteAmount", complete.ToString(System.Globalization.CultureInfo.InvariantCulture))).Code);
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundScoreAmount", score.ToString(System.Globalization.CultureInfo.InvariantCulture))).Code);
            var p = await Server.NewPlayerAsync();
            Assert.Equal(200 + most, (await Server.CallAsync(p, "addCoins", new { amount = 500 })).Result.GetProperty("totalCoins").GetInt64());
            // The clock has not moved since the first call, so nothing has refilled and the
            // balance stays where it was.
            Assert.Equal(200 + most, (await Server.CallAsync(p, "addCoins", new { amount = 500 })).Result.GetProperty("totalCoins").GetInt64()); // used up
        }
        finally
        {
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "towerClearedAmount", "5")).Code);
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundCompleteAmount", "5")).Code);
            Assert.Equal(0, (await Server.AdminAsync("set-economy", "roundScoreAmount", "0")).Code);
        }
    }

    /// <summary>
    /// First tests calls at the same moment, then calls spread over an hour. In both, the asked
    /// amounts are far above the allowance, so only the bound limits the payment.
    /// </summary>
    [SkippableFact]
    public async Task An_hour_of_calls_mints_at_most_one_round_per_shortest_round()
    {
        var p = await Server.NewPlayerAsync();
        var calls = Enumerable.Range(0, 32).Select(_ => Server.CallAsync(p, "addCoins", new { amount = 1000 }));
        Assert.All(await Task.WhenAll(calls), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(230, await Server.CoinsAsync(p)); // 32 at once are one round's worth
        for (var i = 0; i < 60; i++)
        {
            Server.Clock.Advance(TimeSpan.FromMinutes(1));
            _ = (await Server.CallAsync(p, "addCoins", new { amount = 1_000_000 })).Result;
        }
        // A minute is long enough to refill the allowance many times over, but it does not
        // accumulate: each of the 60 calls is paid 30, which gives 230 + 1800 = 2030.
        Assert.Equal(230 + 60 * 30, await Server.CoinsAsync(p)); // a call a minute: a round a minute
    }

    // economy key and value sent to set-economy, and whether it is taken
    public static TheoryData<string, string, bool> EconomyValues => new()
    {
        { "hostedGameFee", "5000", true }, // a pot of 20 000, paid whole
        { "hostedGameFee", "536870912", false }, // four fees would not fit a balance
        { "towerClearedAmount", "500000000", false }, // a round could earn 2.5 billion
        { "undoAmount", "2147483648", false },
        { "undoAmount", "-1", false },
    };

    /// <summary>
    /// The refused rows overrun a 32-bit signed integer or are negative: 4 × 536870912 = 2147483648
    /// is one above its maximum, and 5 × 500000000 is 2.5 billion.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(EconomyValues))]
    public async Task Set_economy_refuses_values_that_could_never_be_paid(string key, string value, bool taken)
    {
        // The full settings are captured as text beforehand, so a refused value that changed any
        // of them would be noticed.
        var before = (await Server.CallAsync(null, "getSettings")).Result.ToString();
        var (code, output) = await Server.AdminAsync("set-economy", key, value);
        Assert.True(code == (taken ? 0 : 1), output);
        // An accepted value is set back to 100, which is the hosted game fee. A new accepted row
        // with another key would need its own value to return to.
        if (taken)
            Assert.Equal(0, (await Server.AdminAsync("set-economy", key, "100")).Code);
        else
            Assert.Equal(before, (await Server.CallAsync(null, "getSettings")).Result.ToString());
    }
}

/// <summary>
/// These use the plain servers, whose default amounts give the 30 coins per round that the cases
/// above count on.
/// </summary>
public sealed class RoundCoinTestsOnSqlite(SqliteServer server) : RoundCoinTests<SqliteServer>(server);
public sealed class RoundCoinTestsOnPostgres(PostgresServer server) : RoundCoinTests<PostgresServer>(server);
