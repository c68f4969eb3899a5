using System.Security.Cryptography;
using System.Text;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>"getSettings", "getUserProfile", "setFacebookAccessToken".</summary>
public static class ProfileFunctions
{
    public static FunctionRegistry AddProfileFunctions(this FunctionRegistry functions) => functions
        .Add("getSettings", GetSettingsAsync, anonymous: true)
        .Add("getUserProfile", GetUserProfileAsync)
        .Add("setFacebookAccessToken", SetFacebookAccessTokenAsync);

    private static async Task<object?> GetSettingsAsync(CallContext call)
    {
        var e = await call.Economy.CurrentAsync(call.Aborted);
        return new
        {
            undoAmount = e["undoAmount"],
            freezeAmount = e["freezeAmount"],
            rewardedVideoAmount = e["rewardedVideoAmount"],
            towerClearedAmount = e["towerClearedAmount"],
            roundCompleteAmount = e["roundCompleteAmount"],
            roundScoreAmount = e["roundScoreAmount"],
            undoIncrement = e["undoIncrement"],
            hostedGame = new { fee = e[Economy.HostedGameFee] },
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
        var token = call.Args.Text("facebookAccessToken", 4096, allowEmpty: false);
        // The token is a credential for someone else's service: keep only a fingerprint that can recognise it again.
        var fingerprint = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        if (!await call.Store.SetFacebookFingerprintAsync(call.Uid, fingerprint, call.Now, CancellationToken.None))
            throw CallableException.NotFound("USER_NOT_FOUND");
        return new { stored = true };
    }
}
