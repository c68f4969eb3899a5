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

/// <summary>
/// How the round-coin allowance follows from the economy values in force. The store reads the values the studio
/// stored for the three round amounts in the statement that reads the payer, and lays them over the configured ones.
/// </summary>
public sealed class RoundCoinTerms
{
    private readonly IReadOnlyDictionary<string, long>? _configured;
    private readonly Func<IReadOnlyDictionary<string, long>, CoinAllowance>? _allowance;
    private readonly CoinAllowance _unchanged;

    /// <param name="configured">The values below the studio's stored ones: the defaults and the configuration.</param>
    /// <param name="allowance">The allowance the values make; it may read only the three round amounts.</param>
    public RoundCoinTerms(IReadOnlyDictionary<string, long> configured, Func<IReadOnlyDictionary<string, long>, CoinAllowance> allowance)
    {
        _configured = configured;
        _allowance = allowance;
        _unchanged = allowance(configured);
    }

    private RoundCoinTerms(CoinAllowance fixedAllowance) => _unchanged = fixedAllowance;

    /// <summary>An allowance that no economy value changes (none at all, for coins paid from records only).</summary>
    public static RoundCoinTerms Fixed(CoinAllowance allowance) => new(allowance);

    /// <summary>The allowance with the values the studio stored (null: none stored) laid over the configured ones.</summary>
    public CoinAllowance With(long? towerCleared, long? roundComplete, long? roundScore)
    {
        if (_configured is null || _allowance is null || towerCleared is null && roundComplete is null && roundScore is null)
            return _unchanged;
        var values = new Dictionary<string, long>(_configured);
        Lay(EconomyKeys.TowerClearedAmount, towerCleared);
        Lay(EconomyKeys.RoundCompleteAmount, roundComplete);
        Lay(EconomyKeys.RoundScoreAmount, roundScore);
        return _allowance(values);

        void Lay(string key, long? stored)
        {
            if (stored is { } value)
                values[key] = value;
        }
    }
}

/// <summary>How refresh tokens age: a retry window after a rotation, the life of a sign-in, how long spent ones are kept.</summary>
public sealed record RefreshPolicy(long RetryGraceMs, long LifetimeMs, long KeepSpentMs);
