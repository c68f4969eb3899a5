using Npgsql;

namespace Lanternfall.Server.Storage;

internal sealed partial class PostgresGameStore
{
    /// <summary>
    /// The allowance, the balance and the ledger in one statement instead of a read and three writes. Each part
    /// runs only when the one before it did: the allowance moves only from the state the payment was decided on,
    /// with no credit owed and room in the balance (which the player's lock holds still), so when it does not
    /// move nothing is changed.
    /// </summary>
    private const string PayRoundCoinsSql = """
        WITH allowance AS (
            UPDATE round_coin_allowances SET due_at_us = @d
            WHERE user_id = @u AND due_at_us = @seen
                AND NOT EXISTS (SELECT 1 FROM pending_credits WHERE user_id = @u AND remaining > 0)
                AND EXISTS (SELECT 1 FROM users WHERE id = @u AND coins <= @max - @a)
            RETURNING user_id),
        paid AS (
            UPDATE users SET coins = coins + @a WHERE id = @u AND coins <= @max - @a AND EXISTS (SELECT 1 FROM allowance)
            RETURNING coins, highscore),
        ledger AS (
            INSERT INTO coin_ledger (user_id, amount, reason, balance_after, at) SELECT @u, @a, @r, coins, @now FROM paid)
        SELECT coins, highscore FROM paid
        """;

    private const string LockPlayerSql = "SELECT 1 FROM users WHERE id = @u FOR NO KEY UPDATE";

    /// <summary>
    /// The lock and the payment go out together, one round trip: the statements of a batch run in one transaction,
    /// committed at its end, and the payment's statement starts (and reads) only once the lock is held.
    /// </summary>
    protected internal override async Task<CoinResult?> PayRoundCoinsAsSeenAsync(string uid, long coins, string reason, long seenDueUs, long dueUs, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var batch = new NpgsqlBatch(connection)
        {
            BatchCommands =
            {
                Command(LockPlayerSql, ("@u", uid)),
                Command(PayRoundCoinsSql, ("@u", uid), ("@a", coins), ("@r", reason), ("@seen", seenDueUs), ("@d", dueUs), ("@max", MaxBalance), ("@now", now)),
            },
        };
        try
        {
            await using var reader = await batch.ExecuteReaderAsync(CancellationToken.None);
            await reader.NextResultAsync(CancellationToken.None); // past the lock's row
            return await reader.ReadAsync(CancellationToken.None)
                ? new CoinResult(CoinOutcome.Done, reader.GetInt64(0), reader.GetInt64(1))
                : null;
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
        {
            return null; // rolled back as a whole: decided again on the locked path
        }
    }

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object? Value)[] values)
    {
        var positional = PositionalSql.Of(sql);
        var command = new NpgsqlBatchCommand(positional.Text);
        positional.AddValues(command.Parameters, () => new NpgsqlParameter(), values);
        return command;
    }
}
