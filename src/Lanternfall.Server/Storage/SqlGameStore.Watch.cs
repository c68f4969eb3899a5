/*
 * Reads one player's verified rounds a page at a time, newest submission first.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : IWatchStore
{
    /// <summary>
    /// The id breaks ties on submitted_at, so rounds submitted together keep one order from page to
    /// page.
    /// </summary>
    public Task<IReadOnlyList<RoundRow>> VerifiedRoundsOfAsync(string uid, int skip, int take, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<RoundRow>)await db.QueryAsync($"""
            SELECT {RoundColumns} FROM verified_rounds
            WHERE user_id = @u AND state = 'verified'
            ORDER BY submitted_at DESC, id DESC LIMIT @n OFFSET @skip
            """, ReadRound, ("@u", uid), ("@n", (long)take), ("@skip", (long)skip)), ct);
}
