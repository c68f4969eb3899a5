/*
 * Gives game code static names for values that really live in a SharedValues object. Each property
 * looks up GameState.Current on every access and forwards to the field of the same name, so
 * nothing is cached here and the same line of code can reach different objects on different
 * threads. Reset restores the shared values and the round deal of the current context only. A new
 * value needs a field in SharedValues, its starting value in Reset there, and a forwarding
 * property here.
 */
namespace Lanternfall.Game.State;

/// <summary>
/// The shared game state: what outlives a scene. Read and written directly by name; the values are those of the
/// running context's <see cref="GameState"/> (the game's, or a replay's own). Backend continuations store here only
/// through the frame queue, data before flag.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The statistics keep the names the game gives them (stats_...).")]
public static class StaticValues
{
    /// <summary>
    /// Resolved per access because the installed state is thread-static. If the process's score is
    /// 500 and a thread installs a fresh GameState, CurrentScore reads 0 there until the scope is
    /// disposed, then 500 again. Work moved to another thread does not take the installed state
    /// along, so a run on its own state must stay on the thread that installed it.
    /// </summary>
    private static SharedValues Values => GameState.Current.Values;

    public static int RoundNumber { get => Values.RoundNumber; set => Values.RoundNumber = value; }
    /// <summary>
    /// UploadHostGameScore reads this at the moment of the upload, so the final score must still be
    /// here then and may be cleared only afterwards. An update such as += is a separate read and
    /// write, not one atomic step.
    /// </summary>
    public static int CurrentScore { get => Values.CurrentScore; set => Values.CurrentScore = value; }
    public static int TotalCoins { get => Values.TotalCoins; set => Values.TotalCoins = value; }
    public static int NumberOfJokerCards { get => Values.NumberOfJokerCards; set => Values.NumberOfJokerCards = value; }
    public static bool HostedGame { get => Values.HostedGame; set => Values.HostedGame = value; }
    public static bool TournamentGame { get => Values.TournamentGame; set => Values.TournamentGame = value; }
    public static string CurrentUserID { get => Values.CurrentUserID; set => Values.CurrentUserID = value; }
    public static string HostedGameID { get => Values.HostedGameID; set => Values.HostedGameID = value; }
    public static string JoinHostedGameID { get => Values.JoinHostedGameID; set => Values.JoinHostedGameID = value; }
    public static string JoinTournamentGameID { get => Values.JoinTournamentGameID; set => Values.JoinTournamentGameID = value; }
    public static string RewardId_rewardVideo { get => Values.RewardId_rewardVideo; set => Values.RewardId_rewardVideo = value; }
    public static bool CurrentRoundComplete { get => Values.CurrentRoundComplete; set => Values.CurrentRoundComplete = value; }
    public static bool AudioMuted { get => Values.AudioMuted; set => Values.AudioMuted = value; }
    public static bool UserSignedIn { get => Values.UserSignedIn; set => Values.UserSignedIn = value; }
    public static int stats_TotalCoinsSpent { get => Values.stats_TotalCoinsSpent; set => Values.stats_TotalCoinsSpent = value; }
    /// <summary>
    /// A number, held apart from the text PersonalHighscore below; setting one does not update the
    /// other, so code that changes the highscore has to store both where both are shown.
    /// </summary>
    public static int stats_PersonalHighscore { get => Values.stats_PersonalHighscore; set => Values.stats_PersonalHighscore = value; }
    public static int stats_TotalTowersCleared { get => Values.stats_TotalTowersCleared; set => Values.stats_TotalTowersCleared = value; }
    public static int stats_GamesCompleted { get => Values.stats_GamesCompleted; set => Values.stats_GamesCompleted = value; }
    public static string DisplayName { get => Values.DisplayName; set => Values.DisplayName = value; }
    public static string PersonalHighscore { get => Values.PersonalHighscore; set => Values.PersonalHighscore = value; }
    /// <summary>
    /// The list properties hand out the stored array itself, not a copy: writing an element changes
    /// the shared state directly, while assigning replaces the whole list and its length. Lists
    /// that describe the same rows are separate arrays, and nothing here keeps their lengths or
    /// order in step.
    /// </summary>
    public static string[] Highscore_namesList { get => Values.Highscore_namesList; set => Values.Highscore_namesList = value; }
    public static string[] Highscore_scoresList { get => Values.Highscore_scoresList; set => Values.Highscore_scoresList = value; }
    public static string[] Highscore_rankList { get => Values.Highscore_rankList; set => Values.Highscore_rankList = value; }
    public static string[] Highscore_UrlList { get => Values.Highscore_UrlList; set => Values.Highscore_UrlList = value; }
    public static string[] TournamentIDs { get => Values.TournamentIDs; set => Values.TournamentIDs = value; }
    public static string[] TournamentNames { get => Values.TournamentNames; set => Values.TournamentNames = value; }
    public static string[] Tournament_isActive { get => Values.Tournament_isActive; set => Values.Tournament_isActive = value; }
    public static string[] TournamentEntryFee { get => Values.TournamentEntryFee; set => Values.TournamentEntryFee = value; }
    public static string[] JoinedTournament { get => Values.JoinedTournament; set => Values.JoinedTournament = value; }
    public static string[] RewardedFromTournament { get => Values.RewardedFromTournament; set => Values.RewardedFromTournament = value; }
    public static string[] TournamentScore_playerNames { get => Values.TournamentScore_playerNames; set => Values.TournamentScore_playerNames = value; }
    public static string[] TournamentScore_playerScores { get => Values.TournamentScore_playerScores; set => Values.TournamentScore_playerScores = value; }
    public static string[] Tournament_canAccess { get => Values.Tournament_canAccess; set => Values.Tournament_canAccess = value; }
    public static string[] Tournament_rankDescription { get => Values.Tournament_rankDescription; set => Values.Tournament_rankDescription = value; }
    public static string[] Tournament_UrlList { get => Values.Tournament_UrlList; set => Values.Tournament_UrlList = value; }
    public static string[] DailyRewards { get => Values.DailyRewards; set => Values.DailyRewards = value; }
    public static string LoginDays { get => Values.LoginDays; set => Values.LoginDays = value; }
    public static bool ClaimDailyReward { get => Values.ClaimDailyReward; set => Values.ClaimDailyReward = value; }
    public static bool RewardVideoLoaded { get => Values.RewardVideoLoaded; set => Values.RewardVideoLoaded = value; }
    /// <summary>
    /// Separate from BackendData.RewardedVideoAmount: assigning that one does not change the coins
    /// held here.
    /// </summary>
    public static int RewardVideo_coinRewardAmount { get => Values.RewardVideo_coinRewardAmount; set => Values.RewardVideo_coinRewardAmount = value; }
    public static int HostedGameReward { get => Values.HostedGameReward; set => Values.HostedGameReward = value; }
    public static string NotificationData_string { get => Values.NotificationData_string; set => Values.NotificationData_string = value; }

    /// <summary>Back to the values of a fresh process (tests and tools run many games in one).</summary>
    public static void Reset()
    {
        // Acts on the context current at the call, so a thread with an installed state leaves the
        // process's values alone. Economy values are not touched; BackendData.Reset restores
        // those.
        Values.Reset();
        // Drops a seed handed over but not yet played, which would otherwise deal the next game's
        // round. It also turns LocalSeeds off, so a caller that wants local seeds must switch them
        // on after this call.
        RoundDeal.Reset();
    }
}
