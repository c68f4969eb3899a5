namespace Lanternfall.Server.Storage;

/// <summary>
/// Everything the backend keeps. Times are Unix milliseconds (UTC), chosen by the caller so that one clock rules.
/// Every coin change is one conditional statement on the balance plus one ledger row, in one transaction.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    Task MigrateAsync(CancellationToken ct);

    // Accounts
    Task<bool> CreateUserAsync(NewUser user, CancellationToken ct);
    Task<UserCredentials?> FindCredentialsAsync(string email, CancellationToken ct);
    Task<string?> FindUserIdByEmailAsync(string email, CancellationToken ct);
    Task<UserRecord?> GetUserAsync(string uid, CancellationToken ct);
    Task<bool> UpdateProfileAsync(string uid, string? displayName, string? photoUrl, CancellationToken ct);
    Task StoreRefreshTokenAsync(string tokenHash, string uid, string family, long now, CancellationToken ct);
    /// <summary>
    /// Spends a refresh token for a new one. A spent token that comes back within the retry window while its
    /// replacement is unused is a retry after a lost reply and is answered again; any other return ends the chain.
    /// </summary>
    Task<RefreshResult> RotateRefreshTokenAsync(string oldHash, string newHash, long now, RefreshPolicy policy, CancellationToken ct);

    /// <summary>Refresh-token rows kept for a player (live, spent and revoked).</summary>
    Task<long> RefreshTokenRowsAsync(string uid, CancellationToken ct);

    // Limits kept in the database, so that every instance counts the same tries
    /// <summary>Takes one use of a per-minute allowance; 0 when taken, else the milliseconds until one is free.</summary>
    Task<long> TakeRateAsync(string key, int perMinute, long now, CancellationToken ct);

    /// <summary>The latest time until which any of the keys is blocked (0 when none is).</summary>
    Task<long> BlockedUntilAsync(IReadOnlyList<string> keys, CancellationToken ct);

    /// <summary>Counts a failure on the key and blocks it for what <paramref name="blockFor"/> says of the new count.</summary>
    Task RecordFailureAsync(string key, Func<long, long> blockFor, long now, long forgetMs, CancellationToken ct);

    Task ClearThrottleAsync(string key, CancellationToken ct);
    Task<bool> RevokeRefreshTokenAsync(string tokenHash, long now, CancellationToken ct);

    // Economy values set by the studio
    Task<IReadOnlyDictionary<string, long>> GetEconomyAsync(CancellationToken ct);
    Task SetEconomyAsync(string key, long value, CancellationToken ct);

    // Coins and scores
    Task<CoinResult> AddCoinsAsync(string uid, long amount, string reason, long now, CancellationToken ct);
    Task<CoinResult> SpendCoinsAsync(string uid, long amount, string reason, long now, CancellationToken ct);
    Task<long> LedgerSumAsync(string uid, CancellationToken ct);

    /// <summary>
    /// Notes coins owed to a player for an event the server saw (a day's reward, a pot, a watched video). The key
    /// names the event ("daily:20310", "hosted:ID", ...): a second record with the same key changes nothing and
    /// answers false. "addCoins" pays owed credits before anything else.
    /// </summary>
    Task<bool> RecordCreditAsync(string uid, long amount, string reason, string key, long now, CancellationToken ct);

    /// <summary>Spends of at least <paramref name="minAmount"/> with this reason since a time.</summary>
    Task<long> CountSpendsAsync(string uid, string reason, long minAmount, long since, CancellationToken ct);

    /// <summary>Coins recorded as owed and not paid yet.</summary>
    Task<long> PendingCreditAsync(string uid, CancellationToken ct);

    /// <summary>
    /// Pays up to <paramref name="asked"/> coins: owed credits first, oldest first, then round coins as far as
    /// the player's round-coin allowance reaches, as the economy values in force set it. Asking 0 pays nothing and
    /// answers the balance.
    /// </summary>
    Task<CoinResult> PayCoinsAsync(string uid, long asked, string reason, RoundCoinTerms roundCoins, long now, CancellationToken ct);
    Task<UserProfile?> GetProfileAsync(string uid, int listLimit, CancellationToken ct);
    Task<long?> SubmitHighscoreAsync(string uid, long score, long now, CancellationToken ct);
    Task<IReadOnlyList<ScoreRow>> TopHighscoresAsync(int count, CancellationToken ct);
    /// <summary>
    /// Records today's check and owes the day's coins from <paramref name="rewards"/> (day 1 first, wrapping);
    /// the new streak, or 0 when today was already checked.
    /// </summary>
    Task<long> CheckDailyAsync(string uid, long today, IReadOnlyList<int> rewards, long now, CancellationToken ct);

    // Tournaments
    Task CreateTournamentAsync(Tournament tournament, CancellationToken ct);
    Task<IReadOnlyList<Tournament>> AllTournamentsAsync(CancellationToken ct);
    Task<IReadOnlyList<TournamentListing>> TournamentsForAsync(string uid, long now, int count, CancellationToken ct);
    Task<GameResult> JoinTournamentAsync(string uid, string tournamentId, long now, CancellationToken ct);
    Task<GameResult> SubmitTournamentScoreAsync(string uid, string tournamentId, long score, long now, CancellationToken ct);
    Task<IReadOnlyList<ScoreRow>> TournamentTopAsync(string tournamentId, int count, CancellationToken ct);
    Task<GameResult> ClaimTournamentRewardAsync(string uid, string tournamentId, long now, CancellationToken ct);

    // Friends
    Task<IReadOnlyList<PersonRow>> FindUsersByEmailAsync(IReadOnlyList<string> emails, string excludeUid, CancellationToken ct);
    Task<FriendOutcome> AddFriendRequestAsync(string uid, string targetUid, long now, CancellationToken ct);
    Task<FriendOutcome> ConfirmFriendAsync(string uid, string requesterUid, long now, CancellationToken ct);
    Task<FriendOutcome> DeclineFriendAsync(string uid, string requesterUid, CancellationToken ct);
    Task<FriendOutcome> DeleteFriendAsync(string uid, string friendUid, CancellationToken ct);
    Task<IReadOnlyList<PersonRow>> FriendsAsync(string uid, int limit, CancellationToken ct);
    Task<IReadOnlyList<PersonRow>> ReceivedRequestsAsync(string uid, int limit, CancellationToken ct);
    Task<int> CountFriendsAmongAsync(string uid, IReadOnlyList<string> others, CancellationToken ct);

    // Hosted games
    Task CreateHostedGameAsync(string id, string hostId, IReadOnlyList<string> invited, long fee, long now, long endsAt, CancellationToken ct);
    Task<HostedGame?> GetHostedGameAsync(string id, CancellationToken ct);
    Task<IReadOnlyList<HostedGameListing>> HostedGamesOfAsync(string uid, long now, int count, CancellationToken ct);
    Task<GameResult> PayHostedGameFeeAsync(string uid, string gameId, long now, CancellationToken ct);
    Task<GameResult> SubmitHostedGameScoreAsync(string uid, string gameId, long score, long now, CancellationToken ct);
    Task<GameResult> ClaimHostedGameRewardAsync(string uid, string gameId, long now, CancellationToken ct);

    // Devices and reports
    Task SavePushTokenAsync(string uid, string token, int keep, long now, CancellationToken ct);
    Task<IReadOnlyList<string>> PushTokensAsync(string uid, CancellationToken ct);
    /// <summary>False when there is no such player.</summary>
    Task<bool> SetFacebookFingerprintAsync(string uid, string fingerprint, long now, CancellationToken ct);
    Task CountUpdateReportAsync(long now, CancellationToken ct);
    Task<long> UpdateReportCountAsync(CancellationToken ct);

    // Studio tools
    Task<IReadOnlyList<PlayerSummary>> ListPlayersAsync(int limit, CancellationToken ct);
    /// <summary>Whether this database was made by the server already (the admin commands refuse a new empty one).</summary>
    Task<bool> SchemaExistsAsync(CancellationToken ct);
    /// <summary>Deletes the player and every row of theirs in one transaction; the rows deleted, 0 when there was no such player.</summary>
    Task<int> DeletePlayerAsync(string uid, CancellationToken ct);
}
