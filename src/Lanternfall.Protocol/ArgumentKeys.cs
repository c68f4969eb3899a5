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
}
