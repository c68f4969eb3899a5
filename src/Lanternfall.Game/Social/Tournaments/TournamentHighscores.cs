/*
 * Runs the tournaments screen by polling: a request goes out through UserData, a flag is raised
 * here, and Update acts once UserData's own flag says the answer is in. The data travels through
 * StaticValues, where UserData publishes parallel arrays. A list answer rebuilds the rows and
 * requests the first tournament's table; a tap on a row requests that row's table. The row's
 * button joins or claims, depending on its label, and a successful join writes the new run's state
 * to StaticValues and loads the game scene.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social.Tournaments;

/// <summary>
/// The tournaments screen: up to five tournaments as rows, the table of the chosen one, joining an active one (the
/// server checks and takes the fee, the game starts once it has said yes) and claiming the reward of a finished one.
/// </summary>
public sealed class TournamentHighscores : Behaviour
{
    public SceneObject? TournamentList_loadingBar, TournamentScore_loadingBar;
    /// <summary>
    /// These three arrays and AvatarArray share an index: place i is one player. The row list holds
    /// only five, though UserData fills up to ten slots.
    /// </summary>
    public readonly TextLabel?[] Rank_textmesh = new TextLabel?[10];
    public readonly TextLabel?[] Name_textmesh = new TextLabel?[10];
    public readonly TextLabel?[] Score_textmesh = new TextLabel?[10];
    public readonly LoadImageFromUrl?[] AvatarArray = new LoadImageFromUrl?[10];
    public readonly SceneObject?[] TournamentRows_list = new SceneObject?[5];
    public Template? RowTemplate;
    public SceneObject? TournamentListSpawnPoint;
    public string AvatarImage = "ui/avatar_0";
    /// <summary>
    /// Raised when a request goes out and lowered in Update when its answer is handled. The join
    /// and reward flags also make further taps of their kind do nothing meanwhile.
    /// </summary>
    public bool gatherDataRequested, checkRewardRequested, gatherTournamentsList, joinRequested;
    public float positionIncrement = 3.7f;
    /// <summary>What went wrong, or what a claim paid, in words.</summary>
    public TextLabel? MessageText;
    /// <summary>The table's heading: the name of the tournament it shows.</summary>
    public TextLabel? TableTitle;
    /// <summary>The tournament whose table is shown.</summary>
    public string ShownTournament = "";

    /// <summary>
    /// Kept from the tap until the server's yes, when it becomes StaticValues.JoinTournamentGameID.
    /// </summary>
    private string _joining = "";

    public override void Start()
    {
        ClearScoreElements();
        // No pictures until a table has come: empty rows show only their bands.
        foreach (var loader in AvatarArray) loader?.Object.SetActive(false);
        GetListOfTournaments();
    }

    public void ClearScoreElements()
    {
        for (var i = 0; i < 10; i++)
        {
            if (Rank_textmesh[i] != null) Rank_textmesh[i]!.Text = "";
            if (Name_textmesh[i] != null) Name_textmesh[i]!.Text = "";
            if (Score_textmesh[i] != null) Score_textmesh[i]!.Text = "";
        }
    }

    public void GetListOfTournaments()
    {
        var user = FindObjectOfType<UserData>();
        if (user == null || !StaticValues.UserSignedIn)
        {
            Say("Log in from the menu to take part in tournaments.");
            return;
        }
        user.GetListOfTournaments();
        gatherTournamentsList = true;
        ActivateTournamentListLoadingBar();
    }

    public void GetHighscoreData(string tournamentId)
    {
        Services.Log.Log("called get tournament highscore data");
        var user = FindObjectOfType<UserData>();
        if (user == null) return;
        ShownTournament = tournamentId;
        if (TableTitle != null)
        {
            // Free slots hold "", so an empty id would match one and give an empty heading. The
            // length test turns that case, like an unknown id, into "Leaderboard".
            var at = Array.IndexOf(StaticValues.TournamentIDs, tournamentId);
            TableTitle.Text = tournamentId.Length > 0 && at >= 0 ? StaticValues.TournamentNames[at] : "Leaderboard";
        }
        gatherDataRequested = true;
        // Raised before the call because Update takes the lowered flag to mean that the table has
        // arrived.
        user.GatheringTournamentScoreData = true;
        user.GetTournamentHighscore(tournamentId);
        ActivateTournamentScoreLoadingBar();
    }

    public void UpdateHighscoreList()
    {
        ClearScoreElements();
        for (var i = 0; i < 10; i++)
        {
            // Ranks 1 to 10 are written even for places without a player, whose name and score
            // stay empty.
            if (Rank_textmesh[i] != null) Rank_textmesh[i]!.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (Name_textmesh[i] != null) Name_textmesh[i]!.Text = StaticValues.TournamentScore_playerNames[i];
            if (Score_textmesh[i] != null) Score_textmesh[i]!.Text = StaticValues.TournamentScore_playerScores[i];
        }
    }

    public void UpdateAvatarImages()
    {
        for (var i = 0; i < 10; i++)
        {
            var loader = AvatarArray[i];
            if (loader == null) continue;
            // Rows past the end of the table show no picture at all.
            loader.Object.SetActive(StaticValues.TournamentScore_playerNames[i].Length > 0);
            // Tournament_UrlList is not emptied between tables, so the name decides whether its
            // entry belongs to this one.
            loader.url = StaticValues.TournamentScore_playerNames[i].Length > 0 ? StaticValues.Tournament_UrlList[i] : "";
            loader.GetImageFromURL();
        }
    }

    public void InstantiateTournamentRows()
    {
        for (var j = 0; j < 5; j++)
        {
            // Old rows go first, even when the template or spawn point is missing, so a rebuild
            // does not stack new rows on earlier ones.
            Scene.Destroy(TournamentRows_list[j]);
            TournamentRows_list[j] = null;
        }
        if (RowTemplate == null || TournamentListSpawnPoint == null) return;
        var anchor = TournamentListSpawnPoint.Position;
        for (var j = 0; j < 5; j++)
        {
            if (StaticValues.TournamentIDs[j].Length == 0) continue;
            // The position comes from the slot number: with the default 3.7, slot 2 lies 7.4 below
            // the anchor's Y.
            var row = Scene.Instantiate(RowTemplate, new Vector2(anchor.X, anchor.Y - positionIncrement * j), TournamentListSpawnPoint);
            TournamentRows_list[j] = row;
            var control = row.GetComponent<TournamentRowControl>();
            if (control == null) continue;
            control.TournamentId = StaticValues.TournamentIDs[j];
            control.TournamentName = StaticValues.TournamentNames[j];
            control.TournamentEntryFee = StaticValues.TournamentEntryFee[j];
            control.Tournament_access = StaticValues.Tournament_canAccess[j];
            control.TournamentDetails = StaticValues.Tournament_rankDescription[j];
            // These words also steer the button: TournamentRowJoinButtonControl compares them to
            // choose between joining and claiming, so both places must change together. Active and
            // joined gives "play again", active alone "join", anything else "claim reward".
            control.ButtonDescription = StaticValues.Tournament_isActive[j] == "True"
                ? (StaticValues.JoinedTournament[j] == "True" ? "play again" : "join") : "claim reward";
            // A reward already taken overrides the access value, and UpdateRowData then hides the
            // button.
            if (StaticValues.RewardedFromTournament[j] == "True") control.Tournament_access = "False";
            control.UpdateRowData();
        }
    }

    public void JoinTournamentGame(string tournamentId)
    {
        Services.Log.Log("will join hosted game");
        var user = FindObjectOfType<UserData>();
        if (user == null || joinRequested) return;
        _joining = tournamentId;
        joinRequested = true;
        Say("");
        user.JoinTournament(tournamentId);
        ActivateTournamentListLoadingBar();
    }

    public void ClaimTournamentReward(string tournamentId)
    {
        var user = FindObjectOfType<UserData>();
        if (user == null || checkRewardRequested) return;
        checkRewardRequested = true;
        // Lowered here because CheckTournamentReward only raises it; a leftover answer would end
        // the wait at once.
        user.TournamentRewardCheckComplete = false;
        user.CheckTournamentReward(tournamentId);
        ActivateTournamentListLoadingBar();
    }

    public override void Update()
    {
        var user = FindObjectOfType<UserData>();
        if (user == null) return;
        // Mind the opposite senses: GatheringTournamentScoreData falls when the table is in, while
        // GatheringTournamentsList rises when the list is in.
        if (gatherDataRequested && !user.GatheringTournamentScoreData)
        {
            gatherDataRequested = false;
            UpdateHighscoreList();
            UpdateAvatarImages();
            DeactivateTournamentScoreLoadingBar();
        }
        if (checkRewardRequested && user.TournamentRewardCheckComplete)
        {
            checkRewardRequested = false;
            user.TournamentRewardCheckComplete = false;
            // An error comes before the coin count. Without one, 250 coins gives "You won 250
            // coins!" and 0 gives the consoling sentence.
            Say(user.TournamentError.Length > 0 ? user.TournamentError
                : user.TournamentRewardCoins > 0 ? $"You won {user.TournamentRewardCoins} coins!" : "No reward this time: better luck in the next one.");
            GetListOfTournaments();
        }
        if (gatherTournamentsList && user.GatheringTournamentsList)
        {
            gatherTournamentsList = false;
            user.GatheringTournamentsList = false;
            InstantiateTournamentRows();
            // Read after the new list was published, so this is its first tournament; with an
            // empty list the id is "" and the heading "Leaderboard".
            GetHighscoreData(StaticValues.TournamentIDs[0]);
            DeactivateTournamentListLoadingBar();
            if (StaticValues.TournamentIDs[0].Length == 0) Say("No tournaments are running just now. Come back soon!");
        }
        else if (gatherTournamentsList && user.TournamentError.Length > 0)
        {
            gatherTournamentsList = false;
            DeactivateTournamentListLoadingBar();
            Say(user.TournamentError);
        }
        if (joinRequested && user.TournamentJoinAnswered)
        {
            joinRequested = false;
            user.TournamentJoinAnswered = false;
            DeactivateTournamentListLoadingBar();
            if (!user.TournamentJoined)
            {
                Say(user.TournamentError);
                return;
            }
            // Tournament mode replaces hosted mode, and the score returns to 0 because
            // UpdateTournamentScoreFunction sends whatever CurrentScore holds.
            StaticValues.TournamentGame = true;
            StaticValues.HostedGame = false;
            StaticValues.JoinTournamentGameID = _joining;
            StaticValues.RoundNumber = 1;
            StaticValues.CurrentScore = 0;
            Game.Scenes.Load(SceneNames.GameScene);
        }
    }

    public void Say(string words)
    {
        if (MessageText != null) MessageText.Text = words;
    }

    public void ActivateTournamentListLoadingBar() => TournamentList_loadingBar?.SetActive(true);
    public void DeactivateTournamentListLoadingBar() => TournamentList_loadingBar?.SetActive(false);
    public void ActivateTournamentScoreLoadingBar() => TournamentScore_loadingBar?.SetActive(true);
    public void DeactivateTournamentScoreLoadingBar() => TournamentScore_loadingBar?.SetActive(false);
}

/// <summary>One tournament row; a tap on it shows that tournament's table.</summary>
public sealed class TournamentRowControl : Behaviour
{
    public string TournamentId = "", Tournament_access = "", TournamentName = "", TournamentEntryFee = "", TournamentDetails = "", ButtonDescription = "";
    public TextLabel? TournamentName_text, TournamentEntryFee_text, TournamentDetails_text, ButtonDescription_text;
    public SceneObject? JoinButton;

    public void UpdateRowData()
    {
        if (TournamentDetails_text != null) TournamentDetails_text.Text = TournamentDetails;
        if (TournamentEntryFee_text != null) TournamentEntryFee_text.Text = "Entry " + TournamentEntryFee;
        if (TournamentName_text != null) TournamentName_text.Text = TournamentName;
        if (ButtonDescription_text != null) ButtonDescription_text.Text = ButtonDescription;
        // Any other access text, the initial empty one included, leaves the button as it was.
        if (Tournament_access == "True") JoinButton?.SetActive(true);
        else if (Tournament_access == "False") JoinButton?.SetActive(false);
    }

    public void ClickForDetails() => FindObjectOfType<TournamentHighscores>()?.GetHighscoreData(TournamentId);

    public override void OnTap() => ClickForDetails();
}

/// <summary>The row's button: join an active tournament, or claim the reward of a finished one.</summary>
public sealed class TournamentRowJoinButtonControl : Behaviour
{
    public TextLabel? ButtonDescription_text;

    public override void OnTap()
    {
        var screen = FindObjectOfType<TournamentHighscores>();
        var row = GetComponentInParent<TournamentRowControl>();
        if (screen == null || row == null) return;
        // Anything but the two join words, a missing label included, claims the reward.
        if (ButtonDescription_text?.Text is "join" or "play again") screen.JoinTournamentGame(row.TournamentId);
        else screen.ClaimTournamentReward(row.TournamentId);
    }
}
