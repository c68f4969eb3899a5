namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IPushStore
{
    /// <summary>The name PostgreSQL instances listen on for new push messages.</summary>
    public const string PushChannel = "lanternfall_push";

    /// <summary>
    /// Messages must become visible in id order, or a reader that has seen a later id would skip an earlier one
    /// committed after it; SQLite has one writer anyway, PostgreSQL takes a lock for it.
    /// </summary>
    protected virtual Task SerializePushAsync(Db db) => Task.CompletedTask;

    /// <summary>Tells the other instances a message is there (PostgreSQL only; delivered at commit).</summary>
    protected virtual Task AnnouncePushAsync(Db db, long id) => Task.CompletedTask;

    public Task<long> AddPushMessageAsync(string audience, string title, string body, string data, long coins, long now, CancellationToken ct) =>
        WriteAsync(async db =>
        {
            await SerializePushAsync(db);
            var id = await db.LongAsync("""
                INSERT INTO push_messages (audience, title, body, data, coins, created_at) VALUES (@a, @t, @b, @d, @c, @now) RETURNING id
                """, ("@a", audience), ("@t", title), ("@b", body), ("@d", data), ("@c", coins), ("@now", now)) ?? 0;
            if (coins > 0)
            {
                // One owed credit per addressed player, keyed by the message: a second claim finds it paid.
                var key = "push:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                const string insert = """
                    INSERT INTO pending_credits (user_id, credit_key, reason, amount, remaining, created_at)
                    SELECT u.id, @k, 'notification coins', @c, @c, @now FROM users u
                    """;
                if (audience.StartsWith("user:", StringComparison.Ordinal))
                    await db.ExecuteAsync(insert + " WHERE u.id = @u ON CONFLICT (user_id, credit_key) DO NOTHING",
                        ("@k", key), ("@c", coins), ("@now", now), ("@u", audience[5..]));
                else
                    await db.ExecuteAsync(insert + " JOIN push_subscriptions s ON s.user_id = u.id AND s.topic = @topic WHERE true ON CONFLICT (user_id, credit_key) DO NOTHING",
                        ("@k", key), ("@c", coins), ("@now", now), ("@topic", audience[6..]));
            }
            await AnnouncePushAsync(db, id);
            return id;
        }, ct);

    public Task<IReadOnlyList<PushMessageRow>> PushMessagesForAsync(string uid, long afterId, int limit, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<PushMessageRow>)await db.QueryAsync("""
            SELECT id, audience, title, body, data, coins, created_at FROM push_messages
            WHERE id > @after AND (audience = @me OR audience IN (SELECT 'topic:' || topic FROM push_subscriptions WHERE user_id = @u))
            ORDER BY id LIMIT @n
            """, r => new PushMessageRow(Db.L(r, 0), Db.S(r, 1), Db.S(r, 2), Db.S(r, 3), Db.S(r, 4), Db.L(r, 5), Db.L(r, 6)),
            ("@after", afterId), ("@me", "user:" + uid), ("@u", uid), ("@n", (long)limit)), ct);

    public Task<long> LastPushMessageIdAsync(CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT COALESCE(MAX(id), 0) FROM push_messages") ?? 0, ct);

    public Task SetPushSubscriptionAsync(string uid, string topic, bool subscribed, long now, CancellationToken ct) => WriteAsync(db => subscribed
        ? db.ExecuteAsync("""
            INSERT INTO push_subscriptions (user_id, topic, updated_at) SELECT id, @t, @now FROM users WHERE id = @u
            ON CONFLICT (user_id, topic) DO UPDATE SET updated_at = excluded.updated_at
            """, ("@u", uid), ("@t", topic), ("@now", now))
        : db.ExecuteAsync("DELETE FROM push_subscriptions WHERE user_id = @u AND topic = @t", ("@u", uid), ("@t", topic)), ct);
}
