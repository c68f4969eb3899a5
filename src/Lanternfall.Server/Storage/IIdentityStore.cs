namespace Lanternfall.Server.Storage;

/// <summary>Players who sign in with another provider: the link from that provider's subject to our player.</summary>
public interface IIdentityStore
{
    Task<string?> FindLinkedUserAsync(string providerId, string subject, CancellationToken ct);

    /// <summary>Creates the player and the link in one step; false when another request linked the subject first.</summary>
    Task<bool> CreateLinkedUserAsync(NewLinkedUser user, CancellationToken ct);

    /// <summary>Records a provider token as used; false when it was used before (a replay).</summary>
    Task<bool> UseProviderTokenOnceAsync(string tokenHash, long expiresAt, long now, CancellationToken ct);
}

public sealed record NewLinkedUser(string Id, string ProviderId, string Subject, string DisplayName, long StartingCoins, long CreatedAt);
