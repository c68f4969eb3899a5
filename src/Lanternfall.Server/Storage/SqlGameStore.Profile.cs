using System.Data.Common;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    private sealed record ProfileRow(long Kind, UserRecord? User, PersonRow? Person);

    private static ProfileRow MapProfileRow(DbDataReader r) => Db.L(r, 0) == 0
        ? new ProfileRow(0, MapUserAt(r, 1), null)
        : new ProfileRow(Db.L(r, 0), null, new PersonRow(Db.S(r, 1), Db.S(r, 2), Db.S(r, 3)));

    /// <summary>
    /// The profile, the most frequent call, in one statement: one round trip to PostgreSQL, one read of SQLite's
    /// snapshot, with its statement kept prepared. The player is kind 0, the friends 1 and the requests 2, each
    /// list in its index order. PostgreSQL answers it in a form of its own (see its store).
    /// </summary>
    public virtual Task<UserProfile?> GetProfileAsync(string uid, int listLimit, CancellationToken ct) => ReadAsync(async db =>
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
    }, ct);
}
