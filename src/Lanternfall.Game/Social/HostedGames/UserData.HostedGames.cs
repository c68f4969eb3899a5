/*
 * Sends the hosted-games requests to the cloud functions and turns their replies into plain
 * fields. Most calls go through Hosted, which logs the outcome, keeps a refusal in HostedGameError
 * and passes a successful value to a reader. The reader fills parallel arrays and raises its flag
 * last, so whoever sees the flag finds complete data. The fee check has its own continuation,
 * because it must also settle the coin balance and report an answer on failure. Games are
 * addressed by their index in ListOfHostedGames, which therefore has to be loaded before details
 * or claims can be requested.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Social;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Account;

/// <summary>
/// The hosted-games requests of the player-data object. Each reply is written into these fields and announced by a
/// flag that the hosted-games panel polls and lowers; replies land on the frame thread, the data before its flag.
/// </summary>
public partial class UserData
{
    /// <summary>
    /// Upper limit for the entries read from a reply; it must not exceed the length of the arrays
    /// below, which are created with 25 places.
    /// </summary>
    public const int HostedListLength = 25;

    public bool HostedGameCreated, GotAllHostedGames, GotDetailedHostedGameData, GotAllFriendsData, GotRewardsForHostedGame;
    /// <summary>
    /// Parallel columns: index i is the same game in each, and in ListOfEndsIn. ListOfHostedGames
    /// holds the server's ids, and an empty id means there is no game at that index.
    /// </summary>
    public string[] ListOfHostedGames = Blank(25), ListOfHostNames = Blank(25), ListOfActiveGames = Blank(25), ListOfRewardsGiven = Blank(25);
    /// <summary>Seconds each listed game has left by the server's clock, as decimal text; empty from a server that does not say.</summary>
    public string[] ListOfEndsIn = Blank(25);
    public string[] ListOfFriendIDs = Blank(25), ListOfFriendNames = Blank(25), ListOfFriends_UrlList = Blank(25);
    public string DetailedHostedGame_hostName = "", DetailedHostedGame_activeStatus = "";
    public string[] DetailedHostedGame_playersList = Blank(4), DetailedHostedGame_scoresList = Blank(4);
    /// <summary>"False" for a player who has not played the game yet; empty when the server does not say.</summary>
    public string[] DetailedHostedGame_playedList = Blank(4);
    /// <summary>
    /// Filled by the panel just before CreateNewHostedGame; free places are empty strings.
    /// </summary>
    public string[] ListOfInvitedFriends = Blank(3);

    /// <summary>The answer to the last fee check: raised with <see cref="HostedFeePaid"/> or with the refusal in words.</summary>
    public bool HostedFeeAnswered, HostedFeePaid;
    /// <summary>The last refusal of a hosted-game call in words, for the panel; empty after a call that went through.</summary>
    public string HostedGameError = "";

    public void CreateNewHostedGame() => CreateHostedGameFunction();
    public void GetAllHostedGames() => GetAllHostedGamesFunction();
    public void GetDetailedHostedGame(int gameID) => GetDetailedHostedGameFunction(gameID);
    public void ClaimRewardForHostedGame(int gameID) => ClaimRewardForHostedGameFunction(gameID);
    public void CheckHostedGameEntryFee() => CheckHostedGameFeeFunction();

    public void DisplayHostedFriendsList()
    {
        Services.Log.Log("debugging ");
        // Goes straight to its reader and not through Hosted, so this path neither sets nor clears
        // HostedGameError.
        Services.CloudFunctions.CallAsync(Callables.GetUserProfile).Unguarded(Game.FrameQueue, ReadHostedFriends);
    }

    public void CreateHostedGameFunction() =>
        Hosted(Callables.CreateHostedGame, new Dictionary<string, object> { [ArgumentKeys.Players] = ListOfInvitedFriends.Take(3).ToList() },
            "Hosted game Task canceled", "hosted game task faulted", "hosted game Function is called", data =>
            {
                // The id is stored before the flag goes up, because the panel answers the flag by
                // copying HostedGameID into JoinHostedGameID and checking the fee for it.
                if (!data.TryText("id", out var id)) return;
                StaticValues.HostedGameID = id;
                Services.Log.Log("hosted game id " + id);
                HostedGameCreated = true;
            });

    public void GetAllHostedGamesFunction() =>
        Hosted(Callables.GetMyHostedGames, null, "get all Hosted game Task canceled", "get all hosted game task faulted",
            "get all hosted game Function is called", ReadHostedGames);

    public void ReadHostedGames(BackendValue data)
    {
        // A reply that is not a list leaves the earlier data untouched. Otherwise each column is
        // cleared first, so a shorter list leaves no old games behind its end.
        if (!data.IsList) return;
        foreach (var list in new[] { ListOfActiveGames, ListOfHostedGames, ListOfHostNames, ListOfRewardsGiven, ListOfEndsIn }) Array.Fill(list, "");
        for (var i = 0; i < data.Items.Count && i < HostedListLength; i++)
        {
            var g = data.Items[i];
            // The id, host name, active state and rewarded state are required. An entry lacking
            // one ends the reading without raising the flag, so the panel keeps showing the copies
            // it already has.
            if (!g.TryText("id", out var id) || !g.TryGet("host", out var host) || !host.TryText("name", out var name)) return;
            ListOfHostedGames[i] = id;
            ListOfHostNames[i] = name;
            Services.Log.Log("Pre-rewards");
            if (!g.TryText("active", out var active)) return;
            ListOfActiveGames[i] = active;
            Services.Log.Log("post-rewards 3");
            if (!g.TryText("rewarded", out var rewarded)) return;
            ListOfRewardsGiven[i] = rewarded;
            Services.Log.Log("post-rewards 2");
            // Optional, unlike the fields above: when it is missing, the empty text makes
            // GameEndWords say "running" for a game that is still active.
            ListOfEndsIn[i] = g.TryText("endsIn", out var left) ? left : "";
        }
        Services.Log.Log("got a list of hosted games");
        GotAllHostedGames = true;
    }

    public void GetDetailedHostedGameFunction(int gameID)
    {
        // The argument is a list index, not a server id. An index outside 0 to 24, or one without
        // a game, sends no request.
        if (gameID < 0 || gameID >= HostedListLength || ListOfHostedGames[gameID].Length == 0) return;
        Hosted(Callables.GetHostedGame, new Dictionary<string, object> { [ArgumentKeys.HostedGameId] = ListOfHostedGames[gameID] },
            "get all Hosted game Task canceled", "get all hosted game task faulted", "get all hosted game Function is called", ReadHostedGame);
    }

    public void ReadHostedGame(BackendValue data)
    {
        if (!data.TryGet("host", out var host) || !host.TryText("name", out var name) || !data.TryText("active", out var active)) return;
        DetailedHostedGame_hostName = name;
        DetailedHostedGame_activeStatus = active;
        Services.Log.Log("Got name and status of detailed game");
        // Cleared before the players are read, so a game with two players does not keep the third
        // and fourth of the game viewed before.
        Array.Fill(DetailedHostedGame_playersList, "");
        Array.Fill(DetailedHostedGame_scoresList, "");
        Array.Fill(DetailedHostedGame_playedList, "");
        if (!data.TryGet("players", out var players) || !players.IsList) return;
        for (var i = 0; i < players.Items.Count && i < 4; i++)
        {
            // Name and high score are both required for each player. One that lacks either ends
            // the reading before the flag is raised; players beyond the fourth are not read.
            if (!players.Items[i].TryText("name", out var player) || !players.Items[i].TryText("highscore", out var score)) return;
            DetailedHostedGame_playersList[i] = CutAtSign(player);
            DetailedHostedGame_scoresList[i] = score;
            DetailedHostedGame_playedList[i] = players.Items[i].TryText("played", out var played) ? played : "";
        }
        Services.Log.Log("got a list of hosted games");
        GotDetailedHostedGameData = true;
    }

    public void ReadHostedFriends(BackendValue data)
    {
        Services.Log.Log(data.ToString());
        if (!data.IsMap) return;
        // Cleared once the reply is known to be a map, even if it then turns out to hold no list
        // of friends. An empty list still raises the flag, which lets the panel show its "no
        // friends" text.
        foreach (var list in new[] { ListOfFriendIDs, ListOfFriendNames, ListOfFriends_UrlList }) Array.Fill(list, "");
        if (!data.TryGet("friends", out var friends) || !friends.IsList) return;
        for (var i = 0; i < friends.Items.Count && i < HostedListLength; i++)
        {
            var f = friends.Items[i];
            if (!f.TryText("uid", out var uid) || !f.TryText("name", out var name) || !f.TryText("photoURL", out var url)) return;
            (ListOfFriendIDs[i], ListOfFriendNames[i], ListOfFriends_UrlList[i]) = (uid, CutAtSign(name), url);
        }
        GotAllFriendsData = true;
    }

    public void ClaimRewardForHostedGameFunction(int gameID)
    {
        if (gameID < 0 || gameID >= HostedListLength || ListOfHostedGames[gameID].Length == 0) return;
        // Taken out of the list now, so the request keeps its id even if the list is reloaded
        // before the answer comes.
        var id = ListOfHostedGames[gameID];
        Services.Log.Log("hostedgameid: " + id);
        Hosted(Callables.CheckRewardHostedGame, new Dictionary<string, object> { [ArgumentKeys.HostedGameId] = id },
            "claim reward task canceled", "claim reward task faulted", "claim reward Function is called", data =>
            {
                Services.Log.Log("claim reward Function is called3");
                if (!data.TryText("rewardCoins", out var text)) return;
                Services.Log.Log("claimed reward for hosted game, amount: " + text);
                // Accepts digits only: "250" gives 250 and "0" gives 0, while "-5", "2.5" or a
                // number too large for an int raises no flag.
                if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var coins)) return;
                StaticValues.HostedGameReward = coins;
                Services.Log.Log("claimed reward for hosted game, amount: " + coins);
                GotRewardsForHostedGame = true;
            });
    }

    /// <summary>The server checks and charges the fee, once per player and game; its answer says whether to play.</summary>
    public void CheckHostedGameFeeFunction()
    {
        // Lowered before sending, so that the answer to an earlier check cannot be taken for this
        // one.
        HostedFeeAnswered = false;
        // Pairs with BalanceAnswered at the end of the continuation, which is reached after
        // success, failure and cancellation alike. Keep the two together when adding a branch.
        _balanceCalls.Sent(changesCoins: true);
        Services.CloudFunctions.CallAsync(Callables.CheckHostedGameFee, new Dictionary<string, object> { [ArgumentKeys.HostedGameId] = StaticValues.JoinHostedGameID })
            .ContinueOnFrame(Game.FrameQueue, t =>
            {
                if (t.IsCanceled) Services.Log.Log("check hosted game fee Task canceled");
                else if (t.IsFaulted)
                {
                    Services.Log.Log("check hosted game fee  task faulted");
                    FrameContinuations.LogInnerErrors(Services.Log, t.Failure, authErrors: false);
                }
                else
                {
                    Services.Log.Log("check hosted game fee  Function is called");
                    Services.Log.Log(t.Value?.ToString() ?? "");
                    // A new total is optional in the reply; when present it has to be stored
                    // before BalanceAnswered runs below.
                    if (t.Value != null && t.Value.TryText("totalCoins", out var coins)) coinsReturned = coins;
                }
                // Any call that completes counts as paid, whatever its reply contains; a cancelled
                // or faulted one does not. The result and the refusal text are both written before
                // HostedFeeAnswered, since the panel reads them as soon as that flag is up.
                HostedFeePaid = t.IsCompletedSuccessfully;
                HostedGameError = HostedFeePaid ? "" : RefusalWords.For(t.Failure);
                HostedFeeAnswered = true;
                BalanceAnswered(changesCoins: true);
            });
    }

    /// <summary>The final score goes out as decimal text, with the id of the game being played.</summary>
    public virtual void UpdateHostedGameScoreFunction(string score) =>
        Hosted(Callables.UpdateHostedGameScore, new Dictionary<string, object>
        {
            [ArgumentKeys.Highscore] = score, [ArgumentKeys.HostedGameId] = StaticValues.JoinHostedGameID,
        }, "invite to Hosted game Task canceled", "invite to hosted game task faulted", "invite to hosted game Function is called", _ => { });

    public void UpdateHostedGameScore() =>
        UpdateHostedGameScoreFunction(StaticValues.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Guarded call: one line per outcome; a refusal is also kept in words for the panel.</summary>
    private void Hosted(string name, Dictionary<string, object>? data, string cancelled, string faulted, string called, Action<BackendValue> read) =>
        Services.CloudFunctions.CallAsync(name, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            // A cancelled call is only logged: the reader does not run and HostedGameError keeps
            // its previous text.
            if (t.IsCanceled)
            {
                Services.Log.Log(cancelled);
                return;
            }
            if (t.IsFaulted)
            {
                Services.Log.Log(faulted);
                FrameContinuations.LogInnerErrors(Services.Log, t.Failure, authErrors: false);
                HostedGameError = RefusalWords.For(t.Failure);
                return;
            }
            Services.Log.Log(called);
            // A missing value becomes BackendValue.Null, so readers can query it without a null
            // check of their own.
            var value = t.Value ?? BackendValue.Null;
            Services.Log.Log(value.ToString());
            // Cleared before the reader runs, so a successful call removes the last refusal even
            // when the reader finds nothing usable in the reply.
            HostedGameError = "";
            read(value);
        });

    private static string[] Blank(int n)
    {
        var a = new string[n];
        Array.Fill(a, "");
        return a;
    }
}
