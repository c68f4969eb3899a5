namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore
{
    /// <summary>
    /// The fee of a one-time entry (joining a tournament, paying into a hosted game), after the statement that
    /// marks the entry changed <paramref name="marked"/> rows: none means it was paid before; a fee the coins do not
    /// cover rolls the entry back.
    /// </summary>
    private static async Task<GameResult> ChargeEntryAsync(Db db, string uid, int marked, long fee, string reason, long now)
    {
        if (marked == 0) return new GameResult(GameOutcome.AlreadyDone, await CoinsWithinAsync(db, uid));
        if (fee <= 0) return new GameResult(GameOutcome.Done, await CoinsWithinAsync(db, uid));
        var paid = await SpendWithinAsync(db, uid, fee, reason, now);
        if (paid.Outcome != CoinOutcome.Done)
        {
            db.Rollback();
            return GameResult.Of(GameOutcome.Insufficient);
        }
        return new GameResult(GameOutcome.Done, paid.TotalCoins);
    }

    private static async Task<long> CoinsWithinAsync(Db db, string uid) =>
        await db.LongAsync("SELECT coins FROM users WHERE id = @u", ("@u", uid)) ?? 0;
}
