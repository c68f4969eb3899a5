namespace Lanternfall.Protocol;

/// <summary>The backend's callable functions, by the name a call carries.</summary>
public static class Callables
{
    // Profile, coins and highscores.
    public const string GetSettings = "getSettings";
    public const string GetUserProfile = "getUserProfile";
    public const string AddCoins = "addCoins";
    public const string SpendCoins = "spendCoins";
    public const string UpdateHighscore = "updateHighscore";
    public const string GetHighscore = "getHighscore";
    public const string SetFacebookAccessToken = "setFacebookAccessToken";

    // Daily rewards.
    public const string CheckDailyRewards = "checkDailyRewards";

    // Tournaments.
    public const string GetTournaments = "getTournaments";
    public const string JoinTournament = "joinTournament";
    public const string GetTournamentHighscore = "getTournamentHighscore";
    public const string UpdateTournamentHighscore = "updateTournamentHighscore";
    public const string CheckTournamentReward = "checkTournamentReward";

    // Friend-hosted games.
    public const string CreateHostedGame = "createHostedGame";
    public const string GetMyHostedGames = "getMyHostedGames";
    public const string GetHostedGame = "getHostedGame";
    public const string CheckHostedGameFee = "checkHostedGameFee";
    public const string UpdateHostedGameScore = "updateHostedGameScore";
    public const string CheckRewardHostedGame = "checkRewardHostedGame";

    // Friends.
    public const string CheckFriends = "checkFriends";
    public const string AddFriend = "addFriend";
    public const string ConfirmFriend = "confirmFriend";
    public const string DeleteFriend = "deleteFriend";
    /// <summary>Ours: turns a friend request down without making a friendship first.</summary>
    public const string DeclineFriend = "declineFriend";

    // Push messages.
    public const string SaveFcmToken = "saveFCMToken";

    /// <summary>Ours: a rewarded video was watched to the end; the server records its coins if the cap allows.</summary>
    public const string ClaimVideoReward = "claimVideoReward";

    // Verified play (ours): a round dealt from the server's seed, and its input record handed back to be replayed.
    public const string StartRound = "startRound";
    public const string SubmitRound = "submitRound";

    // Watching a round again (ours): a page of one's own verified rounds, and one round's record to play on screen.
    public const string GetMyRounds = "getMyRounds";
    public const string GetRoundRecord = "getRoundRecord";

    // The daily deal (ours): one deal a UTC day for everyone, one round, its own table.
    public const string GetDailyDeal = "getDailyDeal";
    public const string StartDailyDeal = "startDailyDeal";

    // Friend challenges (ours): one of my verified rounds sent to a friend, who plays the same deal once.
    public const string CreateChallenge = "createChallenge";
    public const string GetChallenges = "getChallenges";
    public const string StartChallenge = "startChallenge";

    /// <summary>The callables the backend answers without a signed-in player; every other one needs an id token.</summary>
    public static readonly IReadOnlySet<string> Anonymous = new HashSet<string>(StringComparer.Ordinal) { GetSettings };

    /// <summary>Every callable, in the order above.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        GetSettings, GetUserProfile, AddCoins, SpendCoins, UpdateHighscore, GetHighscore, SetFacebookAccessToken,
        CheckDailyRewards,
        GetTournaments, JoinTournament, GetTournamentHighscore, UpdateTournamentHighscore, CheckTournamentReward,
        CreateHostedGame, GetMyHostedGames, GetHostedGame, CheckHostedGameFee, UpdateHostedGameScore, CheckRewardHostedGame,
        CheckFriends, AddFriend, ConfirmFriend, DeleteFriend, DeclineFriend,
        SaveFcmToken,
        ClaimVideoReward,
        StartRound, SubmitRound,
        GetMyRounds, GetRoundRecord,
        GetDailyDeal, StartDailyDeal,
        CreateChallenge, GetChallenges, StartChallenge,
    ];
}
