namespace Lanternfall.Server.Storage;

internal sealed partial class PostgresGameStore
{
    /// <summary>
    /// The profile as one row: the player's columns, then the friends and the received requests each as an array of
    /// [id, name, photo] in list order. The same reads as the shared statement, with one snapshot, but PostgreSQL
    /// runs it for about three quarters of the work of a union of three lists that it then sorts.
    /// </summary>
    private const string ProfileSql = $"""
        SELECT {UserColumns},
            ARRAY(SELECT ARRAY[p.id, p.display_name, p.photo_url] FROM friendships f JOIN users p ON p.id = f.friend_id
                WHERE f.user_id = u.id ORDER BY f.at, f.friend_id LIMIT @n),
            ARRAY(SELECT ARRAY[p.id, p.display_name, p.photo_url] FROM friend_requests r JOIN users p ON p.id = r.from_id
                WHERE r.to_id = u.id ORDER BY r.at, r.from_id LIMIT @n)
        FROM users u WHERE u.id = @u
        """;

    public override Task<UserProfile?> GetProfileAsync(string uid, int listLimit, CancellationToken ct) => ReadAsync(db =>
        db.FirstAsync(ProfileSql, r => new UserProfile(MapUserAt(r, 0), People(r.GetValue(9)), People(r.GetValue(10))),
            ("@u", uid), ("@n", (long)listLimit)), ct);

    /// <summary>An empty list comes back as a one-dimensional array with nothing in it, any other as rows of three.</summary>
    private static List<PersonRow> People(object value)
    {
        var people = new List<PersonRow>();
        if (value is string?[,] rows)
            for (var i = 0; i < rows.GetLength(0); i++)
                people.Add(new PersonRow(rows[i, 0] ?? "", rows[i, 1] ?? "", rows[i, 2] ?? ""));
        return people;
    }
}
