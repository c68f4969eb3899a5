namespace Lanternfall.Server.Auth;

/// <summary>
/// One provider the studio accepts for "signInWithIdp", under "Auth:Providers:{providerId}" (e.g. "apple.com").
/// Its keys come from the issuer's OpenID discovery document; no provider is accepted unless listed.
/// </summary>
public sealed class IdentityProviderOptions
{
    /// <summary>The issuer exactly as its tokens name it, e.g. "https://appleid.apple.com".</summary>
    public string Issuer { get; set; } = "";

    /// <summary>Comma-separated client ids our tokens are issued to (the token's audience).</summary>
    public string Audience { get; set; } = "";

    /// <summary>Where the discovery document lives, when not under the issuer's /.well-known/openid-configuration.</summary>
    public string? MetadataAddress { get; set; }

    /// <summary>
    /// True when the token carries the SHA-256 of the client's raw nonce (Sign in with Apple does this);
    /// false when it carries the nonce itself (a desktop browser sign-in).
    /// </summary>
    public bool NonceHashed { get; set; } = true;

    public IReadOnlyList<string> Audiences() =>
        Audience.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public string Discovery() => string.IsNullOrWhiteSpace(MetadataAddress)
        ? Issuer.TrimEnd('/') + "/.well-known/openid-configuration"
        : MetadataAddress;
}
