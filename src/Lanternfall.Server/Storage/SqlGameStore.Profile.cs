using System.Data.Common;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>
    /// The profile, the most frequent call, as one statement (one network round trip) or as small ones.
    /// In-process SQLite spends its time preparing statements (there is no statement cache), and the long
    /// combined one measured twenty times slower there under 64 concurrent callers.
    /// </summary>
    protected virtual bool ProfileInOneStatement => false;

    public Task<UserProfile?> GetProfileAsync(string uid, int listLimit, CancellationToken ct) =>
        ReadAsync(db => ProfileInOneStatement ? ProfileInOneAsync(db, uid, listLimit) : ProfileInPartsAsync(db, uid, listLimit), ct);

    private static async Task<UserProfile?> ProfileInPartsAsync(Db db, string uid, int listLimit)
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

    private sealed record ProfileRow(long Kind, UserRecord? User, PersonRow? Person);

    private static ProfileRow MapProfileRow(DbDataReader r) => Db.L(r, 0) == 0
        ? new ProfileRow(0, MapUserAt(r, 1), null)
        : new ProfileRow(Db.L(r, 0), null, new PersonRow(Db.S(r, 1), Db.S(r, 2), Db.S(r, 3)));

    /// <summary>The player (kind 0), the friends (1) and the requests (2), each list in its index order.</summary>
    private static async Task<UserProfile?> ProfileInOneAsync(Db db, string uid, int listLimit)
    {
        var rows = await db.QueryAsync($"""
            SELECT 0, {UserColumns}, 0 FROM users WHERE id = @u
            UNION ALL SELECT * FROM (
                SELECT 1, u.id, u.display_name, u.photo_url, 0, 0, 0, 0, 0, 0, f.at FROM friendships f JOIN users u ON u.id = f.friend_id
                WHERE f.user_id = @u ORDER BY f.at, f.friend_id LIMIT @n) friends
            UNION ALL SELECT * FROM (
                SELECT 2, u.id, u.display_name, u.photo_url, 0, 0, 0, 0, 0, 0, r.at FROM friend_requests r JOIN users u ON u.id = r.from_id
                WHERE r.to_id = @u ORDER BY r.at, r.from_id LIMIT @n) received
            ORDER BY 1, 11, 2
            """, MapProfileRow, ("@u", uid), ("@n", (long)listLimit));
        var user = rows.FirstOrDefault(r => r.Kind == 0)?.User;
        return user is null ? null : new UserProfile(user,
            [.. rows.Where(r => r.Kind == 1).Select(r => r.Person!)],
            [.. rows.Where(r => r.Kind == 2).Select(r => r.Person!)]);
    }
}
