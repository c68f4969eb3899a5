namespace Lanternfall.Server.Storage;

internal sealed partial class PostgresGameStore
{
    /// <summary>
    /// The allowance, the balance and the ledger in one statement instead of a read and three writes. Each part
    /// runs only when the one before it did: the allowance moves only from the state the payment was decided on,
    /// with no credit owed and room in the balance (which the player's lock holds still), so when it does not
    /// move nothing is changed.
    /// </summary>
    private const string PayRoundCoinsSql = """
        WITH allowance AS (
            UPDATE round_coin_allowances SET due_at_us = @d
            WHERE user_id = @u AND due_at_us = @seen
                AND NOT EXISTS (SELECT 1 FROM pending_credits WHERE user_id = @u AND remaining > 0)
                AND EXISTS (SELECT 1 FROM users WHERE id = @u AND coins <= @max - @a)
            RETURNING user_id),
        paid AS (
            UPDATE users SET coins = coins + @a WHERE id = @u AND coins <= @max - @a AND EXISTS (SELECT 1 FROM allowance)
            RETURNING coins, highscore),
        ledger AS (
            INSERT INTO coin_ledger (user_id, amount, reason, balance_after, at) SELECT @u, @a, @r, coins, @now FROM paid)
        SELECT coins, highscore FROM paid
        """;

    protected internal override async Task<CoinResult?> PayRoundCoinsAsSeenAsync(Db db, string uid, long coins, string reason, long seenDueUs, long dueUs, long now)
    {
        var row = await db.FirstAsync(PayRoundCoinsSql, r => new long[] { Db.L(r, 0), Db.L(r, 1) },
            ("@u", uid), ("@a", coins), ("@r", reason), ("@seen", seenDueUs), ("@d", dueUs), ("@max", MaxBalance), ("@now", now));
        return row is null ? null : new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }
}
