/*
 * Stores challenges between two players and moves each one from 'open' to 'playing' when the
 * challenged player starts an answering round, then to 'decided' with a winner. Each move is a
 * single UPDATE whose WHERE names the state being left, so the affected row count tells the caller
 * whether this call made the move. Rows are mapped by column position, which ties the SELECT lists
 * to ReadChallenge.
 */
using System.Data.Common;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IChallengeStore
{
    /// <summary>
    /// The order matters: ReadChallenge takes these twelve columns as positions 0 to 11, and
    /// ChallengesOfAsync reads its own extra columns from 12 on, so a column added here shifts
    /// both.
    /// </summary>
    private const string ChallengeColumns = """
        c.id, c.from_id, c.to_id, c.round_id, c.from_score, c.created_at, c.expires_at, c.state, c.answer_round_id,
        c.to_score, c.winner, c.decided_at
        """;

    /// <summary>
    /// False when this round was already sent to this recipient; the same round can still go to
    /// other players.
    /// </summary>
    public Task<bool> CreateChallengeAsync(ChallengeRow c, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("""
            INSERT INTO challenges (id, from_id, to_id, round_id, from_score, created_at, expires_at, state)
            VALUES (@id, @from, @to, @round, @score, @at, @ends, 'open')
            ON CONFLICT (round_id, to_id) DO NOTHING
            """, ("@id", c.Id), ("@from", c.FromId), ("@to", c.ToId), ("@round", c.RoundId), ("@score", c.FromScore),
            ("@at", c.CreatedAt), ("@ends", c.ExpiresAt)) == 1, ct);

    public Task<ChallengeRow?> GetChallengeAsync(string id, CancellationToken ct) => ReadAsync(db =>
        db.FirstAsync($"SELECT {ChallengeColumns} FROM challenges c WHERE c.id = @id", ReadChallenge, ("@id", id)), ct);

    /// <summary>
    /// The answering round is left-joined because a challenge has none until it is started; its
    /// started_at is null until then.
    /// </summary>
    public Task<IReadOnlyList<ChallengeListing>> ChallengesOfAsync(string uid, int limit, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<ChallengeListing>)await db.QueryAsync($"""
            SELECT {ChallengeColumns}, f.display_name, t.display_name, r.round, a.started_at
            FROM challenges c
            JOIN users f ON f.id = c.from_id
            JOIN users t ON t.id = c.to_id
            JOIN verified_rounds r ON r.id = c.round_id
            LEFT JOIN verified_rounds a ON a.id = c.answer_round_id
            WHERE c.from_id = @u OR c.to_id = @u
            ORDER BY c.created_at DESC, c.id LIMIT @n
            """, r => new ChallengeListing(ReadChallenge(r), Db.S(r, 12), Db.S(r, 13), (int)Db.L(r, 14), Db.NL(r, 15)),
            ("@u", uid), ("@n", (long)limit)), ct);

    public Task<bool> StartChallengeRoundAsync(string challengeId, string uid, RoundRow r, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        // Claiming comes before the round is inserted, so of two racing starts only one gets a row
        // and creates a round. A challenge whose expires_at equals now is already too late.
        var taken = await db.ExecuteAsync("""
            UPDATE challenges SET state = 'playing', answer_round_id = @round
            WHERE id = @id AND to_id = @u AND state = 'open' AND expires_at > @now
            """, ("@round", r.Id), ("@id", challengeId), ("@u", uid), ("@now", now));
        if (taken != 1) return false;
        await db.ExecuteAsync("""
            INSERT INTO verified_rounds (id, user_id, game_id, round, seed, start_coins, carried_score, jokers, hosted, economy, started_at, state)
            VALUES (@id, @u, @g, @r, @seed, @coins, @carried, @jokers, @hosted, @economy, @at, 'open')
            """, ("@id", r.Id), ("@u", r.UserId), ("@g", r.GameId), ("@r", (long)r.Round), ("@seed", r.Seed), ("@coins", r.StartCoins),
            ("@carried", r.CarriedScore), ("@jokers", (long)r.Jokers), ("@hosted", r.Hosted ? 1L : 0L), ("@economy", r.Economy),
            ("@at", r.StartedAt));
        return true;
    }, ct);

    /// <summary>
    /// Matching only 'playing' makes the first decision final: a later call returns false and
    /// leaves the stored score and winner alone.
    /// </summary>
    public Task<bool> DecideChallengeAsync(string challengeId, long? answerScore, string winner, long now, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("""
            UPDATE challenges SET state = 'decided', to_score = @score, winner = @winner, decided_at = @now
            WHERE id = @id AND state = 'playing'
            """, ("@score", answerScore), ("@winner", winner), ("@now", now), ("@id", challengeId)) == 1, ct);

    private static ChallengeRow ReadChallenge(DbDataReader r) => new(
        Db.S(r, 0), Db.S(r, 1), Db.S(r, 2), Db.S(r, 3), Db.L(r, 4), Db.L(r, 5), Db.L(r, 6), Db.S(r, 7), Db.S(r, 8), Db.NL(r, 9),
        Db.S(r, 10), Db.NL(r, 11));
}
