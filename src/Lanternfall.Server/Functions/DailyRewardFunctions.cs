namespace Lanternfall.Server.Functions;

/// <summary>"checkDailyRewards": the streak of UTC days on which the player checked in.</summary>
public static class DailyRewardFunctions
{
    private const long MillisecondsPerDay = 86_400_000;

    public static FunctionRegistry AddDailyRewardFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.CheckDailyRewards, CheckDailyRewardsAsync);

    /// <summary>
    /// The first check of a day answers the day of the seven-day table that the streak has reached;
    /// any later check that day answers 0, so the client shows no panel and credits nothing twice.
    /// The day's coins are recorded as owed at the same time; the client's "addCoins" collects them.
    /// </summary>
    private static async Task<object?> CheckDailyRewardsAsync(CallContext call)
    {
        var rewards = call.Game.DailyRewardTable();
        var today = Math.DivRem(call.Now, MillisecondsPerDay).Quotient;
        var streak = await call.Store.CheckDailyAsync(call.Uid, today, rewards, call.Now, CancellationToken.None);
        var day = streak == 0 ? 0 : (streak - 1) % Math.Max(1, rewards.Count) + 1;
        return new DailyRewardsReply(day, rewards);
    }
}
