namespace Lanternfall.Game.State;

/// <summary>
/// The shared game state: what outlives a scene. Fields are read and written directly by name;
/// backend continuations store here only through the frame queue, data before flag.
/// </summary>
public static class StaticValues
{
    public static int RoundNumber;
    public static int CurrentScore;
    public static int TotalCoins;
    public static int NumberOfJokerCards;
    public static bool HostedGame;
    public static bool TournamentGame;
    public static string CurrentUserID = "";
    public static string HostedGameID = "";
    public static string JoinHostedGameID = "";
    public static string JoinTournamentGameID = "";
    public static string RewardId_rewardVideo = "default";
    public static bool CurrentRoundComplete;
    public static bool AudioMuted;
    public static bool UserSignedIn;
    public static int stats_TotalCoinsSpent;
    public static int stats_PersonalHighscore;
    public static int stats_TotalTowersCleared;
    public static int stats_GamesCompleted;
    public static string DisplayName = "anonymous";
    public static string PersonalHighscore = "0";
    public static string[] Highscore_namesList = Empty(10);
    public static string[] Highscore_scoresList = Empty(10);
    public static string[] Highscore_rankList = Empty(10);
    public static string[] Highscore_UrlList = Empty(10);
    public static string[] TournamentIDs = Empty(10);
    public static string[] TournamentNames = Empty(10);
    public static string[] Tournament_isActive = Empty(10);
    public static string[] TournamentEntryFee = Empty(10);
    public static string[] JoinedTournament = Empty(10);
    public static string[] RewardedFromTournament = Empty(10);
    public static string[] TournamentScore_playerNames = Empty(10);
    public static string[] TournamentScore_playerScores = Empty(10);
    public static string[] Tournament_canAccess = Empty(10);
    public static string[] Tournament_rankDescription = Empty(10);
    public static string[] Tournament_UrlList = Empty(10);
    public static string[] DailyRewards = Empty(7);
    public static string LoginDays = "";
    public static bool ClaimDailyReward;
    public static bool RewardVideoLoaded;
    public static int RewardVideo_coinRewardAmount;
    public static int HostedGameReward;
    public static string NotificationData_string = "";

    static StaticValues() => Reset();

    /// <summary>Back to the values of a fresh process (tests and tools run many games in one).</summary>
    public static void Reset()
    {
        RoundNumber = 1;
        CurrentScore = 0;
        TotalCoins = 0;
        NumberOfJokerCards = 0;
        HostedGame = false;
        TournamentGame = false;
        CurrentUserID = "";
        HostedGameID = "";
        JoinHostedGameID = "";
        JoinTournamentGameID = "";
        RewardId_rewardVideo = "default";
        CurrentRoundComplete = false;
        AudioMuted = false;
        UserSignedIn = false;
        stats_TotalCoinsSpent = 0;
        stats_PersonalHighscore = 0;
        stats_TotalTowersCleared = 0;
        stats_GamesCompleted = 0;
        DisplayName = "anonymous";
        PersonalHighscore = "0";
        Highscore_namesList = Empty(10);
        Highscore_scoresList = Empty(10);
        Highscore_rankList = Empty(10);
        Highscore_UrlList = Empty(10);
        TournamentIDs = Empty(10);
        TournamentNames = Empty(10);
        Tournament_isActive = Empty(10);
        TournamentEntryFee = Empty(10);
        JoinedTournament = Empty(10);
        RewardedFromTournament = Empty(10);
        TournamentScore_playerNames = Empty(10);
        TournamentScore_playerScores = Empty(10);
        Tournament_canAccess = Empty(10);
        Tournament_rankDescription = Empty(10);
        Tournament_UrlList = Empty(10);
        DailyRewards = Empty(7);
        LoginDays = "";
        ClaimDailyReward = false;
        RewardVideoLoaded = false;
        RewardVideo_coinRewardAmount = 100;
        HostedGameReward = 0;
        NotificationData_string = "";
        RoundDeal.Reset();
    }

    private static string[] Empty(int length)
    {
        var a = new string[length];
        Array.Fill(a, "");
        return a;
    }
}
