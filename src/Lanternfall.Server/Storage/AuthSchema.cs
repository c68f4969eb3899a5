namespace Lanternfall.Server.Storage;

/// <summary>
/// What sign-in needs to hold across instances: refresh tokens that remember what replaced them and when their
/// sign-in began, and the limits and back-offs on sign-in and refresh, kept per key in one table.
/// </summary>
internal static class AuthSchema
{
    public const string Sql = """
        ALTER TABLE refresh_tokens ADD COLUMN replaced_by TEXT;
        ALTER TABLE refresh_tokens ADD COLUMN family_started_at BIGINT;
        UPDATE refresh_tokens SET family_started_at = created_at;
        CREATE INDEX refresh_tokens_spent ON refresh_tokens (revoked_at) WHERE revoked_at IS NOT NULL;
        CREATE INDEX refresh_tokens_by_start ON refresh_tokens (family_started_at);
        CREATE TABLE throttles (
            key TEXT PRIMARY KEY,
            due_at BIGINT NOT NULL,
            failures BIGINT NOT NULL,
            blocked_until BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX throttles_by_expiry ON throttles (expires_at);
        """;
}
