using Lanternfall.Game.Replay;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// "getMyRounds" and "getRoundRecord": a player's verified rounds, a page at a time, and the record of one of them
/// to be watched again. A record goes to the player who played it, and the best round of a daily deal's table to
/// anyone; every other round id is not found, so an id tells nobody else whether it exists.
/// </summary>
public static class WatchFunctions
{
    public const int PageSize = 8;
    public const int MaxPage = 999;

    public static FunctionRegistry AddWatchFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.GetMyRounds, GetMyRoundsAsync)
        .Add(Callables.GetRoundRecord, GetRoundRecordAsync);

    private static async Task<object?> GetMyRoundsAsync(CallContext call)
    {
        RequireVerification(call);
        var page = call.Args.Int(ArgumentKeys.Page, 0, MaxPage);
        var uid = call.Uid;
        // One more than a page says whether another page follows.
        var rows = await ((IWatchStore)call.Store).VerifiedRoundsOfAsync(uid, page * PageSize, PageSize + 1, call.Aborted);
        return new MyRoundsReply(page, rows.Count > PageSize, [.. rows.Take(PageSize).Select(r => new MyRoundReply(r.Id, r.Round,
            r.Score, r.Total, r.Towers, r.Condition, r.Coins, r.SubmittedAt ?? r.StartedAt, DailyDealFunctions.IsDailyGame(r.GameId)))]);
    }

    private static async Task<object?> GetRoundRecordAsync(CallContext call)
    {
        RequireVerification(call);
        var roundId = call.Args.Text(ArgumentKeys.RoundId, RoundFunctions.IdLength, allowEmpty: false);
        var uid = call.Uid;
        var row = await call.Rounds.GetRoundAsync(roundId, call.Aborted);
        if (row == null || row.State != RoundStates.Verified || (row.UserId != uid && !await IsBestOfItsDayAsync(call, row)))
            throw CallableException.NotFound("ROUND_NOT_FOUND");
        var record = InputRecord.FromBase64(row.Record, out _)
            ?? throw CallableException.FailedPrecondition("this round's record cannot be read");
        // The round is watched from the start the server dealt and verified, not from what the client wrote down.
        record.Start = RoundFunctions.StartOf(row);
        return new RoundRecordReply(row.Id, row.Round, record.ToBase64(), row.Score, row.Total, row.Towers, row.Condition, row.Coins,
            row.SubmittedAt ?? row.StartedAt);
    }

    /// <summary>The round at the top of its daily deal's table: anyone may watch how the day was won.</summary>
    private static async Task<bool> IsBestOfItsDayAsync(CallContext call, RoundRow row)
    {
        if (!DailyDealFunctions.IsDailyGame(row.GameId)) return false;
        var day = row.GameId[DailyDealFunctions.GamePrefix.Length..];
        var top = await ((IDailyDealStore)call.Store).DailyTopAsync(day, 1, call.Aborted);
        return top.Count == 1 && top[0].RoundId == row.Id;
    }

    /// <summary>A server that verifies nothing has no rounds to show; the game says so instead of an empty list.</summary>
    private static void RequireVerification(CallContext call)
    {
        if (!call.Verification.Enabled) throw CallableException.FailedPrecondition(NotVerifying);
    }

    public const string NotVerifying = "this server does not verify rounds";
}
