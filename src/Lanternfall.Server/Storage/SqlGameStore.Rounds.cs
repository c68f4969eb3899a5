/*
 * Keeps a row per played round in verified_rounds and the coins paid towards it. A round is
 * inserted as 'open' and closed once, with the state and results the caller supplies; the lookups
 * then pick rounds by player, game and state. While it is open, SpendOnRoundAsync and
 * CollectUnpaidAsync raise its paid column in the same write that takes the coins. The queries
 * that return whole rounds share RoundColumns and ReadRound, which must agree on column order.
 */
using System.Data.Common;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IRoundStore
{
    /// <summary>
    /// ReadRound reads these by position, from id at 0 to paid at 21, so a column added or moved
    /// here must be changed there too.
    /// </summary>
    private const string RoundColumns = """
        id, user_id, game_id, round, seed, start_coins, carried_score, jokers, hosted, economy, started_at, state,
        submitted_at, score, total, towers, condition, coins, jokers_left, reason, record, paid
        """;

    /// <summary>
    /// The state is written as 'open' whatever the given row says, and the result fields of the row
    /// are not stored; CloseRoundAsync fills them in.
    /// </summary>
    public Task StartRoundAsync(RoundRow r, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("""
            INSERT INTO verified_rounds (id, user_id, game_id, round, seed, start_coins, carried_score, jokers, hosted, economy, started_at, state)
            VALUES (@id, @u, @g, @r, @seed, @coins, @carried, @jokers, @hosted, @economy, @at, 'open')
            """, ("@id", r.Id), ("@u", r.UserId), ("@g", r.GameId), ("@r", (long)r.Round), ("@seed", r.Seed), ("@coins", r.StartCoins),
            ("@carried", r.CarriedScore), ("@jokers", (long)r.Jokers), ("@hosted", r.Hosted ? 1L : 0L), ("@economy", r.Economy),
            ("@at", r.StartedAt)), ct);

    public Task<RoundRow?> GetRoundAsync(string roundId, CancellationToken ct) => ReadAsync(async db =>
        (await db.QueryAsync($"SELECT {RoundColumns} FROM verified_rounds WHERE id = @id", ReadRound, ("@id", roundId))).FirstOrDefault(), ct);

    /// <summary>
    /// True only for the call that closes the round. An unknown id, another player's round or one
    /// already closed matches no row, gives false and leaves the stored result as it was.
    /// </summary>
    public Task<bool> CloseRoundAsync(string roundId, string uid, RoundClose c, CancellationToken ct) => WriteAsync(async db =>
        await db.ExecuteAsync("""
            UPDATE verified_rounds SET state = @state, submitted_at = @at, score = @score, total = @total, towers = @towers,
                condition = @condition, coins = @coins, jokers_left = @left, reason = @reason, record = @record
            WHERE id = @id AND user_id = @u AND state = 'open'
            """, ("@state", c.State), ("@at", c.SubmittedAt), ("@score", c.Score), ("@total", c.Total), ("@towers", (long)c.Towers),
            ("@condition", c.Condition), ("@coins", c.Coins), ("@left", (long)c.JokersLeft), ("@reason", c.Reason),
            ("@record", c.Record), ("@id", roundId), ("@u", uid)) == 1, ct);

    /// <summary>
    /// The same round of a game can have several verified rows; the one submitted last counts.
    /// </summary>
    public Task<RoundRow?> LatestVerifiedAsync(string uid, string gameId, int round, CancellationToken ct) => ReadAsync(async db =>
        (await db.QueryAsync($"""
            SELECT {RoundColumns} FROM verified_rounds
            WHERE user_id = @u AND game_id = @g AND round = @r AND state = 'verified'
            ORDER BY submitted_at DESC LIMIT 1
            """, ReadRound, ("@u", uid), ("@g", gameId), ("@r", (long)round))).FirstOrDefault(), ct);

    /// <summary>
    /// Round 10 is taken as the end of a game, and games whose id starts with "challenge:" are left
    /// out.
    /// </summary>
    public Task<RoundRow?> LatestVerifiedGameEndAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        (await db.QueryAsync($"""
            SELECT {RoundColumns} FROM verified_rounds
            WHERE user_id = @u AND round = 10 AND state = 'verified' AND game_id NOT LIKE 'challenge:%'
            ORDER BY submitted_at DESC LIMIT 1
            """, ReadRound, ("@u", uid))).FirstOrDefault(), ct);

    /// <summary>
    /// Accepts any state, so it orders by start time: a round still open has no submission time to
    /// sort by.
    /// </summary>
    public Task<RoundRow?> LatestGameEndAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        (await db.QueryAsync($"""
            SELECT {RoundColumns} FROM verified_rounds WHERE user_id = @u AND round = 10 AND game_id NOT LIKE 'challenge:%'
            ORDER BY started_at DESC LIMIT 1
            """, ReadRound, ("@u", uid))).FirstOrDefault(), ct);

    public Task<bool> HasStartedRoundsAsync(string uid, CancellationToken ct) => ReadAsync(async db =>
        await db.LongAsync("SELECT 1 FROM verified_rounds WHERE user_id = @u LIMIT 1", ("@u", uid)) != null, ct);

    public Task<IReadOnlyList<RoundRow>> RejectedRoundsAsync(int limit, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<RoundRow>)await db.QueryAsync($"""
            SELECT {RoundColumns} FROM verified_rounds WHERE state = 'rejected' ORDER BY submitted_at DESC LIMIT @n
            """, ReadRound, ("@n", (long)limit)), ct);

    /// <summary>
    /// Results that are null before closing become 0, while the submission time stays null and so
    /// still shows that nothing was submitted.
    /// </summary>
    private static RoundRow ReadRound(DbDataReader r) => new(
        Db.S(r, 0), Db.S(r, 1), Db.S(r, 2), (int)Db.L(r, 3), Db.L(r, 4), Db.L(r, 5), Db.L(r, 6), (int)Db.L(r, 7), Db.L(r, 8) != 0,
        Db.S(r, 9), Db.L(r, 10), Db.S(r, 11), Db.NL(r, 12), Db.NL(r, 13) ?? 0, Db.NL(r, 14) ?? 0, (int)(Db.NL(r, 15) ?? 0), Db.S(r, 16),
        Db.NL(r, 17) ?? 0, (int)(Db.NL(r, 18) ?? 0), Db.S(r, 19), Db.S(r, 20), Db.L(r, 21));

    /// <summary>
    /// The coins are taken first, and only a spend that is Done is added to a round. If the player
    /// has no open round, the update changes nothing and the spend still stands.
    /// </summary>
    public Task<CoinResult> SpendOnRoundAsync(string uid, long amount, string reason, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var spent = await SpendWithinAsync(db, uid, amount, reason, now);
        if (spent.Outcome == CoinOutcome.Done)
        {
            // Of several open rounds the one started last is charged, with the id settling equal
            // start times so that a single row is picked.
            await db.ExecuteAsync("""
                UPDATE verified_rounds SET paid = paid + @a WHERE id = (
                    SELECT id FROM verified_rounds WHERE user_id = @u AND state = 'open' ORDER BY started_at DESC, id DESC LIMIT 1)
                """, ("@a", amount), ("@u", uid));
        }
        return spent;
    }, ct);

    /// <summary>
    /// Null means the round was not as the caller last saw it: closed, not theirs, or paid has
    /// changed. Otherwise the result is that of the spend.
    /// </summary>
    public Task<CoinResult?> CollectUnpaidAsync(string roundId, string uid, long paidBefore, long amount, string reason, long now, CancellationToken ct) =>
        WriteAsync(async db =>
        {
            // Comparing paid with the value the caller read stops a double charge. With paidBefore
            // 30 and amount 20 the first call sets paid to 50; a second call still holding 30
            // matches no row.
            if (await db.ExecuteAsync("""
                UPDATE verified_rounds SET paid = paid + @a WHERE id = @id AND user_id = @u AND state = 'open' AND paid = @before
                """, ("@a", amount), ("@id", roundId), ("@u", uid), ("@before", paidBefore)) != 1)
                return null;
            var spent = await SpendWithinAsync(db, uid, amount, reason, now);
            // The round was already credited above, so a failed spend must undo that, or paid
            // would count coins that were never taken.
            if (spent.Outcome != CoinOutcome.Done) db.Rollback();
            return (CoinResult?)spent;
        }, ct);
}
