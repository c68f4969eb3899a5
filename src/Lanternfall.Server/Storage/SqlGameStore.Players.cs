namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>Table and column of every foreign key onto users.id, read from the schema so that later tables are covered too.</summary>
    protected abstract string UserReferencesSql { get; }

    /// <summary>One row when this database holds the schema table, so the admin commands can tell a real database from a new one.</summary>
    protected abstract string SchemaExistsSql { get; }

    public Task<bool> SchemaExistsAsync(CancellationToken ct) => ReadAsync(async db => await db.LongAsync(SchemaExistsSql) > 0, ct);

    public Task<int> DeletePlayerAsync(string uid, CancellationToken ct) => WriteAsync(async db =>
    {
        var references = await db.QueryAsync(UserReferencesSql, r => (Table: Db.S(r, 0), Column: Db.S(r, 1)));
        // The games they host go with them, the invited players' seats included.
        var rows = await db.ExecuteAsync("DELETE FROM hosted_game_players WHERE game_id IN (SELECT id FROM hosted_games WHERE host_id = @u)", ("@u", uid));
        foreach (var (table, column) in references.Where(r => r.Table is not ("hosted_games" or "users")))
            rows += await db.ExecuteAsync($"DELETE FROM \"{table}\" WHERE \"{column}\" = @u", ("@u", uid)); // names from the catalogue, not input
        rows += await db.ExecuteAsync("DELETE FROM hosted_games WHERE host_id = @u", ("@u", uid));
        var user = await db.ExecuteAsync("DELETE FROM users WHERE id = @u", ("@u", uid));
        if (user == 0)
        {
            db.Rollback();
            return 0;
        }
        return rows + user;
    }, ct);
}
