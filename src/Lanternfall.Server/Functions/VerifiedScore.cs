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
        if (verification is { Enabled: true, HoldScoresToReplays: true })
        {
            await RefuseWhileLastRoundIsOpenAsync(call);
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

    /// <summary>
    /// The game sends its score once its tenth round's record has been judged. A score that comes while that round
    /// is still open is refused at once rather than held: it cannot be counted yet, and a request must not wait on another.
    /// </summary>
    private const long RoundPlayLimitMilliseconds = (Game.Replay.RoundReplay.MaxSteps / 60 + 60) * 1000L;

    private static async Task RefuseWhileLastRoundIsOpenAsync(CallContext call)
    {
        var last = await call.Rounds.LatestGameEndAsync(call.Uid, call.Aborted);
        // A tenth round left open for longer than any round lasts was given up, not on its way.
        if (last is { State: Storage.RoundStates.Open } && call.Now - last.StartedAt <= RoundPlayLimitMilliseconds)
            throw CallableException.FailedPrecondition("the game's last round has not been submitted yet: send its record first");
    }
}
