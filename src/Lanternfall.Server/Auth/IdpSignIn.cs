using System.Security.Cryptography;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>
/// "signInWithIdp": {"providerId", "idToken", "rawNonce"}. A token is believed only for a provider the studio
/// lists, only once it passed the provider's own keys and the nonce check, and only once: a copied token signs
/// nobody in a second time. A new subject gets a new player; an address in the token links nothing (providers do
/// not all verify addresses, so linking by address would hand over accounts).
/// </summary>
internal static class IdpSignIn
{
    public static async Task<object> SignInAsync(HttpContext context, AuthServices s, IdentityProviders providers,
        IIdentityStore identities, ILogger<IdentityProviders> log)
    {
        var args = new FunctionArgs(await ApiResponses.ReadObjectBodyAsync(context, 16 * 1024));
        var providerId = args.Text("providerId", 128, allowEmpty: false);
        if (!providers.IsListed(providerId))
            throw CallableException.FailedPrecondition("OPERATION_NOT_ALLOWED");
        var idToken = args.Text("idToken", 8192, allowEmpty: false);
        var rawNonce = args.OptionalText("rawNonce", 512) ?? "";
        if (await s.Throttle.ClientWaitAsync(context.Connection.RemoteIpAddress) > 0)
            throw CallableException.ResourceExhausted("TOO_MANY_ATTEMPTS_TRY_LATER");

        ProviderIdentity? identity;
        try
        {
            identity = await providers.VerifyAsync(providerId, idToken, rawNonce,
                why => log.LogWarning("Sign-in with {Provider} refused: {Reason}", providerId, why), context.RequestAborted);
        }
        catch (InvalidOperationException e) // the provider's discovery document or keys could not be fetched
        {
            log.LogError("Keys of {Provider} unavailable: {Error}", providerId, e.Message);
            throw new CallableException("INTERNAL", "IDP_UNAVAILABLE");
        }
        if (identity is null)
            throw CallableException.Unauthenticated("INVALID_IDP_RESPONSE");
        var expires = new DateTimeOffset(identity.ExpiresUtc, TimeSpan.Zero).ToUnixTimeMilliseconds() + 60_000;
        if (!await identities.UseProviderTokenOnceAsync(TokenService.HashRefreshToken(idToken), expires, s.Now, CancellationToken.None))
        {
            log.LogWarning("Sign-in with {Provider} refused: token used before", providerId);
            throw CallableException.Unauthenticated("INVALID_IDP_RESPONSE");
        }
        var uid = await identities.FindLinkedUserAsync(providerId, identity.Subject, CancellationToken.None);
        if (uid is null)
        {
            var newUid = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(15));
            var name = DisplayName(identity.Name);
            uid = await identities.CreateLinkedUserAsync(new NewLinkedUser(newUid, providerId, identity.Subject, name, s.Game.StartingBalance, s.Now), CancellationToken.None)
                ? newUid
                : await identities.FindLinkedUserAsync(providerId, identity.Subject, CancellationToken.None)
                  ?? throw new CallableException("INTERNAL", "link lost");
        }
        return await AuthApi.SessionAsync(s, uid);
    }

    private static string DisplayName(string? fromProvider)
    {
        var name = fromProvider?.Trim();
        if (string.IsNullOrEmpty(name) || name.Any(char.IsControl))
            return "Player";
        return ArgumentText.Truncate(name, 64);
    }
}
