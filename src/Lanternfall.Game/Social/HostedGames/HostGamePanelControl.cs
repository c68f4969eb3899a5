/*
 * Runs the hosted-games panel through three views: inviting friends, the list of games, and the
 * scores of one game. Opening a view starts a request on UserData, and Update later picks up the
 * reply by its flag, copies the lists into the arrays here and redraws. Launching and joining
 * share one path: create the game (launch only), have the fee checked, wait for the hosted round's
 * seed, then call MainMenu.PlayGame. The fields _entering, _claiming and _awaitingDeal carry that
 * path from frame to frame. Rows name a game by its index in UserData's lists, so those lists and
 * the ones here must stay aligned.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Shell;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social.HostedGames;

/// <summary>
/// The hosted-games panel: inviting friends to a new game, the list of my hosted games, and one game's scores.
/// It sends nothing itself: it calls the hosted-games requests of the player data, polls their flags once per frame
/// and rebuilds its rows from the lists. A game starts only once the server has taken (or already had) the fee.
/// </summary>
public sealed class HostGamePanelControl : Behaviour
{
    public const int HostedRowsShown = 5;
    public const int InviteRowsShown = 6;

    public SceneObject? LoadingBar, HostGamePanel, HostSection, FriendsSection, JoinSection, DetailsSection, HostGameInfoPanel, Blocker;
    public TextLabel[] Details_playersNameList = [], Details_playersScoreList = [];
    /// <summary>The trophy beside the best score once a game is over.</summary>
    public SceneObject[] Details_winnerList = [];
    public TextLabel? FriendsInvited_text, MessageText, EmptyText, DetailsTitle, HostTabLabel, JoinTabLabel;
    public Template? HostedGameRowTemplate, InviteRowTemplate;
    public SceneObject? HostRows_position, InviteFriends_spawnPosition;
    /// <summary>
    /// Slots follow the list index, not the place on screen: with the list scrolled to 3, the top
    /// row sits in slot 3. A null slot has no row at the moment.
    /// </summary>
    public readonly SceneObject?[] HostedGames_list = new SceneObject?[25];
    public readonly SceneObject?[] Friends_list = new SceneObject?[25];
    /// <summary>
    /// Copies of the lists in UserData, taken when a reply is announced, so scrolling can rebuild
    /// rows without a new request. An empty host name marks an unused entry.
    /// </summary>
    public string[] HostNames_list = Blank(25), HostedGamesCompleted = Blank(25), HostedGamesEndsIn = Blank(25);
    public string[] FriendsNames_list = Blank(25), FriendsID_list = Blank(25), hostedGamesInvites_UrlList = Blank(25);
    public string[] PlayerNames_detailsPanel = Blank(4), PlayerScores_detailsPanel = Blank(4);
    /// <summary>
    /// An empty string marks a free place. The length of 3 is also what LaunchHostedGame copies and
    /// what the "/3" counter shows.
    /// </summary>
    public string[] InvitedFriendsIDs = Blank(3);
    public int numberOfFriendsInvited;
    /// <summary>
    /// Index of the first entry in view. Scroll moves it freely, and InstantiateHostedGamesRows
    /// brings it back into range before using it.
    /// </summary>
    public int hostedGames_index;
    public int friends_index;
    public float hostRows_positionIncrement = 2.7f;
    public float friendsPosition_increment = 2.5f;

    /// <summary>
    /// True from a launch or join until the fee check is answered or a refusal is shown; meanwhile
    /// further launches and joins are ignored.
    /// </summary>
    private bool _entering;
    private bool _claiming;
    /// <summary>
    /// _awaitingDeal holds the start back after the fee is paid; _dealAsked limits that wait to a
    /// single request for a hosted seed.
    /// </summary>
    private bool _awaitingDeal, _dealAsked;
    private string _shownError = "";

    private UserData? Client => UserData.instance ?? FindObjectOfType<UserData>();

    // Views.

    public void Open()
    {
        // The first opening shows only the explanation and leaves HostGamePanel closed. The
        // setting is stored at once, so the next call to Open goes straight to the panel; the
        // explanation's own button gets there through OpenHostedGamesPanel.
        if (Services.Settings.GetInt(SettingsKeys.FirstTimeHouseGame, 0) == 0)
        {
            Services.Settings.SetInt(SettingsKeys.FirstTimeHouseGame, 1);
            Blocker?.SetActive(true);
            HostGameInfoPanel?.SetActive(true);
            return;
        }
        OpenHostedGamesPanel();
    }

    public void OpenHostedGamesPanel()
    {
        Blocker?.SetActive(true);
        HostGameInfoPanel?.SetActive(false);
        HostGamePanel?.SetActive(true);
        OpenInvitesPanel();
    }

    public void Close()
    {
        HostGamePanel?.SetActive(false);
        HostGameInfoPanel?.SetActive(false);
        Blocker?.SetActive(false);
    }

    public void OpenInvitesPanel()
    {
        // Entering this view starts a new selection: the count and the ids are cleared together,
        // because the count must equal the number of filled places.
        numberOfFriendsInvited = 0;
        Array.Fill(InvitedFriendsIDs, "");
        ShowCount();
        Say("");
        FriendsSection?.SetActive(true);
        DetailsSection?.SetActive(false);
        JoinSection?.SetActive(false);
        HostSection?.SetActive(true);
        Highlight(hostTab: true);
        // Checked after the sections are switched, so a signed-out player still sees the chosen
        // tab, with the message in it and no loading bar.
        if (!SignedIn()) return;
        Client?.DisplayHostedFriendsList();
        ActivateLoadingBar();
    }

    /// <summary>Without an account the server answers nothing here: say so instead of waiting.</summary>
    private bool SignedIn()
    {
        if (StaticValues.UserSignedIn) return true;
        DeactivateLoadingBar();
        Say("Log in first to play with friends.");
        return false;
    }

    private void Highlight(bool hostTab)
    {
        if (HostTabLabel != null) HostTabLabel.Color = Color.White.WithAlpha(hostTab ? 1f : 0.5f);
        if (JoinTabLabel != null) JoinTabLabel.Color = Color.White.WithAlpha(hostTab ? 0.5f : 1f);
    }

    public void OpenHostGameList()
    {
        Say("");
        ActivateLoadingBar();
        FriendsSection?.SetActive(false);
        HostSection?.SetActive(false);
        DetailsSection?.SetActive(false);
        JoinSection?.SetActive(true);
        Highlight(hostTab: false);
        if (!SignedIn()) return;
        RefreshHostedGamesList();
    }

    public void RefreshHostedGamesList()
    {
        Client?.GetAllHostedGames();
        ActivateLoadingBar();
    }

    public void OpenGameDetails(int gameID)
    {
        FriendsSection?.SetActive(false);
        HostSection?.SetActive(false);
        JoinSection?.SetActive(false);
        DetailsSection?.SetActive(true);
        // The title is blanked until the reply arrives, so the previous game's host is not shown
        // above the game now loading.
        if (DetailsTitle != null) DetailsTitle.Text = "";
        RetrieveHostedGameData(gameID);
    }

    public void RetrieveHostedGameData(int gameID)
    {
        ActivateLoadingBar();
        Client?.GetDetailedHostedGame(gameID);
    }

    // Actions.

    public void InviteFriendsToGame(string friendID)
    {
        // Finds the first free place, or -1 when all three are taken. A repeated id is ignored:
        // with "a", "b" and one free place, inviting "b" again changes nothing and the count stays
        // 2.
        var free = Array.IndexOf(InvitedFriendsIDs, "");
        if (free < 0 || friendID.Length == 0 || InvitedFriendsIDs.Contains(friendID)) return;
        InvitedFriendsIDs[free] = friendID;
        numberOfFriendsInvited++;
        ShowCount();
    }

    /// <summary>
    /// Compares against the coins known on this device, to spare a pointless request. The server
    /// still decides, through the fee check.
    /// </summary>
    public bool CanPay => StaticValues.TotalCoins >= BackendData.HouseGameEntryFee;

    public void LaunchHostedGame()
    {
        var client = Client;
        if (client == null || _entering) return;
        if (!CanPay)
        {
            Say($"You need {BackendData.HouseGameEntryFee} coins to play with friends.");
            return;
        }
        if (numberOfFriendsInvited == 0)
        {
            Say("Pick at least one friend to invite.");
            return;
        }
        // The ids must be in UserData before the call, because CreateNewHostedGame builds its
        // request from that list. The flag is lowered first so that only the coming reply can move
        // the launch on to the fee check.
        Array.Copy(InvitedFriendsIDs, client.ListOfInvitedFriends, 3);
        client.HostedGameCreated = false;
        _entering = true;
        ActivateLoadingBar();
        client.CreateNewHostedGame();
    }

    public void JoinHostedGame(int gameID)
    {
        var client = Client;
        // A second tap while the fee check is out is the same join: one check, one game.
        if (client == null || _entering || client.ListOfHostedGames[gameID].Length == 0) return;
        if (!CanPay)
        {
            Say($"You need {BackendData.HouseGameEntryFee} coins to play with friends.");
            return;
        }
        Services.Log.Log("will join hosted game");
        ActivateLoadingBar();
        // Set before the fee check, which reads this id when it builds its request; the final
        // score is later sent under the same id.
        StaticValues.JoinHostedGameID = client.ListOfHostedGames[gameID];
        _entering = true;
        client.CheckHostedGameEntryFee();
    }

    public void ClaimHostGameReward(int gameID)
    {
        // One claim at a time: _claiming stays set until the reward flag or a refusal is handled
        // in Update, so repeated taps on the row send one request.
        if (Client == null || _claiming) return;
        _claiming = true;
        Client.GotRewardsForHostedGame = false;
        Client.ClaimRewardForHostedGame(gameID);
    }

    public void ActivateLoadingBar() => LoadingBar?.SetActive(true);
    public void DeactivateLoadingBar() => LoadingBar?.SetActive(false);

    public void Say(string words)
    {
        if (MessageText != null) MessageText.Text = words;
    }

    // The per-frame step.

    public override void Update()
    {
        var client = Client;
        // Nothing is handled while the panel is closed. Flags raised in that time stay up and are
        // processed in the first frame after it opens again.
        if (client == null || HostGamePanel is not { ActiveSelf: true }) return;
        if (client.GotAllHostedGames)
        {
            Services.Log.Log("all hosted games retrieved");
            for (var i = 0; i < 25; i++)
            {
                // The host name decides whether an entry exists; for an unused one the other
                // columns are blanked too, so all three stay in step.
                var shown = client.ListOfHostNames[i].Length > 0;
                HostNames_list[i] = shown ? client.ListOfHostNames[i] : "";
                HostedGamesCompleted[i] = shown ? client.ListOfActiveGames[i] : "";
                HostedGamesEndsIn[i] = shown ? client.ListOfEndsIn[i] : "";
            }
            InstantiateHostedGamesRows();
            client.GotAllHostedGames = false;
            DeactivateLoadingBar();
        }
        if (client.GotDetailedHostedGameData)
        {
            for (var i = 0; i < 4; i++)
            {
                var shown = client.DetailedHostedGame_playersList[i].Length > 0;
                PlayerNames_detailsPanel[i] = shown ? client.DetailedHostedGame_playersList[i] : "";
                PlayerScores_detailsPanel[i] = shown ? client.DetailedHostedGame_scoresList[i] : "";
                if (i < Details_playersNameList.Length) Details_playersNameList[i].Text = PlayerNames_detailsPanel[i];
                // A player yet to play has no score to show, which is not the same as a score of 0.
                var waiting = shown && client.DetailedHostedGame_playedList[i] == "False";
                if (i < Details_playersScoreList.Length) Details_playersScoreList[i].Text = waiting ? "not played yet" : PlayerScores_detailsPanel[i];
            }
            var over = client.DetailedHostedGame_activeStatus == "False";
            // Must follow the loop above, because ShowWinners works from the scores just copied
            // into PlayerScores_detailsPanel.
            ShowWinners(over);
            if (DetailsTitle != null)
                DetailsTitle.Text = client.DetailedHostedGame_hostName + "'s game  \u2022  " + (over ? "ended" : "running");
            client.GotDetailedHostedGameData = false;
            DeactivateLoadingBar();
        }
        if (client.GotAllFriendsData)
        {
            for (var i = 0; i < 25; i++)
            {
                var shown = client.ListOfFriendIDs[i].Length > 0;
                FriendsNames_list[i] = shown ? client.ListOfFriendNames[i] : "";
                FriendsID_list[i] = shown ? client.ListOfFriendIDs[i] : "";
                hostedGamesInvites_UrlList[i] = shown ? client.ListOfFriends_UrlList[i] : "";
            }
            InstantiateInviteFriendsRows();
            client.GotAllFriendsData = false;
            DeactivateLoadingBar();
        }
        // A newly created game is entered like a joined one: its id becomes the one to join and
        // the fee is checked. _entering stays true across both requests, so the answer is accepted
        // below.
        if (client.HostedGameCreated)
        {
            client.HostedGameCreated = false;
            StaticValues.JoinHostedGameID = StaticValues.HostedGameID;
            client.CheckHostedGameEntryFee();
        }
        if (_entering && client.HostedFeeAnswered)
        {
            client.HostedFeeAnswered = false;
            _entering = false;
            DeactivateLoadingBar();
            // Only a paid fee leads on to the game. Otherwise the loading bar stays off and the
            // refusal is put into words by the error step further down.
            if (client.HostedFeePaid)
            {
                StaticValues.HostedGame = true;
                _awaitingDeal = true;
                _dealAsked = false;
                ActivateLoadingBar();
            }
        }
        // Comes after the fee step, so a start that has nothing to wait for happens in the same
        // frame as the answer.
        if (_awaitingDeal) StartWhenDealt();
        if (client.GotRewardsForHostedGame)
        {
            client.GotRewardsForHostedGame = false;
            _claiming = false;
            var coins = StaticValues.HostedGameReward;
            // A reward of 0 is a valid answer: no coins are added and the player is told that the
            // pot went to the best score.
            if (coins > 0) client.AddCoinsToUser(coins);
            Say(coins > 0 ? $"You won {coins} coins!" : "No reward this time: the best score took the pot.");
        }
        // A refused call raises no flag: the refusal shows in words instead, and nothing waits for it any more.
        if (client.HostedGameError != _shownError)
        {
            _shownError = client.HostedGameError;
            if (_shownError.Length > 0)
            {
                _entering = false;
                _claiming = false;
                DeactivateLoadingBar();
            }
            Say(_shownError);
        }
        Scroll();
    }

    /// <summary>Over, the best score (or those tied for it) takes the pot: its rows get the trophy.</summary>
    private void ShowWinners(bool over)
    {
        // Text that is not a plain number, such as an empty place, counts as -1 and so cannot win.
        // For "120", "", "95", "120" the values are 120, -1, 95, 120: the best is 120 and rows 0
        // and 3 get the trophy. When the best is 0, nobody gets one.
        var scores = PlayerScores_detailsPanel.Select(t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1).ToArray();
        var best = scores.Max();
        for (var i = 0; i < Details_winnerList.Length && i < scores.Length; i++)
            Details_winnerList[i].SetActive(over && best > 0 && scores[i] == best);
    }

    /// <summary>
    /// A server that deals rounds deals a hosted game's first round as hosted: the seed in hand from the menu was
    /// for a plain game. The game starts once that deal is in, or at once when there is none to wait for.
    /// </summary>
    private void StartWhenDealt()
    {
        var play = FindObjectOfType<VerifiedPlay>(includeInactive: true);
        if (play != null && StaticValues.UserSignedIn)
        {
            // Waits for any seed request or submission already under way, since its result may
            // change what SeedRound and SeedHosted say. Update comes back here in the next frame.
            if (play.Requesting || play.Submitting) return;
            var dealt = play.SeedRound == 1 && play.SeedHosted;
            // Asks once. When that request is over, the next pass goes on whether or not a hosted
            // seed came, so a refusal cannot hold the game back or cause repeated requests.
            if (!dealt && !_dealAsked)
            {
                _dealAsked = true;
                play.Request(1, "");
                return;
            }
        }
        // Dealt, or refused (the round is then dealt on this device, as without a server).
        _awaitingDeal = false;
        DeactivateLoadingBar();
        FindObjectOfType<MainMenu>()?.PlayGame();
    }

    private void Scroll()
    {
        // Wheel up or the Up key moves one entry towards the start, wheel down or Down one towards
        // the end. Upward input wins if both occur in one frame.
        var step = Game.Input.Wheel > 0 || Game.Input.WasCommand(Key.Up) ? -1 : Game.Input.Wheel < 0 || Game.Input.WasCommand(Key.Down) ? 1 : 0;
        if (step == 0) return;
        if (JoinSection is { ActiveSelf: true })
        {
            hostedGames_index += step;
            InstantiateHostedGamesRows();
        }
        else if (FriendsSection is { ActiveSelf: true })
        {
            friends_index += step;
            InstantiateInviteFriendsRows();
        }
    }

    public void InstantiateHostedGamesRows()
    {
        // Keeps the index within 0 to 24. The limit is the length of the array, not the number of
        // games in it.
        hostedGames_index = Math.Clamp(hostedGames_index, 0, HostNames_list.Length - 1);
        for (var i = 0; i < 25; i++)
        {
            if (HostedGames_list[i] is { } old) Scene.Destroy(old);
            HostedGames_list[i] = null;
        }
        // Blank entries stand in when there is no UserData, so the loop can read rewarded[r]
        // without a null check.
        var rewarded = Client?.ListOfRewardsGiven ?? Blank(25);
        var shownAny = false;
        if (HostNames_list[0].Length > 0 && HostedGameRowTemplate != null && HostRows_position != null)
        {
            // Draws at most five entries: index 3 gives entries 3 to 7, while index 23 gives only
            // 23 and 24.
            for (var r = hostedGames_index; r < Math.Min(25, hostedGames_index + HostedRowsShown); r++)
            {
                Services.Log.Log("reward given: " + rewarded[r]);
                // Games whose reward was already given are left out. Their place stays empty,
                // because the position below is worked out from the list index and not from the
                // number of rows drawn.
                if (HostNames_list[r].Length == 0 || rewarded[r] == "True") continue;
                var at = new Vector2(HostRows_position.Position.X, HostRows_position.Position.Y - hostRows_positionIncrement * (r - hostedGames_index));
                var row = Scene.Instantiate(HostedGameRowTemplate, at, HostRows_position);
                HostedGames_list[r] = row;
                var control = row.GetComponent<HostedGameRowControl>();
                if (control == null) continue;
                // The row hands this index back on a tap, and JoinHostedGame, OpenGameDetails and
                // ClaimHostGameReward use it to look up the server's id.
                control.GameID = r;
                control.ActiveStatus = HostedGamesCompleted[r];
                control.EndsIn = HostedGamesEndsIn[r];
                control.HostName = HostNames_list[r];
                control.UpdateRowData();
                shownAny = true;
            }
        }
        // EmptyText is shared with the friends list, so each list writes it only while its own
        // section is open.
        if (EmptyText != null && JoinSection is { ActiveSelf: true }) EmptyText.Text = shownAny || hostedGames_index > 0 ? "" : "No hosted games yet. Host one for your friends!";
    }

    public void InstantiateInviteFriendsRows()
    {
        friends_index = Math.Clamp(friends_index, 0, FriendsNames_list.Length - 1);
        for (var i = 0; i < 25; i++)
        {
            if (Friends_list[i] is { } old) Scene.Destroy(old);
            Friends_list[i] = null;
        }
        if (EmptyText != null && FriendsSection is { ActiveSelf: true })
            EmptyText.Text = FriendsNames_list[0].Length == 0 ? "No friends to invite yet. Add friends on the friends panel first." : "";
        if (FriendsNames_list[0].Length == 0 || InviteRowTemplate == null || InviteFriends_spawnPosition == null) return;
        for (var r = friends_index; r < Math.Min(25, friends_index + InviteRowsShown); r++)
        {
            if (FriendsNames_list[r].Length == 0) continue;
            // Rows go downwards from the anchor: with an increment of 2.5 the third visible row
            // lies 5 units below it.
            var at = new Vector2(InviteFriends_spawnPosition.Position.X, InviteFriends_spawnPosition.Position.Y - friendsPosition_increment * (r - friends_index));
            var row = Scene.Instantiate(InviteRowTemplate, at, InviteFriends_spawnPosition);
            Friends_list[r] = row;
            var control = row.GetComponent<InviteFriendsRowControl>() ?? row.GetComponentInChildren<InviteFriendsRowControl>();
            if (control == null) continue;
            control.UserDisplayName = FriendsNames_list[r];
            control.UserID = FriendsID_list[r];
            control.UpdateUserDisplayName();
            // Rows are destroyed and made anew on every scroll, so the invited mark has to be
            // restored from the chosen ids.
            if (InvitedFriendsIDs.Contains(control.UserID)) control.MarkInvited();
            if (control.Picture != null)
            {
                control.Picture.url = hostedGamesInvites_UrlList[r];
                control.Picture.GetImageFromURL();
            }
        }
    }

    private void ShowCount()
    {
        if (FriendsInvited_text != null) FriendsInvited_text.Text = numberOfFriendsInvited + "/3";
    }

    private static string[] Blank(int n)
    {
        // A new string array holds nulls, and the code here reads .Length on entries without
        // checking, so each one is set to an empty string.
        var a = new string[n];
        Array.Fill(a, "");
        return a;
    }
}
