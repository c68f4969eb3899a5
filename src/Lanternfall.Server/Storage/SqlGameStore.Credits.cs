namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    public Task<bool> RecordCreditAsync(string uid, long amount, string reason, string key, long now, CancellationToken ct) =>
        WriteAsync(db => RecordCreditWithinAsync(db, uid, amount, reason, key, now), ct);

    /// <summary>
    /// Notes coins the server owes a player for an event it saw. The key names the event, so a second record of
    /// the same event changes nothing; false then, and for a player who does not exist.
    /// </summary>
    protected static async Task<bool> RecordCreditWithinAsync(Db db, string uid, long amount, string reason, string key, long now) =>
        amount > 0 && await db.ExecuteAsync("""
            INSERT INTO pending_credits (user_id, credit_key, reason, amount, remaining, created_at)
            SELECT id, @k, @r, @a, @a, @now FROM users WHERE id = @u
            ON CONFLICT (user_id, credit_key) DO NOTHING
            """, ("@u", uid), ("@k", key), ("@r", reason), ("@a", amount), ("@now", now)) == 1;

    public Task<long> PendingCreditAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT COALESCE(SUM(remaining), 0) FROM pending_credits WHERE user_id = @u AND remaining > 0", ("@u", uid)) ?? 0, ct);

    /// <summary>What a payment would pay, as read: the balance, the owed credits it takes from, the round coins.</summary>
    private sealed record Payment(long Coins, long Highscore, List<(string Key, long Take, string Reason)> Credits, (long Coins, long DueUs) Round)
    {
        public long Paid { get; } = Credits.Sum(c => c.Take) + Round.Coins;
    }

    private sealed record Payer(long Coins, long Highscore, bool Owed, long? DueUs);

    private static async Task<Payment?> PlanPaymentAsync(Db db, string uid, long asked, CoinAllowance rule, long now)
    {
        var payer = await db.FirstAsync("""
            SELECT coins, highscore,
                EXISTS (SELECT 1 FROM pending_credits WHERE user_id = @u AND remaining > 0),
                (SELECT due_at_us FROM round_coin_allowances WHERE user_id = @u)
            FROM users WHERE id = @u
            """, r => new Payer(Db.L(r, 0), Db.L(r, 1), Db.L(r, 2) != 0, Db.NL(r, 3)), ("@u", uid));
        if (payer is null)
            return null;
        var credits = new List<(string Key, long Take, string Reason)>();
        var left = asked;
        if (left > 0 && payer.Owed)
        {
            var open = await db.QueryAsync("""
                SELECT credit_key, remaining, reason FROM pending_credits WHERE user_id = @u AND remaining > 0
                ORDER BY created_at, credit_key
                """, r => (Key: Db.S(r, 0), Remaining: Db.L(r, 1), Reason: Db.S(r, 2)), ("@u", uid));
            foreach (var credit in open)
            {
                if (left == 0) break;
                var take = Math.Min(left, credit.Remaining);
                credits.Add((credit.Key, take, credit.Reason));
                left -= take;
            }
        }
        return new Payment(payer.Coins, payer.Highscore, credits, left > 0 ? RoundCoins(payer.DueUs ?? 0, left, rule, now) : default);
    }

    public Task<CoinResult> PayCoinsAsync(string uid, long asked, string reason, CoinAllowance rule, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var plan = await PlanPaymentAsync(db, uid, asked, rule, now);
        // Paying nothing needs no lock: nothing is written, and a credit recorded meanwhile stays owed for the next
        // call. Paying takes the player's lock first and decides again on what the lock then holds still.
        if (plan is { Paid: > 0 } && await LockPlayerAsync(db, uid))
            plan = await PlanPaymentAsync(db, uid, asked, rule, now);
        if (plan is null)
            return CoinResult.NoUser;
        var (credits, round, paid) = (plan.Credits, plan.Round, plan.Paid);
        if (paid == 0)
            return new CoinResult(CoinOutcome.Done, plan.Coins, plan.Highscore);
        // Decided before anything is written, so a refused payment leaves every credit owed and the allowance whole.
        if (plan.Coins > MaxBalance - paid)
            return new CoinResult(CoinOutcome.WouldOverflow, plan.Coins, plan.Highscore);
        foreach (var (key, take, _) in credits)
            await db.ExecuteAsync("UPDATE pending_credits SET remaining = remaining - @t WHERE user_id = @u AND credit_key = @k",
                ("@t", take), ("@u", uid), ("@k", key));
        if (round.Coins > 0)
            await db.ExecuteAsync("""
                INSERT INTO round_coin_allowances (user_id, due_at_us) VALUES (@u, @d)
                ON CONFLICT (user_id) DO UPDATE SET due_at_us = excluded.due_at_us
                """, ("@u", uid), ("@d", round.DueUs));
        var row = await db.FirstAsync("""
            UPDATE users SET coins = coins + @a WHERE id = @id AND coins <= @max - @a RETURNING coins, highscore
            """, r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@a", paid), ("@id", uid), ("@max", MaxBalance));
        if (row is null)
        {
            db.Rollback(); // the balance moved under the lock: nothing is kept, the credits stay owed
            return new CoinResult(CoinOutcome.WouldOverflow, plan.Coins, plan.Highscore);
        }
        var balance = plan.Coins;
        foreach (var (_, take, why) in credits)
        {
            balance += take;
            await InsertLedgerAsync(db, uid, take, why, balance, now);
        }
        if (round.Coins > 0)
            await InsertLedgerAsync(db, uid, round.Coins, reason, balance + round.Coins, now);
        return new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }, ct);

    /// <summary>
    /// Round coins come from an allowance that holds one round's worth and fills again over the shortest round
    /// (a rate limit on coins rather than calls): how many of <paramref name="wanted"/> it covers, and when it is
    /// whole again after paying them.
    /// </summary>
    private static (long Coins, long DueUs) RoundCoins(long dueUs, long wanted, CoinAllowance rule, long now)
    {
        if (rule.Coins <= 0 || rule.PeriodMs <= 0)
            return default;
        var nowUs = now * 1000;
        var periodUs = rule.PeriodMs * 1000;
        // Never emptier than empty, even when the clock was set back since.
        var start = Math.Clamp(dueUs, nowUs, nowUs + periodUs);
        var budgetUs = nowUs + periodUs - start;
        var covered = budgetUs <= 0 ? 0 : Math.Min(wanted, (long)((Int128)budgetUs * rule.Coins / periodUs));
        if (covered == 0)
            return default;
        var cost = (long)((Int128)covered * periodUs / rule.Coins); // rounded down: a microsecond, never a coin
        return (covered, start + cost);
    }
}
