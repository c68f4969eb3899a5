namespace Lanternfall.Server.Storage;

/// <summary>
/// Rounds dealt from the server's seed: started with their starting state, then closed once, as verified (with
/// the replay's result) or as rejected (with the reason, kept for the studio). The record is kept either way.
/// </summary>
public interface IRoundStore
{
    Task StartRoundAsync(RoundRow round, CancellationToken ct);

    Task<RoundRow?> GetRoundAsync(string roundId, CancellationToken ct);

    /// <summary>Closes an open round of this player; false when it was closed already (a second submission).</summary>
    Task<bool> CloseRoundAsync(string roundId, string uid, RoundClose close, CancellationToken ct);

    /// <summary>The newest verified round with this number of this player's game.</summary>
    Task<RoundRow?> LatestVerifiedAsync(string uid, string gameId, int round, CancellationToken ct);

    /// <summary>
    /// The player's newest verified tenth round: the end of their last verified game. A challenge's round is dealt
    /// from a friend's game and ends none of the player's own, here and below.
    /// </summary>
    Task<RoundRow?> LatestVerifiedGameEndAsync(string uid, CancellationToken ct);

    /// <summary>The player's newest tenth round in any state: the end of the game they are playing or last played.</summary>
    Task<RoundRow?> LatestGameEndAsync(string uid, CancellationToken ct);

    /// <summary>Whether the player ever started a round from the server's seed (a client that records its rounds).</summary>
    Task<bool> HasStartedRoundsAsync(string uid, CancellationToken ct);

    Task<IReadOnlyList<RoundRow>> RejectedRoundsAsync(int limit, CancellationToken ct);

    /// <summary>
    /// A spend on what a round sells (an undo, a freeze): taken from the balance and counted as paid towards the
    /// player's newest open round in one transaction, so each coin pays for one round only.
    /// </summary>
    Task<CoinResult> SpendOnRoundAsync(string uid, long amount, string reason, long now, CancellationToken ct);

    /// <summary>
    /// Takes what a round's replay spent beyond what was paid while it was open. Null when the round is no longer
    /// open or another submit collected first (its paid figure is no longer <paramref name="paidBefore"/>).
    /// </summary>
    Task<CoinResult?> CollectUnpaidAsync(string roundId, string uid, long paidBefore, long amount, string reason, long now, CancellationToken ct);
}

public static class RoundStates
{
    public const string Open = "open";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
}

/// <summary>A round as stored; the result columns are filled when it is closed.</summary>
public sealed record RoundRow(
    string Id, string UserId, string GameId, int Round, long Seed, long StartCoins, long CarriedScore, int Jokers,
    bool Hosted, string Economy, long StartedAt, string State = RoundStates.Open, long? SubmittedAt = null,
    long Score = 0, long Total = 0, int Towers = 0, string Condition = "", long Coins = 0, int JokersLeft = 0,
    string Reason = "", string Record = "", long Paid = 0);

/// <summary>How a round is closed.</summary>
public sealed record RoundClose(
    string State, long SubmittedAt, long Score, long Total, int Towers, string Condition, long Coins, int JokersLeft,
    string Reason, string Record);
