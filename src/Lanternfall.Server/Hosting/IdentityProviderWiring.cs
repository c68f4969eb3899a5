/*
 * Registers the outside identity providers read from configuration. Entries are checked while
 * services are being added, so a bad one stops the start instead of failing a player's sign-in
 * later.
 */
using Lanternfall.Server.Auth;

namespace Lanternfall.Server.Hosting;

internal static class IdentityProviderWiring
{
    /// <summary>"Auth:Providers:{providerId}:Issuer / :Audience / ...": the providers whose tokens sign players in.</summary>
    public static IServiceCollection AddIdentityProviders(this IServiceCollection services, IConfiguration configuration)
    {
        // A missing section binds to null and becomes an empty dictionary: the loop is skipped and
        // IdentityProviders is still registered, with none listed.
        var listed = configuration.GetSection("Auth:Providers").Get<Dictionary<string, IdentityProviderOptions>>() ?? [];
        foreach (var (id, provider) in listed)
        {
            if (!Uri.TryCreate(provider.Issuer, UriKind.Absolute, out _) || provider.Audiences().Count == 0)
                throw new ServerConfigurationException($"Auth:Providers:{id} needs an absolute Issuer and an Audience.");
            if (!Uri.TryCreate(provider.Discovery(), UriKind.Absolute, out _))
                throw new ServerConfigurationException($"Auth:Providers:{id}:MetadataAddress is not an absolute address.");
        }
        // Built on first request so the clock comes from the finished container.
        services.AddSingleton(sp => new IdentityProviders(listed, new HttpClient { Timeout = TimeSpan.FromSeconds(10) }, sp.GetRequiredService<TimeProvider>()));
        return services;
    }
}
