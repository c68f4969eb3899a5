/*
 * Saves a device's push token for the calling player, passing the store the configured number of
 * tokens per player along with it.
 */
namespace Lanternfall.Server.Functions;

/// <summary>"saveFCMToken": the device tokens a later push service sends to.</summary>
public static class PushFunctions
{
    public static FunctionRegistry AddPushFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.SaveFcmToken, SaveFcmTokenAsync);

    private static async Task<object?> SaveFcmTokenAsync(CallContext call)
    {
        var token = call.Args.Text(ArgumentKeys.FcmToken, 4096, allowEmpty: false);
        // Not tied to call.Aborted: a client that disconnects now does not cancel the save.
        await call.Store.SavePushTokenAsync(call.Uid, token, call.Game.PushTokensPerPlayer, call.Now, CancellationToken.None);
        return new SavedReply(true);
    }
}
