using Lanternfall.Server.Auth;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Hosting;

internal static class AuthWiring
{
    /// <summary>Set on a request whose id token was genuine but expired, so the reply can say TOKEN_EXPIRED.</summary>
    public const string ExpiredItem = "lanternfall.token-expired";

    public static IServiceCollection AddLanternfallAuth(this IServiceCollection services, AuthOptions auth, byte[] signingKey)
    {
        var key = new SymmetricSecurityKey(signingKey);
        services.AddSingleton(sp => new TokenService(key, auth.Issuer, sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton(new PasswordHasher(auth.PasswordIterations));
        services.AddSingleton(auth);
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<AuthServices>();
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
        // Configured from the container so the validator shares the server's clock.
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme).Configure<TokenService, TimeProvider>((options, tokens, clock) =>
        {
            options.MapInboundClaims = false;
            options.TokenHandlers.Clear();
            options.TokenHandlers.Add(new CachingTokenHandler(clock, Math.Max(1, auth.IdTokenCacheMegabytes) * 1024L * 1024));
            options.TokenValidationParameters = tokens.ValidationParameters();
            options.Events = new JwtBearerEvents
            {
                OnAuthenticationFailed = context =>
                {
                    if (context.Exception is SecurityTokenExpiredException)
                        context.HttpContext.Items[ExpiredItem] = true;
                    return Task.CompletedTask;
                },
            };
        });
        services.AddAuthorization();
        return services;
    }
}
