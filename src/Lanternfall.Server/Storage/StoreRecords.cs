namespace Lanternfall.Server.Storage;

public sealed record NewUser(
    string Id, string Email, string DisplayName, string PasswordAlgorithm, int PasswordIterations,
    string PasswordSalt, string PasswordHash, long StartingCoins, long CreatedAt);

public sealed record UserCredentials(
    string Id, string PasswordAlgorithm, int PasswordIterations, string PasswordSalt, string PasswordHash);

public sealed record UserRecord(
    string Id, string DisplayName, string PhotoUrl, long Coins, long Highscore,
    long CoinsSpent, long GamesCompleted, long LoginStreak, long CreatedAt);

public sealed record PersonRow(string Uid, string Name, string PhotoUrl);

public sealed record UserProfile(UserRecord User, IReadOnlyList<PersonRow> Friends, IReadOnlyList<PersonRow> ReceivedRequests);

public sealed record ScoreRow(string Name, string PhotoUrl, long Score);

public enum CoinOutcome { Done, Insufficient, WouldOverflow, NoUser }

public sealed record CoinResult(CoinOutcome Outcome, long TotalCoins, long Highscore)
{
    public static readonly CoinResult NoUser = new(CoinOutcome.NoUser, 0, 0);
}

public enum RefreshOutcome { Rotated, Unknown, Reused }

public sealed record RefreshResult(RefreshOutcome Outcome, string? UserId);

public sealed record Tournament(
    string Id, string Name, long Fee, string RankDescription, long StartsAt, long EndsAt,
    IReadOnlyList<long> Rewards, long CreatedAt);

public sealed record TournamentListing(Tournament Tournament, bool Joined, bool Rewarded);

public enum GameOutcome { Done, NotFound, NotActive, NotEnded, NotParticipant, NotPaid, AlreadyDone, Insufficient }

public sealed record GameResult(GameOutcome Outcome, long Value = 0)
{
    public static GameResult Of(GameOutcome outcome) => new(outcome);
}

public enum FriendOutcome { Done, NoSuchUser, Self, AlreadyFriends, NoSuchRequest, NotFriends, AlreadyRequested }

public sealed record HostedGamePlayer(string Uid, string Name, int Seat, bool FeePaid, long? Score, bool Rewarded);

public sealed record HostedGame(string Id, string HostId, long Fee, long CreatedAt, long EndsAt, IReadOnlyList<HostedGamePlayer> Players)
{
    public bool IsActiveAt(long now) => now < EndsAt && Players.Any(p => p.Score is null);
}

public sealed record HostedGameListing(string Id, string HostName, bool Active, bool Rewarded, long EndsAt);

public sealed record PlayerSummary(string Id, string DisplayName, long Coins, long Highscore, long GamesCompleted, long CreatedAt);

/// <summary>Coins a player may be paid without an event the server saw: up to <c>Coins</c>, refilled over <c>PeriodMs</c>.</summary>
public sealed record CoinAllowance(long Coins, long PeriodMs);

/// <summary>How refresh tokens age: a retry window after a rotation, the life of a sign-in, how long spent ones are kept.</summary>
public sealed record RefreshPolicy(long RetryGraceMs, long LifetimeMs, long KeepSpentMs);
