using System.Security.Cryptography;
using System.Text;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>"getSettings", "getUserProfile", "setFacebookAccessToken".</summary>
public static class ProfileFunctions
{
    public static FunctionRegistry AddProfileFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.GetSettings, GetSettingsAsync, anonymous: true)
        .Add(Callables.GetUserProfile, GetUserProfileAsync)
        .Add(Callables.SetFacebookAccessToken, SetFacebookAccessTokenAsync);

    private static async Task<object?> GetSettingsAsync(CallContext call)
    {
        var e = await call.Economy.CurrentAsync(call.Aborted);
        return new Dictionary<string, object>
        {
            [EconomyKeys.UndoAmount] = e[EconomyKeys.UndoAmount],
            [EconomyKeys.FreezeAmount] = e[EconomyKeys.FreezeAmount],
            [EconomyKeys.RewardedVideoAmount] = e[EconomyKeys.RewardedVideoAmount],
            [EconomyKeys.TowerClearedAmount] = e[EconomyKeys.TowerClearedAmount],
            [EconomyKeys.RoundCompleteAmount] = e[EconomyKeys.RoundCompleteAmount],
            [EconomyKeys.RoundScoreAmount] = e[EconomyKeys.RoundScoreAmount],
            [EconomyKeys.UndoIncrement] = e[EconomyKeys.UndoIncrement],
            [EconomyKeys.HostedGame] = new Dictionary<string, object> { [EconomyKeys.Fee] = e[EconomyKeys.HostedGameFee] },
        };
    }

    internal static object People(IEnumerable<PersonRow> people) =>
        people.Select(p => new { uid = p.Uid, name = p.Name, photoURL = p.PhotoUrl }).ToList();

    private static async Task<object?> GetUserProfileAsync(CallContext call)
    {
        var profile = await call.Store.GetProfileAsync(call.Uid, call.Game.ListLimit, call.Aborted)
            ?? throw CallableException.NotFound("USER_NOT_FOUND");
        var u = profile.User;
        return new
        {
            id = u.Id,
            name = u.DisplayName,
            photoURL = u.PhotoUrl,
            totalCoins = u.Coins,
            highscore = u.Highscore,
            friends = People(profile.Friends),
            receivedFriendRequests = People(profile.ReceivedRequests),
            stats = new { totalCoinsSpent = u.CoinsSpent, personalHighscore = u.Highscore, gamesCompleted = u.GamesCompleted },
        };
    }

    private static async Task<object?> SetFacebookAccessTokenAsync(CallContext call)
    {
        var token = call.Args.Text(ArgumentKeys.FacebookAccessToken, 4096, allowEmpty: false);
        // The token is a credential for someone else's service: keep only a fingerprint that can recognise it again.
        var fingerprint = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        if (!await call.Store.SetFacebookFingerprintAsync(call.Uid, fingerprint, call.Now, CancellationToken.None))
            throw CallableException.NotFound("USER_NOT_FOUND");
        return new { stored = true };
    }
}
