namespace Lanternfall.Protocol;

/// <summary>The keys of a call's argument dictionary, as the game sends them and the backend reads them.</summary>
public static class ArgumentKeys
{
    /// <summary>"addCoins", "spendCoins": a 32-bit integer.</summary>
    public const string Amount = "amount";
    /// <summary>"spendCoins" (and "addCoins", optional): what the coins were for.</summary>
    public const string Reason = "reason";
    /// <summary>"updateHighscore", "updateTournamentHighscore": an integer; "updateHostedGameScore": decimal text.</summary>
    public const string Highscore = "highscore";
    /// <summary>"setFacebookAccessToken".</summary>
    public const string FacebookAccessToken = "facebookAccessToken";
    /// <summary>"joinTournament", "getTournamentHighscore", "updateTournamentHighscore", "checkTournamentReward".</summary>
    public const string TournamentId = "tournamentId";
    /// <summary>"getHostedGame", "checkHostedGameFee", "updateHostedGameScore", "checkRewardHostedGame".</summary>
    public const string HostedGameId = "hostedGameId";
    /// <summary>"createHostedGame": the three invited friends' ids, an empty text for a free place.</summary>
    public const string Players = "players";
    /// <summary>"addFriend", "confirmFriend", "deleteFriend", "declineFriend"; "getUserProfile" for someone else.</summary>
    public const string UserId = "userId";
    /// <summary>"checkFriends": the e-mail addresses to look up.</summary>
    public const string Users = "users";
    /// <summary>"saveFCMToken": the device's push token.</summary>
    public const string FcmToken = "fcmToken";

    /// <summary>"startRound": the round number, 1–10.</summary>
    public const string Round = "round";
    /// <summary>"startRound": the game the round belongs to ("" or absent for round 1, which starts a game).</summary>
    public const string GameId = "gameId";
    /// <summary>"startRound": a friend-hosted game's round (no undo, freeze or jokers).</summary>
    public const string Hosted = "hosted";
    /// <summary>"submitRound": the id "startRound" answered.</summary>
    public const string RoundId = "roundId";
    /// <summary>"submitRound": the round's input record, base64.</summary>
    public const string Record = "record";
    /// <summary>"submitRound": what the result panel showed: the round's score, towers cleared, end and coins.</summary>
    public const string Score = "score";
    public const string Towers = "towers";
    public const string Condition = "condition";
    public const string Coins = "coins";
    /// <summary>"getMyRounds": which page of the player's verified rounds, 0 for the newest.</summary>
    public const string Page = "page";
    /// <summary>"getDailyDeal" and "startDailyDeal": the UTC day of the deal, "yyyy-MM-dd", as "getDailyDeal" answered it.</summary>
    public const string Day = "day";

    /// <summary>"startChallenge": the id "createChallenge" or "getChallenges" answered. "createChallenge" takes
    /// <see cref="RoundId"/> (a verified round of the caller's) and <see cref="UserId"/> (the friend).</summary>
    public const string ChallengeId = "challengeId";
}
