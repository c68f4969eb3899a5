/*
 * Answers with the current economy values and the caller's own profile, and records a fingerprint
 * of the caller's Facebook token. The registry routes a call to its handler, which reads the
 * economy or the store and fills a reply record. Nothing is kept here between calls, and a caller
 * without a user row gets USER_NOT_FOUND from the two calls that need one.
 */
using System.Security.Cryptography;
using System.Text;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>"getSettings", "getUserProfile", "setFacebookAccessToken".</summary>
public static class ProfileFunctions
{
    /// <summary>
    /// Whether getSettings works without signing in is decided by the Callables.Anonymous set, not
    /// here.
    /// </summary>
    public static FunctionRegistry AddProfileFunctions(this FunctionRegistry functions) => functions
        .Add(Callables.GetSettings, GetSettingsAsync, anonymous: Callables.Anonymous.Contains(Callables.GetSettings))
        .Add(Callables.GetUserProfile, GetUserProfileAsync)
        .Add(Callables.SetFacebookAccessToken, SetFacebookAccessTokenAsync);

    private static async Task<object?> GetSettingsAsync(CallContext call)
    {
        var e = await call.Economy.CurrentAsync(call.Aborted);
        return new SettingsReply(e[EconomyKeys.UndoAmount], e[EconomyKeys.FreezeAmount], e[EconomyKeys.RewardedVideoAmount],
            e[EconomyKeys.TowerClearedAmount], e[EconomyKeys.RoundCompleteAmount], e[EconomyKeys.RoundScoreAmount],
            e[EconomyKeys.UndoIncrement], new HostedGameSettings(e[EconomyKeys.HostedGameFee]));
    }

    /// <summary>
    /// Keeps the order of the rows; no rows give an empty list, not null.
    /// </summary>
    internal static List<PersonReply> People(IEnumerable<PersonRow> people) =>
        [.. people.Select(p => new PersonReply(p.Uid, p.Name, p.PhotoUrl))];

    private static async Task<object?> GetUserProfileAsync(CallContext call)
    {
        // ListLimit goes into the query, so the lists in the reply are not cut again here.
        var profile = await call.Store.GetProfileAsync(call.Uid, call.Game.ListLimit, call.Aborted)
            ?? throw CallableException.NotFound("USER_NOT_FOUND");
        var u = profile.User;
        // The high score is sent twice, at the top level and in the stats, from the same field.
        return new ProfileReply(u.Id, u.DisplayName, u.PhotoUrl, u.Coins, u.Highscore, People(profile.Friends),
            People(profile.ReceivedRequests), new StatsReply(u.CoinsSpent, u.Highscore, u.GamesCompleted));
    }

    private static async Task<object?> SetFacebookAccessTokenAsync(CallContext call)
    {
        var token = call.Args.Text(ArgumentKeys.FacebookAccessToken, 4096, allowEmpty: false);
        // The token is a credential for someone else's service: keep only a fingerprint that can recognise it again.
        var fingerprint = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        // False from the store means there was no user to update, so nothing was recorded.
        if (!await call.Store.SetFacebookFingerprintAsync(call.Uid, fingerprint, call.Now, CancellationToken.None))
            throw CallableException.NotFound("USER_NOT_FOUND");
        return new StoredReply(true);
    }
}
