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
            await AwaitCheckOfLastRoundAsync(call);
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
    /// The game sends its score as the last round's panel opens, and that round's record right after: a score that
    /// arrives while the game's tenth round is still open waits a little for it to be submitted and checked.
    /// </summary>
    private const long RoundPlayLimitMilliseconds = (Game.Replay.RoundReplay.MaxSteps / 60 + 60) * 1000L;

    private static async Task AwaitCheckOfLastRoundAsync(CallContext call)
    {
        var limit = call.Verification.ReplayBudgetMilliseconds + 3_000;
        for (var waited = 0; waited < limit; waited += 50)
        {
            var last = await call.Rounds.LatestGameEndAsync(call.Uid, call.Aborted);
            // A tenth round left open for longer than any round lasts was given up, not on its way.
            if (last is not { State: Storage.RoundStates.Open } || call.Now - last.StartedAt > RoundPlayLimitMilliseconds) return;
            await Task.Delay(50, call.Aborted);
        }
    }
}
