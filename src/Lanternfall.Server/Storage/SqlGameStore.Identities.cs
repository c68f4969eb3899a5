namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IIdentityStore
{
    /// <summary>
    /// A provider's player has no address or password here. The address column holds a value no address check
    /// accepts, so friend search and e-mail sign-in can never reach the account.
    /// </summary>
    private const string NoPassword = "none";

    public Task<string?> FindLinkedUserAsync(string providerId, string subject, CancellationToken ct) => ReadAsync(db =>
        db.TextAsync("SELECT user_id FROM identity_links WHERE provider_id = @p AND subject = @s", ("@p", providerId), ("@s", subject)), ct);

    public Task<bool> CreateLinkedUserAsync(NewLinkedUser u, CancellationToken ct) => WriteAsync(async db =>
    {
        await db.ExecuteAsync("""
            INSERT INTO users (id, email, display_name, password_algorithm, password_iterations, password_salt, password_hash, coins, created_at)
            VALUES (@id, @email, @name, @alg, 0, '', '', @coins, @now)
            """, ("@id", u.Id), ("@email", "idp:" + u.Id), ("@name", u.DisplayName), ("@alg", NoPassword),
            ("@coins", u.StartingCoins), ("@now", u.CreatedAt));
        await InsertLedgerAsync(db, u.Id, u.StartingCoins, "starting balance", u.StartingCoins, u.CreatedAt);
        var linked = await db.ExecuteAsync("""
            INSERT INTO identity_links (provider_id, subject, user_id, created_at) VALUES (@p, @s, @id, @now)
            ON CONFLICT (provider_id, subject) DO NOTHING
            """, ("@p", u.ProviderId), ("@s", u.Subject), ("@id", u.Id), ("@now", u.CreatedAt));
        if (linked == 0)
            db.Rollback(); // the other request's player stands; this one never existed
        return linked == 1;
    }, ct);

    public Task<bool> UseProviderTokenOnceAsync(string tokenHash, long expiresAt, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        await db.ExecuteAsync("DELETE FROM idp_token_uses WHERE expires_at < @now", ("@now", now));
        return await db.ExecuteAsync("""
            INSERT INTO idp_token_uses (token_hash, expires_at) VALUES (@h, @e) ON CONFLICT (token_hash) DO NOTHING
            """, ("@h", tokenHash), ("@e", expiresAt)) == 1;
    }, ct);
}
