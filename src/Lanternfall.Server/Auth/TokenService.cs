using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>Issues one-hour id tokens (JWT, HS256) and opaque refresh tokens, of which only a hash is stored.</summary>
internal sealed class TokenService(SymmetricSecurityKey key, string issuer, TimeProvider clock)
{
    public const string Audience = "lanternfall-game";
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);
    private readonly JsonWebTokenHandler _handler = new();
    private readonly SigningCredentials _credentials = new(key, SecurityAlgorithms.HmacSha256);

    public string CreateIdToken(string uid)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = Audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, uid)]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + IdTokenLifetime,
            SigningCredentials = _credentials,
        });
    }

    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = issuer,
        ValidAudience = Audience,
        IssuerSigningKey = key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        NameClaimType = JwtRegisteredClaimNames.Sub,
        RequireExpirationTime = true,
        // Lifetime is judged by the server's own clock (the one the game rules use), not the machine's.
        LifetimeValidator = (notBefore, expires, _, _) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var skew = TimeSpan.FromSeconds(30);
            if (expires is null)
                return false; // never ours: every token this server makes has an expiry
            if (now > expires.Value + skew)
                throw new SecurityTokenExpiredException("The id token has expired.");
            return notBefore is null || now + skew >= notBefore.Value;
        },
    };

    public static string NewRefreshToken() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string HashRefreshToken(string token) =>
        Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
