using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// "claimVideoReward": the client says a rewarded video was watched to the end. The server cannot see the video,
/// so it bounds what the claim is worth: one video reward per availability window of the ad stand-in, owed as a
/// credit that the next "addCoins" pays.
/// </summary>
public static class VideoRewardFunctions
{
    public static FunctionRegistry AddVideoRewardFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.ClaimVideoReward, ClaimAsync);

    private static async Task<object?> ClaimAsync(CallContext call)
    {
        var amount = (await call.Economy.CurrentAsync(call.Aborted))[EconomyKeys.RewardedVideoAmount];
        var capMs = (long)(Math.Max(0, call.Game.RewardVideoCapSeconds) * 1000);
        var store = (IVideoRewardStore)call.Store;
        var recorded = await store.RecordVideoCreditAsync(call.Uid, amount, capMs, call.Now, CancellationToken.None);
        return new CreditedReply(recorded ? amount : 0);
    }
}
