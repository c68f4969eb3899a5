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

    public Task<CoinResult> PayCoinsAsync(string uid, long asked, string reason, CoinAllowance rule, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        // The no-op update takes the player's row lock first, so payments for one player queue on PostgreSQL too.
        var user = await db.FirstAsync("UPDATE users SET coins = coins WHERE id = @u RETURNING coins, highscore",
            r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@u", uid));
        if (user is null)
            return CoinResult.NoUser;
        var parts = new List<(long Amount, string Reason)>();
        var left = asked;
        if (left > 0)
        {
            var open = await db.QueryAsync("""
                SELECT credit_key, remaining, reason FROM pending_credits WHERE user_id = @u AND remaining > 0
                ORDER BY created_at, credit_key
                """, r => (Key: Db.S(r, 0), Remaining: Db.L(r, 1), Reason: Db.S(r, 2)), ("@u", uid));
            foreach (var credit in open)
            {
                if (left == 0) break;
                var take = Math.Min(left, credit.Remaining);
                await db.ExecuteAsync("UPDATE pending_credits SET remaining = remaining - @t WHERE user_id = @u AND credit_key = @k",
                    ("@t", take), ("@u", uid), ("@k", credit.Key));
                parts.Add((take, credit.Reason));
                left -= take;
            }
        }
        if (left > 0 && await TakeRoundCoinsAsync(db, uid, left, rule, now) is > 0 and var roundCoins)
            parts.Add((roundCoins, reason));
        var paid = parts.Sum(p => p.Amount);
        if (paid == 0)
            return new CoinResult(CoinOutcome.Done, user[0], user[1]);
        var row = await db.FirstAsync("""
            UPDATE users SET coins = coins + @a WHERE id = @id AND coins <= @max - @a RETURNING coins, highscore
            """, r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@a", paid), ("@id", uid), ("@max", MaxBalance));
        if (row is null)
        {
            db.Rollback(); // the credits stay owed
            return new CoinResult(CoinOutcome.WouldOverflow, user[0], user[1]);
        }
        var balance = user[0];
        foreach (var (amount, why) in parts)
        {
            balance += amount;
            await InsertLedgerAsync(db, uid, amount, why, balance, now);
        }
        return new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }, ct);

    /// <summary>
    /// Round coins come from an allowance that holds one round's worth and fills again over the shortest round
    /// (a rate limit on coins rather than calls); the answer is how many of <paramref name="wanted"/> it covers.
    /// </summary>
    private static async Task<long> TakeRoundCoinsAsync(Db db, string uid, long wanted, CoinAllowance rule, long now)
    {
        if (rule.Coins <= 0 || rule.PeriodMs <= 0)
            return 0;
        var nowUs = now * 1000;
        var periodUs = rule.PeriodMs * 1000;
        var due = await db.LongAsync("SELECT due_at_us FROM round_coin_allowances WHERE user_id = @u", ("@u", uid)) ?? 0;
        // Never emptier than empty, even when the clock was set back since.
        var start = Math.Clamp(due, nowUs, nowUs + periodUs);
        var budgetUs = nowUs + periodUs - start;
        var covered = budgetUs <= 0 ? 0 : Math.Min(wanted, (long)((Int128)budgetUs * rule.Coins / periodUs));
        if (covered == 0)
            return 0;
        var cost = (long)((Int128)covered * periodUs / rule.Coins); // rounded down: a microsecond, never a coin
        await db.ExecuteAsync("""
            INSERT INTO round_coin_allowances (user_id, due_at_us) VALUES (@u, @d)
            ON CONFLICT (user_id) DO UPDATE SET due_at_us = excluded.due_at_us
            """, ("@u", uid), ("@d", start + cost));
        return covered;
    }
}
