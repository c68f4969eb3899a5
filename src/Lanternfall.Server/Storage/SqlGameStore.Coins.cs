/*
 * Adds and spends coins on the users row and writes a matching coin_ledger entry in the same unit
 * of work. The public methods open that unit through WriteAsync, while the Within methods take an
 * open Db so that other operations can move coins inside their own unit. High scores and the login
 * streak live on the same users row. The daily reward does not touch the balance here: it is
 * recorded as a pending credit.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    public Task<CoinResult> AddCoinsAsync(string uid, long amount, string reason, long now, CancellationToken ct) =>
        WriteAsync(db => AddWithinAsync(db, uid, amount, reason, now), ct);

    public Task<CoinResult> SpendCoinsAsync(string uid, long amount, string reason, long now, CancellationToken ct) =>
        WriteAsync(db => SpendWithinAsync(db, uid, amount, reason, now), ct);

    /// <summary>One conditional UPDATE decides the change, so concurrent calls can neither lose nor double it.</summary>
    protected static async Task<CoinResult> AddWithinAsync(Db db, string uid, long amount, string reason, long now)
    {
        // The limit is compared as max - a, so no sum beyond it is ever formed: with a limit of
        // 1000 and an amount of 300, a balance of 700 passes and 701 is refused.
        var row = await db.FirstAsync("""
            UPDATE users SET coins = coins + @a WHERE id = @id AND coins <= @max - @a RETURNING coins, highscore
            """, r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@a", amount), ("@id", uid), ("@max", MaxBalance));
        if (row is null)
            return await RefusedAsync(db, uid, CoinOutcome.WouldOverflow);
        await InsertLedgerAsync(db, uid, amount, reason, row[0], now);
        return new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }

    protected static async Task<CoinResult> SpendWithinAsync(Db db, string uid, long amount, string reason, long now)
    {
        // Spending the whole balance is allowed and leaves zero. The check and the subtraction
        // share one statement, so two racing spends cannot both use the same coins.
        var row = await db.FirstAsync("""
            UPDATE users SET coins = coins - @a, coins_spent = coins_spent + @a
            WHERE id = @id AND coins >= @a RETURNING coins, highscore
            """, r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@a", amount), ("@id", uid));
        if (row is null)
            return await RefusedAsync(db, uid, CoinOutcome.Insufficient);
        // Spends are stored as negative amounts; CountSpendsAsync and LedgerSumAsync depend on
        // that sign.
        await InsertLedgerAsync(db, uid, -amount, reason, row[0], now);
        return new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }

    /// <summary>
    /// An UPDATE without a row means either a missing player or a failed balance condition. This
    /// second read tells them apart and reports the unchanged balance for the latter.
    /// </summary>
    private static async Task<CoinResult> RefusedAsync(Db db, string uid, CoinOutcome why)
    {
        var row = await db.FirstAsync("SELECT coins, highscore FROM users WHERE id = @id",
            r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@id", uid));
        return row is null ? CoinResult.NoUser : new CoinResult(why, row[0], row[1]);
    }

    /// <summary>
    /// balanceAfter is the balance once this entry is applied, so a caller that writes several
    /// entries for one payment passes a running total.
    /// </summary>
    protected static Task<int> InsertLedgerAsync(Db db, string uid, long amount, string reason, long balanceAfter, long now) =>
        db.ExecuteAsync("""
            INSERT INTO coin_ledger (user_id, amount, reason, balance_after, at) VALUES (@u, @a, @r, @b, @now)
            """, ("@u", uid), ("@a", amount), ("@r", reason), ("@b", balanceAfter), ("@now", now));

    /// <summary>
    /// Because spends are negative, "at least minAmount" turns into amount &lt;= -min: with a
    /// minimum of 50, entries of -50 and -80 count and -49 does not.
    /// </summary>
    public Task<long> CountSpendsAsync(string uid, string reason, long minAmount, long since, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("""
            SELECT COUNT(*) FROM coin_ledger WHERE user_id = @u AND reason = @r AND amount <= -@min AND at >= @since
            """, ("@u", uid), ("@r", reason), ("@min", minAmount), ("@since", since)) ?? 0, ct);

    public Task<long> LedgerSumAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM coin_ledger WHERE user_id = @u", ("@u", uid)) ?? 0, ct);

    /// <summary>
    /// Counts a completed game whatever its score and returns the best score after it, or null for
    /// an unknown player. A first score sets highscore_at even when it is 0, which is what lets the
    /// player into TopHighscoresAsync.
    /// </summary>
    public Task<long?> SubmitHighscoreAsync(string uid, long score, long now, CancellationToken ct) => WriteAsync(db =>
        // Every SET sees the old row, so the time moves only with a better score: ties rank by who got there first.
        db.LongAsync("""
            UPDATE users SET games_completed = games_completed + 1,
                highscore_at = CASE WHEN highscore_at IS NULL OR @s > highscore THEN @now ELSE highscore_at END,
                highscore = CASE WHEN @s > highscore THEN @s ELSE highscore END
            WHERE id = @id RETURNING highscore
            """, ("@s", score), ("@now", now), ("@id", uid)), ct);

    public Task<IReadOnlyList<ScoreRow>> TopHighscoresAsync(int count, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<ScoreRow>)await db.QueryAsync("""
            SELECT display_name, photo_url, highscore FROM users WHERE highscore_at IS NOT NULL
            ORDER BY highscore DESC, highscore_at, id LIMIT @n
            """, r => new ScoreRow(Db.S(r, 0), Db.S(r, 1), Db.L(r, 2)), ("@n", (long)count)), ct);

    /// <summary>
    /// Days are consecutive numbers: after a last login on day 10, day 11 extends the streak and
    /// day 12 restarts it at 1. The result is 0 when the day was already counted or the player does
    /// not exist.
    /// </summary>
    public Task<long> CheckDailyAsync(string uid, long today, IReadOnlyList<int> rewards, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        // The condition on last_login_day makes the first check of a day the only one that counts, even when racing.
        var streak = await db.LongAsync("""
            UPDATE users SET login_streak = CASE WHEN last_login_day = @today - 1 THEN login_streak + 1 ELSE 1 END,
                last_login_day = @today
            WHERE id = @id AND (last_login_day IS NULL OR last_login_day < @today) RETURNING login_streak
            """, ("@today", today), ("@id", uid)) ?? 0;
        // Rewards repeat in a cycle: with 7 of them, streak 7 takes index 6 and streak 8 takes
        // index 0 again. A streak of 0 must be kept out, as it would give index -1.
        if (streak > 0 && rewards.Count > 0)
            await RecordCreditWithinAsync(db, uid, rewards[(int)((streak - 1) % rewards.Count)], "daily reward",
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"daily:{today}"), now);
        return streak;
    }, ct);
}
