namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    public Task<long> TakeRateAsync(string key, int perMinute, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        // One upsert decides, so that instances and concurrent calls share one allowance: each use moves the key's
        // due time on by one interval, and a use is refused when that would run more than a minute ahead.
        var interval = Math.Max(1, 60_000L / Math.Max(1, perMinute));
        // A due time further ahead than the window can only come from a clock that was set back: start afresh.
        const string Base = "CASE WHEN throttles.due_at > @now AND throttles.due_at <= @now + 60000 THEN throttles.due_at ELSE @now END";
        var taken = await db.LongAsync($"""
            INSERT INTO throttles (key, due_at, failures, blocked_until, expires_at) VALUES (@k, @now + @i, 0, 0, @now + 60000)
            ON CONFLICT (key) DO UPDATE SET
                due_at = {Base} + @i,
                expires_at = {Base} + @i + 60000
            WHERE {Base} + @i - @now <= 60000
            RETURNING due_at
            """, ("@k", key), ("@now", now), ("@i", interval));
        if (taken is not null)
            return 0L;
        var due = await db.LongAsync("SELECT due_at FROM throttles WHERE key = @k", ("@k", key)) ?? now;
        return Math.Max(1, due + interval - now - 60_000);
    }, ct);

    public Task<long> BlockedUntilAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var (list, parameters) = InList("k", keys);
        return ReadAsync(async db => await db.LongAsync($"SELECT MAX(blocked_until) FROM throttles WHERE key IN ({list})", parameters) ?? 0, ct);
    }

    public Task RecordFailureAsync(string key, Func<long, long> blockFor, long now, long forgetMs, CancellationToken ct) => WriteAsync(async db =>
    {
        var failures = await db.LongAsync("""
            INSERT INTO throttles (key, due_at, failures, blocked_until, expires_at) VALUES (@k, 0, 1, 0, @exp)
            ON CONFLICT (key) DO UPDATE SET failures = throttles.failures + 1, expires_at = excluded.expires_at
            RETURNING failures
            """, ("@k", key), ("@exp", now + forgetMs)) ?? 1;
        var block = blockFor(failures);
        if (block > 0)
            await db.ExecuteAsync("UPDATE throttles SET blocked_until = @b WHERE key = @k AND blocked_until < @b", ("@k", key), ("@b", now + block));
        // Forgotten keys go a few at a time, so the table holds only what is recent.
        await db.ExecuteAsync("DELETE FROM throttles WHERE key IN (SELECT key FROM throttles WHERE expires_at < @now LIMIT 50)", ("@now", now));
        return true;
    }, ct);

    public Task ClearThrottleAsync(string key, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("DELETE FROM throttles WHERE key = @k", ("@k", key)), ct);
}
