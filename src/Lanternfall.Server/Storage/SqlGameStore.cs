namespace Lanternfall.Server.Storage;

/// <summary>
/// The storage logic, written once in the SQL that SQLite and PostgreSQL share (RETURNING, ON CONFLICT).
/// Subclasses own the connections, the transaction discipline and the few words of DDL that differ.
/// </summary>
internal abstract partial class SqlGameStore : IGameStore
{
    protected const long MaxBalance = int.MaxValue; // the client reads balances as 32-bit integers

    /// <summary>The auto-numbered primary key column of this dialect.</summary>
    protected abstract string AutoIdColumn { get; }

    public abstract Task<T> ReadAsync<T>(Func<Db, Task<T>> work, CancellationToken ct);

    /// <summary>Runs one transaction; committed unless the work asked for a rollback or threw.</summary>
    public abstract Task<T> WriteAsync<T>(Func<Db, Task<T>> work, CancellationToken ct);

    /// <summary>Holds the player's row until the unit ends, so that writes about one player run one after the other.</summary>
    protected abstract Task LockPlayerAsync(Db db, string uid);

    /// <summary>Keeps two instances that start together from upgrading the schema at once.</summary>
    protected virtual Task LockForMigrationAsync(Db db) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public Task MigrateAsync(CancellationToken ct) => WriteAsync(async db =>
    {
        await LockForMigrationAsync(db);
        await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
        // Every script not applied yet: versions are handed out to parallel work, so a lower one can land after a higher.
        var applied = (await db.QueryAsync("SELECT version FROM schema_version", r => Db.L(r, 0))).ToHashSet();
        foreach (var (version, sql) in Migrations.Scripts.Where(s => !applied.Contains(s.Version)).OrderBy(s => s.Version))
        {
            await db.ExecuteAsync(sql.Replace("{ID}", AutoIdColumn, StringComparison.Ordinal));
            await db.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)",
                ("@v", (long)version), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        return true;
    }, ct);

    public Task<IReadOnlyDictionary<string, long>> GetEconomyAsync(CancellationToken ct) => ReadAsync(async db =>
    {
        var rows = await db.QueryAsync("SELECT key, value FROM economy", r => (Db.S(r, 0), Db.L(r, 1)));
        return (IReadOnlyDictionary<string, long>)rows.ToDictionary(r => r.Item1, r => r.Item2);
    }, ct);

    public Task SetEconomyAsync(string key, long value, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("INSERT INTO economy (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value)), ct);

    public Task SavePushTokenAsync(string uid, string token, int keep, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        await db.ExecuteAsync("""
            INSERT INTO push_tokens (user_id, token, updated_at) VALUES (@u, @t, @now)
            ON CONFLICT (user_id, token) DO UPDATE SET updated_at = excluded.updated_at
            """, ("@u", uid), ("@t", token), ("@now", now));
        // A player has a few devices; older tokens are stale registrations.
        return await db.ExecuteAsync("""
            DELETE FROM push_tokens WHERE user_id = @u AND token NOT IN
                (SELECT token FROM push_tokens WHERE user_id = @u ORDER BY updated_at DESC, token LIMIT @k)
            """, ("@u", uid), ("@k", (long)keep));
    }, ct);

    public Task<IReadOnlyList<string>> PushTokensAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<string>)await db.QueryAsync("SELECT token FROM push_tokens WHERE user_id = @u ORDER BY updated_at DESC, token",
            r => Db.S(r, 0), ("@u", uid)), ct);

    public Task<bool> SetFacebookFingerprintAsync(string uid, string fingerprint, long now, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("UPDATE users SET facebook_fingerprint = @f, facebook_at = @now WHERE id = @u",
            ("@f", fingerprint), ("@now", now), ("@u", uid)) == 1, ct);

    public Task CountUpdateReportAsync(long now, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("""
            INSERT INTO update_counter (id, reports, last_at) VALUES (1, 1, @now)
            ON CONFLICT (id) DO UPDATE SET reports = update_counter.reports + 1, last_at = excluded.last_at
            """, ("@now", now)), ct);

    public Task<long> UpdateReportCountAsync(CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT reports FROM update_counter WHERE id = 1") ?? 0, ct);

    public Task<IReadOnlyList<PlayerSummary>> ListPlayersAsync(int limit, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<PlayerSummary>)await db.QueryAsync("""
            SELECT id, display_name, coins, highscore, games_completed, created_at FROM users
            ORDER BY created_at DESC, id LIMIT @n
            """, r => new PlayerSummary(Db.S(r, 0), Db.S(r, 1), Db.L(r, 2), Db.L(r, 3), Db.L(r, 4), Db.L(r, 5)),
            ("@n", (long)limit)), ct);
}
