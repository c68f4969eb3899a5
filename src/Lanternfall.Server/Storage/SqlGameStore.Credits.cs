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

    /// <summary>
    /// What a payment would pay, as read: the balance, the owed credits it takes from, the round coins, and the
    /// allowance's state they were decided on (null: the player has none yet).
    /// </summary>
    private sealed record Payment(long Coins, long Highscore, List<(string Key, long Take, string Reason)> Credits, (long Coins, long DueUs) Round, long? DueUs)
    {
        public long Paid { get; } = Credits.Sum(c => c.Take) + Round.Coins;
    }

    /// <summary>
    /// Reads all a payment is decided on in one statement: the player, the round allowance's state, the round amounts
    /// the studio stored, and the open credits oldest first (a row each; one row with no credit when none is open).
    /// </summary>
    private const string PayerSql = """
        SELECT u.coins, u.highscore,
            (SELECT due_at_us FROM round_coin_allowances WHERE user_id = @u),
            (SELECT value FROM economy WHERE key = @tower),
            (SELECT value FROM economy WHERE key = @complete),
            (SELECT value FROM economy WHERE key = @score),
            c.credit_key, c.remaining, c.reason
        FROM users u LEFT JOIN pending_credits c ON c.user_id = u.id AND c.remaining > 0
        WHERE u.id = @u
        ORDER BY c.created_at, c.credit_key
        """;

    private sealed record PayerRow(long Coins, long Highscore, long? DueUs, long? Tower, long? Complete, long? Score, string? Key, long Remaining, string Reason);

    private static async Task<Payment?> PlanPaymentAsync(Db db, string uid, long asked, RoundCoinTerms terms, long now)
    {
        var rows = await db.QueryAsync(PayerSql, r => r.IsDBNull(6)
                ? new PayerRow(Db.L(r, 0), Db.L(r, 1), Db.NL(r, 2), Db.NL(r, 3), Db.NL(r, 4), Db.NL(r, 5), null, 0, "")
                : new PayerRow(Db.L(r, 0), Db.L(r, 1), Db.NL(r, 2), Db.NL(r, 3), Db.NL(r, 4), Db.NL(r, 5), Db.S(r, 6), Db.L(r, 7), Db.S(r, 8)),
            ("@u", uid), ("@tower", EconomyKeys.TowerClearedAmount), ("@complete", EconomyKeys.RoundCompleteAmount), ("@score", EconomyKeys.RoundScoreAmount));
        if (rows.Count == 0)
            return null;
        var payer = rows[0];
        var credits = new List<(string Key, long Take, string Reason)>();
        var left = asked;
        foreach (var credit in rows)
        {
            if (left == 0 || credit.Key is null) break;
            var take = Math.Min(left, credit.Remaining);
            credits.Add((credit.Key, take, credit.Reason));
            left -= take;
        }
        var round = left > 0 ? RoundCoins(payer.DueUs ?? 0, left, terms.With(payer.Tower, payer.Complete, payer.Score), now) : default;
        return new Payment(payer.Coins, payer.Highscore, credits, round, payer.DueUs);
    }

    public async Task<CoinResult> PayCoinsAsync(string uid, long asked, string reason, RoundCoinTerms roundCoins, long now, CancellationToken ct)
    {
        // Most calls are owed nothing: that is decided on a reader beside the other reads, not in the writer's line
        // (SQLite) or a transaction (PostgreSQL). Nothing is written then, and a credit recorded meanwhile stays owed
        // for the next call.
        var seen = await ReadAsync(db => PlanPaymentAsync(db, uid, asked, roundCoins, now), ct);
        if (seen is null)
            return CoinResult.NoUser;
        if (seen.Paid == 0)
            return new CoinResult(CoinOutcome.Done, seen.Coins, seen.Highscore);
        // Round coins alone, as most payments are: paid as read, if nothing they were decided on has changed since.
        if (seen is { Credits.Count: 0, Round.Coins: > 0, DueUs: { } seenDue }
            && await PayRoundCoinsAsSeenAsync(uid, seen.Round.Coins, reason, seenDue, seen.Round.DueUs, now, ct) is { } paidAsSeen)
            return paidAsSeen;
        return await WriteAsync(db => PayWithinAsync(db, uid, asked, reason, roundCoins, now), ct);
    }

    /// <summary>Takes the player's lock, then decides again on what the lock holds still, and pays.</summary>
    private async Task<CoinResult> PayWithinAsync(Db db, string uid, long asked, string reason, RoundCoinTerms roundCoins, long now)
    {
        await LockPlayerAsync(db, uid);
        var plan = await PlanPaymentAsync(db, uid, asked, roundCoins, now);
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
    }

    /// <summary>
    /// In a unit of its own, under the player's lock: pays <paramref name="coins"/> round coins decided on an allowance
    /// due at <paramref name="seenDueUs"/>, moving it to <paramref name="dueUs"/>, when it is still due there, no credit
    /// is owed and the balance has room; otherwise changes nothing and answers null, and the payment is decided again.
    /// A dialect that changes several tables in one statement does it in one round trip; the others always decide again.
    /// </summary>
    protected internal virtual Task<CoinResult?> PayRoundCoinsAsSeenAsync(string uid, long coins, string reason, long seenDueUs, long dueUs, long now, CancellationToken ct) =>
        Task.FromResult<CoinResult?>(null);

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
