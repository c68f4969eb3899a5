/*
 * Keeps the player accounts: creating and reading users, changing their profile, and the refresh
 * tokens that keep a sign-in alive. Reads go through ReadAsync and changes through WriteAsync,
 * which runs its delegate as one transaction and may run it again after a deadlock, so a delegate
 * should change nothing but the database. Refresh tokens are stored by hash and form families: a
 * sign-in starts one, each rotation spends a token and adds its successor, and revoking any member
 * ends the family.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>
    /// The order is a contract with MapUserAt, which reads by position, and the PostgreSQL profile
    /// statement expects its two arrays right after these nine, at columns 9 and 10. The names are
    /// unqualified, so joining another table with an id column in the same FROM would make them
    /// ambiguous.
    /// </summary>
    private protected const string UserColumns = "id, display_name, photo_url, coins, highscore, coins_spent, games_completed, login_streak, created_at";

    private static UserRecord MapUser(System.Data.Common.DbDataReader r) => MapUserAt(r, 0);

    /// <summary>Reads the columns of <see cref="UserColumns"/> starting at column <paramref name="o"/>.</summary>
    private protected static UserRecord MapUserAt(System.Data.Common.DbDataReader r, int o) => new(
        Db.S(r, o), Db.S(r, o + 1), Db.S(r, o + 2), Db.L(r, o + 3), Db.L(r, o + 4), Db.L(r, o + 5), Db.L(r, o + 6), Db.L(r, o + 7), Db.L(r, o + 8));

    /// <summary>
    /// Returns false when the email is taken. Only that conflict is absorbed: a duplicate id still
    /// fails on the primary key, and a negative starting balance on the table's CHECK.
    /// </summary>
    public Task<bool> CreateUserAsync(NewUser u, CancellationToken ct) => WriteAsync(async db =>
    {
        var inserted = await db.ExecuteAsync("""
            INSERT INTO users (id, email, display_name, password_algorithm, password_iterations, password_salt, password_hash, coins, created_at)
            VALUES (@id, @email, @name, @alg, @iter, @salt, @hash, @coins, @now)
            ON CONFLICT (email) DO NOTHING
            """, ("@id", u.Id), ("@email", u.Email), ("@name", u.DisplayName), ("@alg", u.PasswordAlgorithm),
            ("@iter", (long)u.PasswordIterations), ("@salt", u.PasswordSalt), ("@hash", u.PasswordHash),
            ("@coins", u.StartingCoins), ("@now", u.CreatedAt));
        if (inserted == 0)
            return false;
        // The starting balance is a change like any other, so the ledger always sums to the balance.
        await InsertLedgerAsync(db, u.Id, u.StartingCoins, "starting balance", u.StartingCoins, u.CreatedAt);
        return true;
    }, ct);

    public Task<UserCredentials?> FindCredentialsAsync(string email, CancellationToken ct) => ReadAsync(db =>
        db.FirstAsync("""
            SELECT id, password_algorithm, password_iterations, password_salt, password_hash FROM users WHERE email = @e
            """, r => new UserCredentials(Db.S(r, 0), Db.S(r, 1), (int)Db.L(r, 2), Db.S(r, 3), Db.S(r, 4)), ("@e", email)), ct);

    public Task<string?> FindUserIdByEmailAsync(string email, CancellationToken ct) => ReadAsync(db =>
        db.TextAsync("SELECT id FROM users WHERE email = @e", ("@e", email)), ct);

    public Task<UserRecord?> GetUserAsync(string uid, CancellationToken ct) => ReadAsync(db =>
        db.FirstAsync($"SELECT {UserColumns} FROM users WHERE id = @id", MapUser, ("@id", uid)), ct);

    /// <summary>
    /// A null argument leaves its column as it is, while an empty string is stored as a value. The
    /// result tells whether the user exists, even when there is nothing to change.
    /// </summary>
    public Task<bool> UpdateProfileAsync(string uid, string? displayName, string? photoUrl, CancellationToken ct) => WriteAsync(async db =>
    {
        // Only fixed column names go into the text; the values are parameters.
        var sets = new List<string>();
        if (displayName is not null) sets.Add("display_name = @name");
        if (photoUrl is not null) sets.Add("photo_url = @photo");
        if (sets.Count == 0)
            return await db.LongAsync("SELECT 1 FROM users WHERE id = @id", ("@id", uid)) is not null;
        var sql = $"UPDATE users SET {string.Join(", ", sets)} WHERE id = @id";
        var parameters = new List<(string, object?)> { ("@id", uid) };
        // These conditions must match those that built the SET list, since a placeholder without a
        // value makes PositionalSql throw.
        if (displayName is not null) parameters.Add(("@name", displayName));
        if (photoUrl is not null) parameters.Add(("@photo", photoUrl));
        return await db.ExecuteAsync(sql, [.. parameters]) == 1;
    }, ct);

    /// <summary>
    /// Starts a family: its first token carries the same time as its creation and as the family's
    /// start, which later rotations copy.
    /// </summary>
    public Task StoreRefreshTokenAsync(string tokenHash, string uid, string family, long now, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("""
            INSERT INTO refresh_tokens (token_hash, user_id, family, created_at, family_started_at) VALUES (@h, @u, @f, @now, @now)
            """, ("@h", tokenHash), ("@u", uid), ("@f", family), ("@now", now)), ct);

    /// <summary>
    /// Trades a live token for a new one in the same family. Unknown means no such token or a
    /// sign-in past its lifetime; Reused means a spent token came back and its family was ended.
    /// </summary>
    public Task<RefreshResult> RotateRefreshTokenAsync(string oldHash, string newHash, long now, RefreshPolicy policy, CancellationToken ct) => WriteAsync(async db =>
    {
        // Read before the pruning, which may delete this very row; the family is then still known
        // here and can be ended. A row without a family start counts from its own creation.
        var row = await db.FirstAsync("""
            SELECT user_id, family, revoked_at, replaced_by, COALESCE(family_started_at, created_at) FROM refresh_tokens WHERE token_hash = @h
            """, r => new { User = Db.S(r, 0), Family = Db.S(r, 1), SpentAt = Db.NL(r, 2), ReplacedBy = r.IsDBNull(3) ? null : Db.S(r, 3), Started = Db.L(r, 4) },
            ("@h", oldHash));
        if (row is null)
            return new RefreshResult(RefreshOutcome.Unknown, null);
        await PruneRefreshTokensAsync(db, now, policy);
        // Age runs from the family's start, so rotating doesn't extend it: with a lifetime of
        // 1000, a sign-in begun at 0 and rotated at 900 is still refused at 1001.
        if (now - row.Started > policy.LifetimeMs)
            return new RefreshResult(RefreshOutcome.Unknown, null); // the sign-in is too old: sign in again
        // Call only once the token it succeeds has been spent or retired in this transaction, so
        // the family doesn't gain a second live token.
        async Task<RefreshResult> IssueAsync()
        {
            await db.ExecuteAsync("""
                INSERT INTO refresh_tokens (token_hash, user_id, family, created_at, family_started_at) VALUES (@h, @u, @f, @now, @s)
                """, ("@h", newHash), ("@u", row.User), ("@f", row.Family), ("@now", now), ("@s", row.Started));
            return new RefreshResult(RefreshOutcome.Rotated, row.User);
        }
        // The revoked_at condition makes spending a one-time step: of two calls with the same
        // token, one changes the row and the other gets 0.
        var spent = await db.ExecuteAsync("""
            UPDATE refresh_tokens SET revoked_at = @now, replaced_by = @n WHERE token_hash = @h AND revoked_at IS NULL
            """, ("@now", now), ("@n", newHash), ("@h", oldHash));
        if (spent == 1)
            return await IssueAsync();
        // A spent token came back. Soon after its rotation, with the replacement never used, it is a client whose
        // reply was lost: the undelivered replacement is retired and the client gets another.
        if (row.ReplacedBy is { } replacement && row.SpentAt is { } spentAt && now - spentAt <= policy.RetryGraceMs
            && await db.ExecuteAsync("UPDATE refresh_tokens SET revoked_at = @now WHERE token_hash = @r AND revoked_at IS NULL",
                ("@now", now), ("@r", replacement)) == 1)
        {
            // Points the old token at the newest replacement, so another lost reply can be handled
            // the same way. Its revoked_at stays, so the grace counts from the first rotation:
            // spent at 1000 with a grace of 500, a retry at 1400 passes and one at 1600 doesn't.
            await db.ExecuteAsync("UPDATE refresh_tokens SET replaced_by = @n WHERE token_hash = @h", ("@n", newHash), ("@h", oldHash));
            return await IssueAsync();
        }
        // Otherwise someone holds a copy. End the whole sign-in chain.
        await db.ExecuteAsync("UPDATE refresh_tokens SET revoked_at = @now WHERE family = @f AND revoked_at IS NULL",
            ("@now", now), ("@f", row.Family));
        // Returned rather than thrown, because an exception would roll back the revocation just
        // made.
        return new RefreshResult(RefreshOutcome.Reused, row.User);
    }, ct);

    /// <summary>
    /// Spent and revoked rows are kept a while, so that a copy coming back is still recognised and ends its chain,
    /// then dropped, a few per refresh; so are whole sign-ins past their lifetime.
    /// </summary>
    private static Task<int> PruneRefreshTokensAsync(Db db, long now, RefreshPolicy policy) => db.ExecuteAsync("""
        DELETE FROM refresh_tokens WHERE token_hash IN (SELECT token_hash FROM refresh_tokens
            WHERE (revoked_at IS NOT NULL AND revoked_at < @spent) OR family_started_at < @old LIMIT 50)
        """, ("@spent", now - policy.KeepSpentMs), ("@old", now - policy.LifetimeMs));

    /// <summary>
    /// Counts spent and revoked rows too, until they are pruned.
    /// </summary>
    public Task<long> RefreshTokenRowsAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT COUNT(*) FROM refresh_tokens WHERE user_id = @u", ("@u", uid)) ?? 0, ct);

    /// <summary>
    /// Ends the whole family, so a spent token works here as well as the live one. True means the
    /// hash was known, even if nothing was left to revoke.
    /// </summary>
    public Task<bool> RevokeRefreshTokenAsync(string tokenHash, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var family = await db.TextAsync("SELECT family FROM refresh_tokens WHERE token_hash = @h", ("@h", tokenHash));
        if (family is null)
            return false;
        await db.ExecuteAsync("UPDATE refresh_tokens SET revoked_at = @now WHERE family = @f AND revoked_at IS NULL",
            ("@now", now), ("@f", family));
        return true;
    }, ct);
}
