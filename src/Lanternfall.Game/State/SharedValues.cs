/*
 * Stores one context's scene-independent game values, reached by name through StaticValues and
 * owned by a GameState. The constructor delegates to Reset, which makes it the single source of
 * starting values, and Reset builds its text lists through Empty. GameState.CopyFrom copies the
 * public instance fields by reflection and clones the arrays, so new state must be a public field
 * to travel with a copy, and needs a line in Reset to be cleared.
 */
namespace Lanternfall.Game.State;

/// <summary>One context's <see cref="StaticValues"/>: the fields behind its names, each documented there.</summary>
public sealed class SharedValues
{
    public int RoundNumber;
    public int CurrentScore;
    public int TotalCoins;
    public int NumberOfJokerCards;
    public bool HostedGame;
    public bool TournamentGame;
    public string CurrentUserID = "";
    public string HostedGameID = "";
    public string JoinHostedGameID = "";
    public string JoinTournamentGameID = "";
    public string RewardId_rewardVideo = "default";
    public bool CurrentRoundComplete;
    public bool AudioMuted;
    public bool UserSignedIn;
    public int stats_TotalCoinsSpent;
    public int stats_PersonalHighscore;
    public int stats_TotalTowersCleared;
    public int stats_GamesCompleted;
    public string DisplayName = "anonymous";
    public string PersonalHighscore = "0";
    /// <summary>
    /// The empty initialisers here only satisfy non-null checking: the constructor's Reset replaces
    /// them at once with lists of fixed length.
    /// </summary>
    public string[] Highscore_namesList = [];
    public string[] Highscore_scoresList = [];
    public string[] Highscore_rankList = [];
    public string[] Highscore_UrlList = [];
    public string[] TournamentIDs = [];
    public string[] TournamentNames = [];
    public string[] Tournament_isActive = [];
    public string[] TournamentEntryFee = [];
    public string[] JoinedTournament = [];
    public string[] RewardedFromTournament = [];
    public string[] TournamentScore_playerNames = [];
    public string[] TournamentScore_playerScores = [];
    public string[] Tournament_canAccess = [];
    public string[] Tournament_rankDescription = [];
    public string[] Tournament_UrlList = [];
    public string[] DailyRewards = [];
    public string LoginDays = "";
    public bool ClaimDailyReward;
    public bool RewardVideoLoaded;
    public int RewardVideo_coinRewardAmount;
    public int HostedGameReward;
    public string NotificationData_string = "";

    public SharedValues() => Reset();

    public void Reset()
    {
        // Rounds count from 1, so a reset context stands at the first round rather than at zero.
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
        // Reset allocates new arrays instead of clearing the old ones, so code still holding a
        // list from before keeps the old contents and no longer sees the state.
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
        // Seven slots here against ten in the other lists, so a loop bound must come from the list
        // it indexes.
        DailyRewards = Empty(7);
        LoginDays = "";
        ClaimDailyReward = false;
        RewardVideoLoaded = false;
        // This amount is set independently of EconomyDefaults.RewardedVideoAmount, also 100;
        // changing one leaves the other as it was.
        RewardVideo_coinRewardAmount = 100;
        HostedGameReward = 0;
        NotificationData_string = "";
    }

    /// <summary>
    /// Fills each slot because a new string array holds nulls; Empty(3) gives three empty texts,
    /// which callers can read or compare without a null check.
    /// </summary>
    private static string[] Empty(int length)
    {
        var a = new string[length];
        Array.Fill(a, "");
        return a;
    }
}
