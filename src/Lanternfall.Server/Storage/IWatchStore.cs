namespace Lanternfall.Server.Storage;

/// <summary>What watching a round again reads: a player's verified rounds, newest first.</summary>
public interface IWatchStore
{
    /// <summary>Up to <paramref name="take"/> of the player's verified rounds after skipping <paramref name="skip"/>, newest first.</summary>
    Task<IReadOnlyList<RoundRow>> VerifiedRoundsOfAsync(string uid, int skip, int take, CancellationToken ct);
}
