namespace Lanternfall.Engine;

/// <summary>
/// Sign-in with another identity provider (the platform's own, or the one the studio configured): yields the
/// provider's id token and the raw nonce the request carried, which the authentication client turns into a sign-in.
/// </summary>
public interface IProviderSignIn
{
    /// <summary>False when no provider is configured: the game shows the button as unavailable and does nothing more.</summary>
    bool IsAvailable { get; }

    /// <summary>The provider's name as the button shows it.</summary>
    string Name { get; }

    Task<ProviderToken> SignInAsync(CancellationToken ct = default);
}

/// <summary>What a provider sign-in hands over: our server's id for the provider, its id token, and the raw nonce.</summary>
public sealed record ProviderToken(string ProviderId, string IdToken, string RawNonce);

/// <summary>No provider configured.</summary>
public sealed class NoProviderSignIn : IProviderSignIn
{
    public bool IsAvailable => false;
    public string Name => "";
    public Task<ProviderToken> SignInAsync(CancellationToken ct = default) =>
        Task.FromException<ProviderToken>(new InvalidOperationException("no sign-in provider is configured"));
}
