namespace Lanternfall.Server.Functions;

/// <summary>
/// What a game score callable may store. A player whose rounds are dealt by the server is held to the verified
/// total of their last ten-round game: that total is stored, and a higher claim is refused. A client that records
/// nothing (an older one) is held to the bound of what any game can score, unless the studio requires records.
/// </summary>
public static class VerifiedScore
{
    public static async Task<long> CheckAsync(CallContext call, long claimed)
    {
        var verification = call.Verification;
        if (verification.Enabled)
        {
            var end = await call.Rounds.LatestVerifiedGameEndAsync(call.Uid, call.Aborted);
            if (end != null || verification.RequireRecords || await call.Rounds.HasStartedRoundsAsync(call.Uid, call.Aborted))
            {
                if (end == null)
                    throw CallableException.FailedPrecondition("there is no verified game to score: its ten rounds must be submitted first");
                return claimed <= end.Total
                    ? end.Total
                    : throw CallableException.InvalidArgument($"'highscore' is more than the verified game scored ({end.Total})");
            }
        }
        return await HighscoreBound.CheckAsync(call, claimed);
    }
}
