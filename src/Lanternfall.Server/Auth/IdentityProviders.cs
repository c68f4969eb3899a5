using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>What a provider's id token proved: who the player is there, and until when the token counts.</summary>
internal sealed record ProviderIdentity(string ProviderId, string Subject, string? Name, DateTime ExpiresUtc);

/// <summary>
/// Checks a provider's id token against that provider's published keys: signature, issuer, audience, expiry and
/// nonce. Discovery documents and key sets are cached and refreshed by the protocol library, and fetched again at
/// once when a token names a key we have not seen (the provider rotated its keys).
/// </summary>
internal sealed class IdentityProviders
{
    // Asymmetric only: a provider never shares a secret with us, so an HMAC "signature" would be a forgery.
    private static readonly string[] Algorithms =
    [
        SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
        SecurityAlgorithms.RsaSsaPssSha256, SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384,
    ];

    private readonly Dictionary<string, (IdentityProviderOptions Options, ConfigurationManager<OpenIdConnectConfiguration> Metadata)> _providers;
    private readonly JsonWebTokenHandler _handler = new() { MapInboundClaims = false };
    private readonly TimeProvider _clock;

    public IdentityProviders(IReadOnlyDictionary<string, IdentityProviderOptions> providers, HttpClient http, TimeProvider clock)
    {
        _clock = clock;
        _providers = new(StringComparer.Ordinal);
        foreach (var (id, options) in providers)
        {
            var discovery = new Uri(options.Discovery());
            // Plain http only for a provider on this machine (a developer's or a test's).
            var retriever = new HttpDocumentRetriever(http) { RequireHttps = !discovery.IsLoopback };
            _providers[id] = (options, new ConfigurationManager<OpenIdConnectConfiguration>(discovery.ToString(), new OpenIdConnectConfigurationRetriever(), retriever));
        }
    }

    public bool IsListed(string providerId) => _providers.ContainsKey(providerId);

    /// <summary>The identity the token proves, or null when it proves nothing (the reason goes to <paramref name="why"/>).</summary>
    public async Task<ProviderIdentity?> VerifyAsync(string providerId, string idToken, string rawNonce, Action<string> why, CancellationToken ct)
    {
        if (!_providers.TryGetValue(providerId, out var provider))
            return null;
        var result = await ValidateAsync(provider.Options, provider.Metadata, idToken, ct);
        if (result is { IsValid: false, Exception: SecurityTokenSignatureKeyNotFoundException })
        {
            provider.Metadata.RequestRefresh();
            result = await ValidateAsync(provider.Options, provider.Metadata, idToken, ct);
        }
        if (!result.IsValid)
        {
            why(result.Exception?.GetType().Name ?? "invalid token");
            return null;
        }
        var token = (JsonWebToken)result.SecurityToken;
        if (!token.TryGetPayloadValue<string>("nonce", out var nonce) || !NonceMatches(provider.Options, nonce, rawNonce))
        {
            why("nonce");
            return null;
        }
        if (string.IsNullOrEmpty(token.Subject))
        {
            why("no subject");
            return null;
        }
        token.TryGetPayloadValue<string>("name", out var name);
        return new ProviderIdentity(providerId, token.Subject, name, token.ValidTo);
    }

    private async Task<TokenValidationResult> ValidateAsync(IdentityProviderOptions options,
        ConfigurationManager<OpenIdConnectConfiguration> metadata, string idToken, CancellationToken ct)
    {
        var configuration = await metadata.GetConfigurationAsync(ct);
        return await _handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = options.Issuer,
            ValidAudiences = options.Audiences(),
            IssuerSigningKeys = configuration.SigningKeys,
            ValidAlgorithms = Algorithms,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            RequireAudience = true,
            // Judged by the server's clock, like our own tokens.
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = _clock.GetUtcNow().UtcDateTime;
                var skew = TimeSpan.FromMinutes(1);
                return expires is { } e && now <= e + skew && (notBefore is null || now + skew >= notBefore.Value);
            },
        });
    }

    private static bool NonceMatches(IdentityProviderOptions options, string tokenNonce, string rawNonce)
    {
        if (rawNonce.Length == 0)
            return false;
        var expected = options.NonceHashed ? HashNonce(rawNonce) : rawNonce;
        var actual = options.NonceHashed ? tokenNonce.ToLowerInvariant() : tokenNonce;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(actual));
    }

    /// <summary>The form a nonce takes inside the provider's request: lowercase hex of its SHA-256.</summary>
    public static string HashNonce(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
}
