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
        var row = await db.FirstAsync("""
            UPDATE users SET coins = coins - @a, coins_spent = coins_spent + @a
            WHERE id = @id AND coins >= @a RETURNING coins, highscore
            """, r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@a", amount), ("@id", uid));
        if (row is null)
            return await RefusedAsync(db, uid, CoinOutcome.Insufficient);
        await InsertLedgerAsync(db, uid, -amount, reason, row[0], now);
        return new CoinResult(CoinOutcome.Done, row[0], row[1]);
    }

    private static async Task<CoinResult> RefusedAsync(Db db, string uid, CoinOutcome why)
    {
        var row = await db.FirstAsync("SELECT coins, highscore FROM users WHERE id = @id",
            r => new long[] { Db.L(r, 0), Db.L(r, 1) }, ("@id", uid));
        return row is null ? CoinResult.NoUser : new CoinResult(why, row[0], row[1]);
    }

    protected static Task<int> InsertLedgerAsync(Db db, string uid, long amount, string reason, long balanceAfter, long now) =>
        db.ExecuteAsync("""
            INSERT INTO coin_ledger (user_id, amount, reason, balance_after, at) VALUES (@u, @a, @r, @b, @now)
            """, ("@u", uid), ("@a", amount), ("@r", reason), ("@b", balanceAfter), ("@now", now));

    public Task<long> LedgerSumAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM coin_ledger WHERE user_id = @u", ("@u", uid)) ?? 0, ct);

    public Task<UserProfile?> GetProfileAsync(string uid, int listLimit, CancellationToken ct) => ReadAsync(async db =>
    {
        if (!ProfileInOneStatement)
        {
            // Most players have no friend requests and many no friends: ask for a list only when there is one.
            var found = await db.FirstAsync($"""
                SELECT {UserColumns},
                    EXISTS (SELECT 1 FROM friendships WHERE user_id = @id), EXISTS (SELECT 1 FROM friend_requests WHERE to_id = @id)
                FROM users WHERE id = @id
                """, r => new { User = MapUser(r), Friends = Db.L(r, 9) == 1, Requests = Db.L(r, 10) == 1 }, ("@id", uid));
            if (found is null)
                return null;
            return new UserProfile(found.User,
                found.Friends ? await FriendsWithinAsync(db, uid, listLimit) : [],
                found.Requests ? await ReceivedWithinAsync(db, uid, listLimit) : []);
        }
        // The player, the friends and the requests in one statement (kind 0, 1, 2): one round trip.
        var rows = await db.QueryAsync($"""
            SELECT 0, id, display_name, photo_url, coins, highscore, coins_spent, games_completed, login_streak, created_at, 0 FROM users WHERE id = @u
            UNION ALL SELECT * FROM (
                SELECT 1, u.id, u.display_name, u.photo_url, 0, 0, 0, 0, 0, 0, f.at FROM friendships f JOIN users u ON u.id = f.friend_id
                WHERE f.user_id = @u ORDER BY f.at, f.friend_id LIMIT @n) friends
            UNION ALL SELECT * FROM (
                SELECT 2, u.id, u.display_name, u.photo_url, 0, 0, 0, 0, 0, 0, r.at FROM friend_requests r JOIN users u ON u.id = r.from_id
                WHERE r.to_id = @u ORDER BY r.at, r.from_id LIMIT @n) received
            """, r => (Kind: Db.L(r, 0), Row: r.GetInt64(0) == 0 ? (object)MapUserAt(r, 1) : new PersonRow(Db.S(r, 1), Db.S(r, 2), Db.S(r, 3)), At: Db.L(r, 10)),
            ("@u", uid), ("@n", (long)listLimit));
        var user = rows.Where(x => x.Kind == 0).Select(x => (UserRecord)x.Row).FirstOrDefault();
        if (user is null)
            return null;
        List<PersonRow> Part(long kind) => [.. rows.Where(x => x.Kind == kind).OrderBy(x => x.At).ThenBy(x => ((PersonRow)x.Row).Uid, StringComparer.Ordinal).Select(x => (PersonRow)x.Row)];
        return new UserProfile(user, Part(1), Part(2));
    }, ct);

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

    public Task<long> CheckDailyAsync(string uid, long today, CancellationToken ct) => WriteAsync(async db =>
        // The condition on last_login_day makes the first check of a day the only one that counts, even when racing.
        await db.LongAsync("""
            UPDATE users SET login_streak = CASE WHEN last_login_day = @today - 1 THEN login_streak + 1 ELSE 1 END,
                last_login_day = @today
            WHERE id = @id AND (last_login_day IS NULL OR last_login_day < @today) RETURNING login_streak
            """, ("@today", today), ("@id", uid)) ?? 0, ct);
}
