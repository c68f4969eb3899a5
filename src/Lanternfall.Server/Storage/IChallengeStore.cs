namespace Lanternfall.Server.Storage;

/// <summary>
/// Friend challenges: one verified round of the challenger's, sent to a friend who plays the same deal once. The
/// challenged round is an ordinary verified round whose game id names the challenge; its verdict decides it.
/// </summary>
public interface IChallengeStore
{
    /// <summary>Keeps a new challenge; false when this round was sent to this friend already.</summary>
    Task<bool> CreateChallengeAsync(ChallengeRow challenge, CancellationToken ct);

    Task<ChallengeRow?> GetChallengeAsync(string id, CancellationToken ct);

    /// <summary>The challenges a player sent or received, newest first, with both players' names.</summary>
    Task<IReadOnlyList<ChallengeListing>> ChallengesOfAsync(string uid, int limit, CancellationToken ct);

    /// <summary>
    /// Marks an open, unexpired challenge of this player's as being played and keeps its round, in one unit: a
    /// challenge is started once. False when it is not open any more (started already, or expired).
    /// </summary>
    Task<bool> StartChallengeRoundAsync(string challengeId, string uid, RoundRow round, long now, CancellationToken ct);

    /// <summary>Decides a challenge being played by the verdict on its round; false when it was decided already.</summary>
    Task<bool> DecideChallengeAsync(string challengeId, long? answerScore, string winner, long now, CancellationToken ct);
}

public static class ChallengeStates
{
    public const string Open = "open";
    public const string Playing = "playing";
    public const string Decided = "decided";
}

/// <summary>Who won a decided challenge.</summary>
public static class ChallengeWinners
{
    public const string Challenger = "from";
    public const string Challenged = "to";
    public const string Tie = "tie";
}

public sealed record ChallengeRow(
    string Id, string FromId, string ToId, string RoundId, long FromScore, long CreatedAt, long ExpiresAt,
    string State = ChallengeStates.Open, string AnswerRoundId = "", long? ToScore = null, string Winner = "", long? DecidedAt = null);

/// <summary>A challenge with both names, its round's number and, once started, when the answering round began.</summary>
public sealed record ChallengeListing(ChallengeRow Challenge, string FromName, string ToName, int Round, long? AnswerStartedAt = null);
