using System.Security.Claims;
using Lanternfall.Server.Hosting;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>
/// Who sent a request: a Bearer id token that passes every check (signature and algorithm, issuer, audience, lifetime
/// by the server's clock) makes its subject the request's user. A request without one stays anonymous and each
/// endpoint refuses it in the protocol's words; a genuine but expired token is marked, so the reply can say
/// TOKEN_EXPIRED. This is all the server needs of authentication (no schemes, challenges or policies), done once
/// per request with parameters made once, instead of the framework's handler, options and tickets per call.
/// </summary>
internal sealed class BearerIdentity(CachingTokenHandler tokens, TokenValidationParameters parameters)
{
    private const string Scheme = "Bearer ";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Headers.Authorization.ToString() is { Length: > 0 } header
            && header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)
            && header[Scheme.Length..].Trim() is { Length: > 0 } token)
        {
            var result = await tokens.ValidateTokenAsync(token, parameters);
            if (result.IsValid)
                context.User = new ClaimsPrincipal(result.ClaimsIdentity);
            else if (result.Exception is SecurityTokenExpiredException)
                context.Items[AuthWiring.ExpiredItem] = true;
        }
        await next(context);
    }
}
