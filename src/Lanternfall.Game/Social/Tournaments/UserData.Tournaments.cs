/*
 * Sends the tournament calls to the backend and turns the answers into arrays, flags and texts
 * that the tournaments screen polls. Lists and tables are read into ten-slot arrays here, which
 * are then handed to StaticValues. Joining and claiming instead leave a result flag, with a coin
 * count for the reward. A caller starts a request and watches the matching flag; TournamentError
 * holds the refusal in words for list, join and reward alike.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Social;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Account;

/// <summary>The tournament requests of the player-data object: the list, a table, joining, the score and the reward.</summary>
public partial class UserData
{
    /// <summary>
    /// Index i is the same tournament across the tournament arrays, and the same table place in the
    /// two score arrays. Free slots hold "", so readers can test Length without a null check.
    /// </summary>
    public string[] TournamentIDs = Ten(), TournamentNames = Ten(), Tournament_isActive = Ten(), TournamentEntryFee = Ten(),
        JoinedTournament = Ten(), RewardedFromTournament = Ten(), TournamentScore_playerNames = Ten(), TournamentScore_playerScores = Ten(),
        Tournament_canAccess = Ten(), Tournament_description = Ten();

    public bool GatheringTournamentScoreData;
    public bool TournamentRewardCheckComplete;
    /// <summary>
    /// Means that a list has arrived, not that one is awaited; the screen lowers it when it builds
    /// its rows.
    /// </summary>
    public bool GatheringTournamentsList;

    /// <summary>The answer to the last join: raised with <see cref="TournamentJoined"/> or with the refusal in words.</summary>
    public bool TournamentJoinAnswered;
    public bool TournamentJoined;
    public string TournamentError = "";
    public int TournamentRewardCoins;

    public void GetTournamentsFunction() => GetListOfTournaments();
    public void GetTournamentHighscoresFunction(string id) => GetTournamentHighscore(id);
    public void JoinTournamentFunction(string id) => JoinTournament(id);

    public void GetListOfTournaments() =>
        Services.CloudFunctions.CallAsync(Callables.GetTournaments).ContinueOnFrame(Game.FrameQueue, t =>
        {
            // A failure leaves GatheringTournamentsList alone; the screen learns of it from a
            // non-empty TournamentError.
            if (!t.IsCompletedSuccessfully || t.Value == null)
            {
                TournamentError = RefusalWords.For(t.Failure);
                return;
            }
            ReadTournaments(t.Value);
        });

    public void ReadTournaments(BackendValue data)
    {
        if (!data.IsList) return;
        // A list shorter than the last leaves no rows of the earlier one behind.
        foreach (var list in new[] { TournamentIDs, TournamentNames, TournamentEntryFee, JoinedTournament, RewardedFromTournament, Tournament_isActive, Tournament_canAccess, Tournament_description })
            Array.Fill(list, "");
        // The arrays have ten slots, so a list of 12 fills slots 0 to 9 and the rest is ignored.
        for (var i = 0; i < data.Items.Count && i < 10; i++)
        {
            var e = data.Items[i];
            if (!e.TryText("id", out var id) || !e.TryText("name", out var name) || !e.TryText("fee", out var fee)
                || !e.TryText("joined", out var joined) || !e.TryText("rewarded", out var rewarded) || !e.TryText("active", out var active)
                || !e.TryText("access", out var access) || !e.TryText("rankDescription", out var description)) return;
            (TournamentIDs[i], TournamentNames[i], TournamentEntryFee[i], JoinedTournament[i]) = (id, name, fee, joined);
            (RewardedFromTournament[i], Tournament_isActive[i], Tournament_canAccess[i], Tournament_description[i]) = (rewarded, active, access, description);
            Services.Log.Log("list of tournaments " + i);
        }
        Services.Log.Log("list of tournaments step2");
        // StaticValues gets the arrays themselves, not copies, so clearing them on the next read
        // also empties what its readers see.
        StaticValues.TournamentIDs = TournamentIDs;
        StaticValues.TournamentNames = TournamentNames;
        StaticValues.TournamentEntryFee = TournamentEntryFee;
        StaticValues.JoinedTournament = JoinedTournament;
        StaticValues.RewardedFromTournament = RewardedFromTournament;
        StaticValues.Tournament_isActive = Tournament_isActive;
        StaticValues.Tournament_canAccess = Tournament_canAccess;
        StaticValues.Tournament_rankDescription = Tournament_description;
        Services.Log.Log("list of tournaments step3");
        TournamentError = "";
        // Raised after the hand-over, since the screen then builds its rows from StaticValues.
        GatheringTournamentsList = true;
    }

    public void GetTournamentHighscore(string tournamentId) =>
        Services.CloudFunctions.CallAsync(Callables.GetTournamentHighscore, new Dictionary<string, object> { [ArgumentKeys.TournamentId] = tournamentId })
            .Unguarded(Game.FrameQueue, ReadTournamentTable);

    public void ReadTournamentTable(BackendValue data)
    {
        Services.Log.Log("got tournament score");
        if (!data.IsList) return;
        Services.Log.Log("got tournament score step1");
        // Before the first table these may be other arrays than the two below; after the hand-over
        // they are the same objects. Clearing both pairs covers either case.
        Array.Fill(StaticValues.TournamentScore_playerNames, "");
        Array.Fill(StaticValues.TournamentScore_playerScores, "");
        Array.Fill(TournamentScore_playerNames, "");
        Array.Fill(TournamentScore_playerScores, "");
        for (var i = 0; i < data.Items.Count && i < 10; i++)
        {
            var row = data.Items[i];
            if (!row.TryText("name", out var name) || !row.TryText("highscore", out var score) || !row.TryText("photoURL", out var url)) return;
            TournamentScore_playerNames[i] = CutAtSign(name);
            TournamentScore_playerScores[i] = score;
            StaticValues.Tournament_UrlList[i] = url;
        }
        StaticValues.TournamentScore_playerNames = TournamentScore_playerNames;
        StaticValues.TournamentScore_playerScores = TournamentScore_playerScores;
        Services.Log.Log("got tournament score step6");
        // Tells the screen that names and scores can now be read from StaticValues.
        GatheringTournamentScoreData = false;
    }

    /// <summary>The server checks and charges the fee; the answer says whether the game may start.</summary>
    public void JoinTournament(string tournamentId)
    {
        // Clears an earlier join's answer, which the screen would otherwise take for this one's.
        TournamentJoinAnswered = false;
        // Counted as a coin-changing call before it goes out; BalanceAnswered below is the
        // counterpart and runs on success and refusal alike.
        _balanceCalls.Sent(changesCoins: true);
        Services.CloudFunctions.CallAsync(Callables.JoinTournament, new Dictionary<string, object> { [ArgumentKeys.TournamentId] = tournamentId })
            .ContinueOnFrame(Game.FrameQueue, t =>
            {
                Services.Log.Log("joined tournament");
                // The call's success is the yes. The reply is read only for the coin total, and
                // one without "totalCoins" still counts as joined.
                TournamentJoined = t.IsCompletedSuccessfully;
                TournamentError = TournamentJoined ? "" : RefusalWords.For(t.Failure);
                if (TournamentJoined && t.Value != null && t.Value.TryText("totalCoins", out var coins)) coinsReturned = coins;
                TournamentJoinAnswered = true;
                BalanceAnswered(changesCoins: true);
            });
    }

    /// <summary>
    /// The score is read when the call is made, so CurrentScore must still hold this run's result;
    /// the outcome reaches only the log.
    /// </summary>
    public virtual void UpdateTournamentScoreFunction(string tournamentId) =>
        Services.CloudFunctions.CallAsync(Callables.UpdateTournamentHighscore, new Dictionary<string, object>
        {
            [ArgumentKeys.TournamentId] = tournamentId, [ArgumentKeys.Highscore] = StaticValues.CurrentScore,
        }).ContinueOnFrame(Game.FrameQueue, t =>
        {
            if (t.IsFaulted) FrameContinuations.LogInnerErrors(Services.Log, t.Failure, authErrors: false);
            else Services.Log.Log("tournament score updated");
        });

    public void CheckTournamentReward(string tournamentId) =>
        Services.CloudFunctions.CallAsync(Callables.CheckTournamentReward, new Dictionary<string, object> { [ArgumentKeys.TournamentId] = tournamentId })
            .ContinueOnFrame(Game.FrameQueue, t =>
            {
                // Reset first, so that an earlier win is not announced again when this check
                // fails.
                TournamentRewardCoins = 0;
                if (t.IsCompletedSuccessfully && t.Value != null && t.Value.TryInt("rewardCoins", out var coins))
                {
                    TournamentRewardCoins = coins;
                    TournamentError = "";
                    GetUserProfile();
                }
                else TournamentError = RefusalWords.For(t.Failure);
                // Raised on both paths, after the coins and the error text that the screen reads
                // next.
                TournamentRewardCheckComplete = true;
            });

    private static string[] Ten()
    {
        var a = new string[10];
        Array.Fill(a, "");
        return a;
    }
}
