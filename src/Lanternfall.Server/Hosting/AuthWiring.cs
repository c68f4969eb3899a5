using Lanternfall.Server.Auth;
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
        // Made from the container so the validator shares the server's clock.
        services.AddSingleton(sp => new BearerIdentity(
            new CachingTokenHandler(sp.GetRequiredService<TimeProvider>(), Math.Max(1, auth.IdTokenCacheMegabytes) * 1024L * 1024),
            sp.GetRequiredService<TokenService>().ValidationParameters()));
        return services;
    }

    /// <summary>Makes the caller of each request, from its Bearer id token, its user.</summary>
    public static IApplicationBuilder UseBearerIdentity(this IApplicationBuilder app)
    {
        var identity = app.ApplicationServices.GetRequiredService<BearerIdentity>();
        return app.Use(identity.InvokeAsync);
    }
}
