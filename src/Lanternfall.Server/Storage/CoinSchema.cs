/*
 * SQL that creates both coin tables; their rows reference users, so a player's row must exist
 * there first.
 */
namespace Lanternfall.Server.Storage;

/// <summary>The tables behind the coin authority: credits the server owes, and each player's round-coin allowance.</summary>
internal static class CoinSchema
{
    /// <summary>
    /// The primary key allows one credit per player and event, and a row paid down to remaining 0
    /// still holds its key. The partial index skips such rows and orders each player's unpaid ones
    /// oldest first.
    /// </summary>
    public const string Sql = """
        CREATE TABLE pending_credits (
            user_id TEXT NOT NULL REFERENCES users (id),
            credit_key TEXT NOT NULL,
            reason TEXT NOT NULL,
            amount BIGINT NOT NULL CHECK (amount > 0),
            remaining BIGINT NOT NULL CHECK (remaining >= 0),
            created_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, credit_key)
        );
        CREATE INDEX pending_credits_unpaid ON pending_credits (user_id, created_at, credit_key) WHERE remaining > 0;
        CREATE TABLE round_coin_allowances (
            user_id TEXT PRIMARY KEY REFERENCES users (id),
            due_at_us BIGINT NOT NULL -- when the allowance is whole again, in microseconds
        );
        """;
}
