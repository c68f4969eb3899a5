/*
 * Keeps friend requests and friendships. A request is one row with a direction; a friendship is
 * two rows, one each way, so a player's friends are found by user_id alone. BefriendAsync turns
 * requests into a friendship for both AddFriendRequestAsync and ConfirmFriendAsync, and
 * DeleteFriendAsync removes both rows again. The Within methods run on a Db that is already open,
 * and the public reads wrap them in ReadAsync.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>
    /// Each query mapped through this must select id, display name and photo in that order.
    /// </summary>
    private static PersonRow MapPerson(System.Data.Common.DbDataReader r) => new(Db.S(r, 0), Db.S(r, 1), Db.S(r, 2));

    /// <summary>
    /// Oldest friendship first, with the id settling equal times, so the limit cuts off the newest
    /// ones in a stable order.
    /// </summary>
    private const string FriendsSql = """
        SELECT u.id, u.display_name, u.photo_url FROM friendships f JOIN users u ON u.id = f.friend_id
        WHERE f.user_id = @u ORDER BY f.at, f.friend_id LIMIT @n
        """;

    private const string ReceivedSql = """
        SELECT u.id, u.display_name, u.photo_url FROM friend_requests r JOIN users u ON u.id = r.from_id
        WHERE r.to_id = @u ORDER BY r.at, r.from_id LIMIT @n
        """;

    private static Task<List<PersonRow>> FriendsWithinAsync(Db db, string uid, int limit) =>
        db.QueryAsync(FriendsSql, MapPerson, ("@u", uid), ("@n", (long)limit));

    private static Task<List<PersonRow>> ReceivedWithinAsync(Db db, string uid, int limit) =>
        db.QueryAsync(ReceivedSql, MapPerson, ("@u", uid), ("@n", (long)limit));

    public Task<IReadOnlyList<PersonRow>> FriendsAsync(string uid, int limit, CancellationToken ct) =>
        ReadAsync(async db => (IReadOnlyList<PersonRow>)await FriendsWithinAsync(db, uid, limit), ct);

    public Task<IReadOnlyList<PersonRow>> ReceivedRequestsAsync(string uid, int limit, CancellationToken ct) =>
        ReadAsync(async db => (IReadOnlyList<PersonRow>)await ReceivedWithinAsync(db, uid, limit), ct);

    /// <summary>Builds "@p0, @p1, ..." for an IN list; only these generated names enter the SQL text.</summary>
    private static (string List, (string, object?)[] Parameters) InList(string prefix, IReadOnlyList<string> values) =>
        (string.Join(", ", values.Select((_, i) => $"@{prefix}{i}")),
         [.. values.Select((v, i) => ($"@{prefix}{i}", (object?)v))]);

    public Task<IReadOnlyList<PersonRow>> FindUsersByEmailAsync(IReadOnlyList<string> emails, string excludeUid, CancellationToken ct)
    {
        // An empty list would produce "IN ()", which is not valid in PostgreSQL, so the answer is
        // given without a query.
        if (emails.Count == 0)
            return Task.FromResult<IReadOnlyList<PersonRow>>([]);
        var (list, parameters) = InList("e", emails);
        return ReadAsync(async db => (IReadOnlyList<PersonRow>)await db.QueryAsync(
            $"SELECT id, display_name, photo_url FROM users WHERE email IN ({list}) AND id <> @me ORDER BY id",
            MapPerson, [.. parameters, ("@me", excludeUid)]), ct);
    }

    /// <summary>
    /// Counts friendship rows, not list items: a friend named twice in others counts once, so a
    /// caller comparing the result with the list's length needs distinct ids.
    /// </summary>
    public Task<int> CountFriendsAmongAsync(string uid, IReadOnlyList<string> others, CancellationToken ct)
    {
        if (others.Count == 0)
            return Task.FromResult(0);
        var (list, parameters) = InList("f", others);
        return ReadAsync(async db => (int)(await db.LongAsync(
            $"SELECT COUNT(*) FROM friendships WHERE user_id = @me AND friend_id IN ({list})",
            [.. parameters, ("@me", uid)]) ?? 0), ct);
    }

    /// <summary>
    /// Requests are removed in both directions, so none is left pending between two friends. Runs
    /// in the caller's unit, which keeps the removal and the two new rows together.
    /// </summary>
    private static async Task BefriendAsync(Db db, string a, string b, long now)
    {
        await db.ExecuteAsync("DELETE FROM friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a)",
            ("@a", a), ("@b", b));
        await db.ExecuteAsync("""
            INSERT INTO friendships (user_id, friend_id, at) VALUES (@a, @b, @now), (@b, @a, @now) ON CONFLICT DO NOTHING
            """, ("@a", a), ("@b", b), ("@now", now));
    }

    /// <summary>
    /// Locks both players' rows, the lower id first so that two calls never wait on each other in a circle. Whatever
    /// is checked about the pair afterwards stays true until the unit commits: two requests between the same players
    /// run one after the other, on PostgreSQL as on SQLite's single writer.
    /// </summary>
    private static async Task<bool> LockPairAsync(Db db, string a, string b)
    {
        // Setting coins to itself changes no value but locks the row and reports 1 if the player
        // exists, so 2 means both do. The ids must differ, since one id passed twice would also
        // count 2.
        var found = 0;
        foreach (var id in string.CompareOrdinal(a, b) < 0 ? new[] { a, b } : [b, a])
            found += await db.ExecuteAsync("UPDATE users SET coins = coins WHERE id = @id", ("@id", id));
        return found == 2;
    }

    public Task<FriendOutcome> AddFriendRequestAsync(string uid, string targetUid, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        if (uid == targetUid) return FriendOutcome.Self;
        // The lock has to come before the checks below: without it, two players asking each other
        // at the same moment could each miss the other's request and leave two pending. It follows
        // the self check because LockPairAsync needs two different ids.
        if (!await LockPairAsync(db, uid, targetUid)) return FriendOutcome.NoSuchUser;
        if (await db.LongAsync("SELECT 1 FROM friendships WHERE user_id = @u AND friend_id = @t", ("@u", uid), ("@t", targetUid)) is not null)
            return FriendOutcome.AlreadyFriends;
        // Both asked each other: that is a friendship, not two pending requests.
        if (await db.LongAsync("SELECT 1 FROM friend_requests WHERE from_id = @t AND to_id = @u", ("@u", uid), ("@t", targetUid)) is not null)
        {
            // If B asked A earlier and A now asks B, no second request is stored: B's is deleted
            // and both are friends at once.
            await BefriendAsync(db, uid, targetUid, now);
            return FriendOutcome.Done;
        }
        var added = await db.ExecuteAsync("INSERT INTO friend_requests (from_id, to_id, at) VALUES (@u, @t, @now) ON CONFLICT DO NOTHING",
            ("@u", uid), ("@t", targetUid), ("@now", now));
        // No row added means the same request is already waiting.
        return added == 1 ? FriendOutcome.Done : FriendOutcome.AlreadyRequested;
    }, ct);

    /// <summary>
    /// The request must run from the requester to this player, so nobody can confirm a request they
    /// sent themselves.
    /// </summary>
    public Task<FriendOutcome> ConfirmFriendAsync(string uid, string requesterUid, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        if (await db.LongAsync("SELECT 1 FROM friend_requests WHERE from_id = @r AND to_id = @u", ("@r", requesterUid), ("@u", uid)) is null)
            return FriendOutcome.NoSuchRequest;
        await BefriendAsync(db, uid, requesterUid, now);
        return FriendOutcome.Done;
    }, ct);

    /// <summary>
    /// Deletes only the request received from the requester; one sent the other way stays.
    /// </summary>
    public Task<FriendOutcome> DeclineFriendAsync(string uid, string requesterUid, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("DELETE FROM friend_requests WHERE from_id = @r AND to_id = @u", ("@r", requesterUid), ("@u", uid)) == 0
            ? FriendOutcome.NoSuchRequest : FriendOutcome.Done, ct);

    /// <summary>
    /// Both directions go in one statement, so either player can end the friendship and neither
    /// keeps a one-sided row.
    /// </summary>
    public Task<FriendOutcome> DeleteFriendAsync(string uid, string friendUid, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("""
            DELETE FROM friendships WHERE (user_id = @u AND friend_id = @f) OR (user_id = @f AND friend_id = @u)
            """, ("@u", uid), ("@f", friendUid)) == 0 ? FriendOutcome.NotFriends : FriendOutcome.Done, ct);
}
