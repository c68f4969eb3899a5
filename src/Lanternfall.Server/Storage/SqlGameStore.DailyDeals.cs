/*
 * Keeps one daily deal entry per player and day and ranks the verified ones. An entry is claimed
 * as 'open' and leaves that state once, either as 'verified' with its result or as 'refused',
 * because both updates match only open rows. DailyTopAsync and DailyRankAsync must order entries
 * alike, or a player's rank would not match their place in the table.
 */
using System.Data.Common;

namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IDailyDealStore
{
    /// <summary>
    /// ReadEntry reads these by position, so the two must change together.
    /// </summary>
    private const string EntryColumns = "day, user_id, round_id, state, started_at, score, towers, finished_at";

    public Task<bool> ClaimDailyEntryAsync(string day, string uid, string roundId, long now, CancellationToken ct) => WriteAsync(async db =>
        // The key (day, player) lets the first start of a day win, however many race for it.
        await db.ExecuteAsync("""
            INSERT INTO daily_deal_entries (day, user_id, round_id, state, started_at) VALUES (@d, @u, @r, 'open', @at)
            ON CONFLICT (day, user_id) DO NOTHING
            """, ("@d", day), ("@u", uid), ("@r", roundId), ("@at", now)) == 1, ct);

    /// <summary>
    /// Finds the entry by round and player, not by day, so a round finished after the day has
    /// turned still counts for the day it was claimed on.
    /// </summary>
    public Task<bool> CountDailyEntryAsync(string roundId, string uid, long score, int towers, long finishedAt, CancellationToken ct) =>
        WriteAsync(async db => await db.ExecuteAsync("""
            UPDATE daily_deal_entries SET state = 'verified', score = @s, towers = @t, finished_at = @at
            WHERE round_id = @r AND user_id = @u AND state = 'open'
            """, ("@s", score), ("@t", (long)towers), ("@at", finishedAt), ("@r", roundId), ("@u", uid)) == 1, ct);

    /// <summary>
    /// The row is kept rather than deleted, so a refused player still holds the key and cannot
    /// claim the same day again.
    /// </summary>
    public Task RefuseDailyEntryAsync(string roundId, string uid, CancellationToken ct) => WriteAsync(db =>
        db.ExecuteAsync("UPDATE daily_deal_entries SET state = 'refused' WHERE round_id = @r AND user_id = @u AND state = 'open'",
            ("@r", roundId), ("@u", uid)), ct);

    public Task<DailyEntry?> DailyEntryAsync(string day, string uid, CancellationToken ct) => ReadAsync(db =>
        db.FirstAsync($"SELECT {EntryColumns} FROM daily_deal_entries WHERE day = @d AND user_id = @u", ReadEntry, ("@d", day), ("@u", uid)), ct);

    public Task<IReadOnlyList<DailyTableRow>> DailyTopAsync(string day, int count, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<DailyTableRow>)await db.QueryAsync("""
            SELECT e.user_id, u.display_name, u.photo_url, e.round_id, e.score, e.towers, e.finished_at
            FROM daily_deal_entries e JOIN users u ON u.id = e.user_id
            WHERE e.day = @d AND e.state = 'verified'
            ORDER BY e.score DESC, e.finished_at, e.user_id LIMIT @n
            """, r => new DailyTableRow(Db.S(r, 0), Db.S(r, 1), Db.S(r, 2), Db.S(r, 3), Db.L(r, 4), (int)Db.L(r, 5), Db.L(r, 6)),
            ("@d", day), ("@n", (long)count)), ct);

    /// <summary>
    /// Expects a verified entry, as only those make up Of. With scores of 900, 700 finished at 50
    /// and 700 finished at 60, the last has two entries ahead and gets rank 3 of 3.
    /// </summary>
    public Task<(long Rank, long Of)> DailyRankAsync(DailyEntry e, CancellationToken ct) => ReadAsync(async db =>
    {
        // Ahead: a higher score, or the same score finished earlier (the player's id settles a tie to the millisecond).
        var ahead = await db.LongAsync("""
            SELECT COUNT(*) FROM daily_deal_entries
            WHERE day = @d AND state = 'verified'
              AND (score > @s OR (score = @s AND (finished_at < @at OR (finished_at = @at AND user_id < @u))))
            """, ("@d", e.Day), ("@s", e.Score), ("@at", e.FinishedAt), ("@u", e.UserId)) ?? 0;
        var of = await db.LongAsync("SELECT COUNT(*) FROM daily_deal_entries WHERE day = @d AND state = 'verified'", ("@d", e.Day)) ?? 0;
        return (ahead + 1, of);
    }, ct);

    /// <summary>
    /// Score, towers and finish time are not set by the claim and read as 0 until then, so the
    /// state, not a zero score, tells whether there is a result.
    /// </summary>
    private static DailyEntry ReadEntry(DbDataReader r) => new(
        Db.S(r, 0), Db.S(r, 1), Db.S(r, 2), Db.S(r, 3), Db.L(r, 4), Db.NL(r, 5) ?? 0, (int)(Db.NL(r, 6) ?? 0), Db.NL(r, 7) ?? 0);
}
