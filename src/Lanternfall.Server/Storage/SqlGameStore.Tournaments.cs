/*
 * Runs tournaments from creation to payout: players join for a fee, send scores while it runs, and
 * claim a reward by final place once it has ended. A player's entry row holds the best score, when
 * it was reached and whether the reward was claimed. Joining, scoring and claiming load the
 * tournament inside their own write, so the time check and the change belong together. Ranking
 * follows one rule in two places, TournamentTopAsync and ClaimTournamentRewardAsync, which must
 * stay in step.
 */
using System.Data.Common;
using System.Globalization;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>
    /// MapTournament reads these as positions 0 to 7, and TournamentsForAsync appends its own two
    /// columns at 8 and 9. The "t." prefix obliges each query to alias the table as t.
    /// </summary>
    private const string TournamentColumns = "t.id, t.name, t.fee, t.rank_description, t.starts_at, t.ends_at, t.rewards, t.created_at";

    private static Tournament MapTournament(DbDataReader r) => new(
        Db.S(r, 0), Db.S(r, 1), Db.L(r, 2), Db.S(r, 3), Db.L(r, 4), Db.L(r, 5), ParseRewards(Db.S(r, 6)), Db.L(r, 7));

    /// <summary>
    /// Rewards are stored by place, so "500,300,100" gives 500 to the first. Empty text needs its
    /// own case because Split would return one empty string, which long.Parse rejects.
    /// </summary>
    private static long[] ParseRewards(string text) =>
        text.Length == 0 ? [] : [.. text.Split(',').Select(s => long.Parse(s, CultureInfo.InvariantCulture))];

    public Task CreateTournamentAsync(Tournament t, CancellationToken ct) => WriteAsync(db => db.ExecuteAsync("""
        INSERT INTO tournaments (id, name, fee, rank_description, starts_at, ends_at, rewards, created_at)
        VALUES (@id, @name, @fee, @desc, @start, @end, @rewards, @now)
        """, ("@id", t.Id), ("@name", t.Name), ("@fee", t.Fee), ("@desc", t.RankDescription), ("@start", t.StartsAt),
        ("@end", t.EndsAt), ("@rewards", string.Join(',', t.Rewards.Select(r => r.ToString(CultureInfo.InvariantCulture)))),
        ("@now", t.CreatedAt)), ct);

    /// <summary>
    /// Includes tournaments that have not started, unlike TournamentsForAsync.
    /// </summary>
    public Task<IReadOnlyList<Tournament>> AllTournamentsAsync(CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<Tournament>)await db.QueryAsync($"SELECT {TournamentColumns} FROM tournaments t ORDER BY t.starts_at DESC, t.id",
            MapTournament), ct);

    /// <summary>
    /// The left join keeps tournaments the player has not entered, with both flags false. Negating
    /// the end time reverses the order for finished ones: at time 250, ends of 100 and 200 sort as
    /// -200, -100, so the later comes first.
    /// </summary>
    public Task<IReadOnlyList<TournamentListing>> TournamentsForAsync(string uid, long now, int count, CancellationToken ct) => ReadAsync(async db =>
        // Running ones first (ending soonest first), then finished ones (latest first). Future ones are not shown yet.
        (IReadOnlyList<TournamentListing>)await db.QueryAsync($"""
            SELECT {TournamentColumns},
                CASE WHEN e.user_id IS NULL THEN 0 ELSE 1 END, COALESCE(e.rewarded, 0)
            FROM tournaments t LEFT JOIN tournament_entries e ON e.tournament_id = t.id AND e.user_id = @u
            WHERE t.starts_at <= @now
            ORDER BY CASE WHEN t.ends_at > @now THEN 0 ELSE 1 END,
                     CASE WHEN t.ends_at > @now THEN t.ends_at ELSE -t.ends_at END, t.id
            LIMIT @n
            """, r => new TournamentListing(MapTournament(r), Db.L(r, 8) == 1, Db.L(r, 9) == 1),
            ("@u", uid), ("@now", now), ("@n", (long)count)), ct);

    private static Task<Tournament?> TournamentWithinAsync(Db db, string id) =>
        db.FirstAsync($"SELECT {TournamentColumns} FROM tournaments t WHERE t.id = @id", MapTournament, ("@id", id));

    /// <summary>
    /// The start is included and the end is not: from 100 to 200 it runs at 199 but not at 200.
    /// Claims open at exactly 200, so no moment allows both a score and a claim.
    /// </summary>
    private static bool IsRunning(Tournament t, long now) => t.StartsAt <= now && now < t.EndsAt;

    public Task<GameResult> JoinTournamentAsync(string uid, string tournamentId, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var t = await TournamentWithinAsync(db, tournamentId);
        if (t is null) return GameResult.Of(GameOutcome.NotFound);
        if (!IsRunning(t, now)) return GameResult.Of(GameOutcome.NotActive);
        // Gives 1 for a new entry and 0 if the player had already joined; ChargeEntryAsync gets
        // that count with the fee.
        var joined = await db.ExecuteAsync("""
            INSERT INTO tournament_entries (tournament_id, user_id, joined_at) VALUES (@t, @u, @now) ON CONFLICT DO NOTHING
            """, ("@t", tournamentId), ("@u", uid), ("@now", now));
        return await ChargeEntryAsync(db, uid, joined, t.Fee, "tournament entry", now);
    }, ct);

    public Task<GameResult> SubmitTournamentScoreAsync(string uid, string tournamentId, long score, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var t = await TournamentWithinAsync(db, tournamentId);
        if (t is null) return GameResult.Of(GameOutcome.NotFound);
        if (!IsRunning(t, now)) return GameResult.Of(GameOutcome.NotActive);
        // Both CASE expressions see the score as it was before the update. An equal score keeps
        // the earlier time, which matters for ties. The result is the best score, not the one
        // sent: with 80 stored, sending 70 returns 80. No row returned means the player never
        // joined.
        var best = await db.LongAsync("""
            UPDATE tournament_entries SET
                score_at = CASE WHEN score IS NULL OR @s > score THEN @now ELSE score_at END,
                score = CASE WHEN score IS NULL OR @s > score THEN @s ELSE score END
            WHERE tournament_id = @t AND user_id = @u RETURNING score
            """, ("@s", score), ("@now", now), ("@t", tournamentId), ("@u", uid));
        return best is null ? GameResult.Of(GameOutcome.NotParticipant) : new GameResult(GameOutcome.Done, best.Value);
    }, ct);

    /// <summary>
    /// Equal scores go to whoever reached theirs first, then to the lower user id. Entries without
    /// a score are left out.
    /// </summary>
    public Task<IReadOnlyList<ScoreRow>> TournamentTopAsync(string tournamentId, int count, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<ScoreRow>)await db.QueryAsync("""
            SELECT u.display_name, u.photo_url, e.score FROM tournament_entries e JOIN users u ON u.id = e.user_id
            WHERE e.tournament_id = @t AND e.score IS NOT NULL
            ORDER BY e.score DESC, e.score_at, e.user_id LIMIT @n
            """, r => new ScoreRow(Db.S(r, 0), Db.S(r, 1), Db.L(r, 2)), ("@t", tournamentId), ("@n", (long)count)), ct);

    public Task<GameResult> ClaimTournamentRewardAsync(string uid, string tournamentId, long now, CancellationToken ct) => WriteAsync(async db =>
    {
        var t = await TournamentWithinAsync(db, tournamentId);
        if (t is null) return GameResult.Of(GameOutcome.NotFound);
        if (now < t.EndsAt) return GameResult.Of(GameOutcome.NotEnded);
        // Marking first, conditionally, is what makes the payment happen once.
        var entry = await db.FirstAsync("""
            UPDATE tournament_entries SET rewarded = 1 WHERE tournament_id = @t AND user_id = @u AND rewarded = 0
            RETURNING score, score_at
            """, r => new { Score = Db.NL(r, 0), At = Db.NL(r, 1) }, ("@t", tournamentId), ("@u", uid));
        // No row means either no entry or a reward already claimed; the second query tells them
        // apart.
        if (entry is null)
        {
            var joined = await db.LongAsync("SELECT 1 FROM tournament_entries WHERE tournament_id = @t AND user_id = @u",
                ("@t", tournamentId), ("@u", uid));
            return GameResult.Of(joined is null ? GameOutcome.NotParticipant : GameOutcome.AlreadyDone);
        }
        // The entry stays marked, so a claim without a score is used up too.
        if (entry.Score is null)
            return new GameResult(GameOutcome.Done, 0);
        // Counts the entries ranked above this one, which is its place from 0. With 90 reached at
        // time 10, 90 at time 12 and 80, the counts are 0, 1 and 2. Scores can no longer change
        // here, since submissions stop when claims open.
        var ahead = await db.LongAsync("""
            SELECT COUNT(*) FROM tournament_entries WHERE tournament_id = @t AND score IS NOT NULL
              AND (score > @s OR (score = @s AND (score_at < @at OR (score_at = @at AND user_id < @u))))
            """, ("@t", tournamentId), ("@s", entry.Score.Value), ("@at", entry.At ?? 0), ("@u", uid)) ?? 0;
        // Places beyond the reward list get 0: with rewards 500,300 a count of 1 earns 300 and a
        // count of 2 nothing.
        var reward = ahead < t.Rewards.Count ? t.Rewards[(int)ahead] : 0;
        if (reward > 0)
        {
            var credited = await AddWithinAsync(db, uid, reward, "tournament reward", now);
            if (credited.Outcome != CoinOutcome.Done)
            {
                // Undoes the rewarded mark as well, so that the player can claim again later.
                db.Rollback();
                return GameResult.Of(GameOutcome.Insufficient);
            }
        }
        return new GameResult(GameOutcome.Done, reward);
    }, ct);
}
