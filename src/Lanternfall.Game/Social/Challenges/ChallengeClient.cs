using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>
/// The challenges client, one per running game: lists the player's challenges, sends his last verified round to a
/// friend, and starts a challenge's round: the server's start is put in place and its deal handed to the next game
/// scene. Replies land on the frame thread through the frame queue, the data before its flag. The game's own state
/// is put aside while a challenge is played and put back when it is left.
/// </summary>
public sealed class ChallengeClient : Behaviour
{
    public readonly List<ChallengeEntry> Entries = new();
    /// <summary>Raised when <see cref="Entries"/> were replaced by a reply; the panels lower it.</summary>
    public bool ListUpdated;
    /// <summary>Calls sent and not yet answered.</summary>
    public int RequestsPending;
    /// <summary>The last refusal in words; empty after a call that went through.</summary>
    public string ErrorText = "";
    /// <summary>What the last call that went through did, in words ("Challenge sent to Ben.").</summary>
    public string DoneText = "";
    /// <summary>Replies (or refusals) received so far: a panel waits for this to pass the count at its call.</summary>
    public int Answers;

    /// <summary>The player's last round the server verified this run: what a challenge sends.</summary>
    public string LastRoundId = "";
    public int LastRoundScore;
    /// <summary>The round that was submitted last and is not verified yet ("" when none is on its way).</summary>
    public string CheckingRoundId = "";

    /// <summary>The challenge being played, or null.</summary>
    public ChallengeEntry? Playing;
    /// <summary>The outcome of the challenge just played, once the server has decided it.</summary>
    public ChallengeEntry? Decided;

    // The player's own game while a challenge is played: its round, score, jokers and rules.
    private RoundStart? _ownGame;
    private bool _ownTournament;

    /// <summary>The running game's client; made on first use and kept across scenes.</summary>
    public static ChallengeClient Of(Scene scene)
    {
        var found = scene.FindObjectOfType<ChallengeClient>(includeInactive: true);
        if (found != null) return found;
        var holder = scene.CreateObject("ChallengeClient");
        holder.DontDestroyOnLoad = true;
        return holder.AddBehaviour(new ChallengeClient());
    }

    public void Refresh() => Send(Callables.GetChallenges, null, reply =>
    {
        if (!reply.TryGet("challenges", out var list) || !list.IsList) return;
        Entries.Clear();
        foreach (var item in list.Items)
        {
            var entry = ChallengeEntry.Read(item);
            if (entry != null) Entries.Add(entry);
        }
        if (Playing != null) Decided = Entries.Find(e => e.Id == Playing.Id && e.State == ChallengeEntry.DecidedState);
        ListUpdated = true;
    });

    /// <summary>Sends the last verified round to a friend; the words say why when there is none to send.</summary>
    public void Challenge(string friendId, string friendName)
    {
        DoneText = "";
        if (!StaticValues.UserSignedIn)
        {
            Refuse("Log in first to play with others.");
            return;
        }
        if (LastRoundId.Length == 0)
        {
            Refuse(CheckingRoundId.Length > 0
                ? "Your round is still being checked. Try again in a moment."
                : "Play a round first: a challenge sends a round you have just played.");
            return;
        }
        var data = new Dictionary<string, object> { [ArgumentKeys.RoundId] = LastRoundId, [ArgumentKeys.UserId] = friendId };
        Send(Callables.CreateChallenge, data, reply =>
        {
            var entry = ChallengeEntry.Read(reply);
            if (entry != null) Entries.Insert(0, entry);
            DoneText = $"Challenge sent to {friendName}: {Points(LastRoundScore)} to beat.";
            ListUpdated = true;
        });
    }

    /// <summary>Asks for the challenge's round; when it comes, the game scene deals it.</summary>
    public void Play(ChallengeEntry entry)
    {
        if (Playing != null) return;
        Send(Callables.StartChallenge, new Dictionary<string, object> { [ArgumentKeys.ChallengeId] = entry.Id }, reply =>
        {
            if (!reply.TryText("roundId", out var roundId) || !reply.TryText("seed", out var seedText)
                || !long.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                || !reply.TryInt("round", out var round) || round is < 1 or > 10)
            {
                ErrorText = "The challenge could not be started. Try again.";
                return;
            }
            _ownGame = RoundStart.Capture(0);
            _ownTournament = StaticValues.TournamentGame;
            var start = new RoundStart { Round = round, Seed = seed, StartCoins = StaticValues.TotalCoins };
            if (reply.TryInt("score", out var carried)) start.CarriedScore = carried;
            if (reply.TryInt("jokers", out var jokers)) start.Jokers = jokers;
            start.HostedGame = reply.TryText("hosted", out var hosted) && hosted == "True";
            if (reply.TryGet("economy", out var economy)) ReadEconomy(economy, start);
            start.Apply();
            StaticValues.TournamentGame = false;
            RoundDeal.Give(seed, roundId);
            Playing = entry;
            Decided = null;
            Game.Scenes.Load(SceneNames.GameScene);
        });
    }

    public override void Update()
    {
        // Left by another way than the outcome's button (the settings' menu, a closed round): the own game comes back.
        if (Playing != null && Game.Scenes.PendingScene == null && Game.Scenes.ActiveScene != SceneNames.GameScene) PutBackOwnGame();
    }

    /// <summary>Leaves a challenge's round: the player's own game state comes back, and the menu.</summary>
    public void Leave()
    {
        PutBackOwnGame();
        Game.Scenes.Load(SceneNames.MainMenu);
    }

    private void PutBackOwnGame()
    {
        if (_ownGame != null)
        {
            // The coins are the server's and may have moved meanwhile; everything else is as it was.
            _ownGame.StartCoins = StaticValues.TotalCoins;
            _ownGame.Apply();
            StaticValues.TournamentGame = _ownTournament;
        }
        _ownGame = null;
        Playing = null;
        Decided = null;
    }

    private static void ReadEconomy(BackendValue economy, RoundStart start)
    {
        if (economy.TryInt(EconomyKeys.UndoAmount, out var v)) start.UndoPrice = v;
        if (economy.TryInt(EconomyKeys.UndoIncrement, out v)) start.PriceIncrement = v;
        if (economy.TryInt(EconomyKeys.FreezeAmount, out v)) start.FreezePrice = v;
        start.TowerClearedCoins = economy.TryInt(EconomyKeys.TowerClearedAmount, out v) ? v : 0;
        start.RoundCompleteCoins = economy.TryInt(EconomyKeys.RoundCompleteAmount, out v) ? v : 0;
        start.RoundScoreCoins = economy.TryInt(EconomyKeys.RoundScoreAmount, out v) ? v : 0;
    }

    public static string Points(long score) => score.ToString("N0", CultureInfo.InvariantCulture);

    private void Send(string name, Dictionary<string, object>? data, Action<BackendValue> read)
    {
        RequestsPending++;
        Services.CloudFunctions.CallAsync(name, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            RequestsPending--;
            if (Object.IsDestroyed) return;
            if (!t.IsCompletedSuccessfully || t.Value == null)
            {
                Refuse(RefusalWords.For(t.Failure));
                return;
            }
            ErrorText = "";
            read(t.Value);
            Answers++;
        });
    }

    private void Refuse(string words)
    {
        ErrorText = words;
        DoneText = "";
        Answers++;
    }
}
