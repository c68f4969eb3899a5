using Lanternfall.Engine;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Daily;

/// <summary>
/// The daily deal for one running game: the day's table as the server last sent it, and the day's one-round game.
/// A start asks the server for the day's round; the deal, the plain rules and the coin values (none) are the
/// server's, and the round is submitted like any verified round. The game's own values come back when the round's
/// scene is left.
/// </summary>
public sealed class DailyDealPlay : Behaviour
{
    public const int Rows = 10;
    public static DailyDealPlay? instance;

    /// <summary>The day the table is of, "yyyy-MM-dd" as the server wrote it; "" until a reply has come.</summary>
    public string Day = "";
    public bool Available;
    public bool Played;
    /// <summary>"" (not played), "open" (started, not counted yet), "verified" or "refused".</summary>
    public string State = "";
    public long Score;
    public int Rank;
    public int Of;
    public readonly string[] Names = new string[Rows];
    public readonly string[] Scores = new string[Rows];
    public readonly string[] Pictures = new string[Rows];
    public readonly string[] RoundIds = new string[Rows];
    public readonly bool[] Mine = new bool[Rows];
    public bool Loading;
    public bool Starting;
    /// <summary>Raised with each table that comes in; a screen clears it once it has shown the table.</summary>
    public bool TableArrived;
    /// <summary>What went wrong, in words for the screen; "" when nothing did.</summary>
    public string Message = "";

    /// <summary>A daily round is being played or judged: its scene shows the day's result instead of the next round.</summary>
    public bool Active;
    public string PlayRoundId = "";
    /// <summary>Whether the round being played holds today's place on the table (the day's first start).</summary>
    public bool Counts;

    private int[] _savedEconomy = [];
    private bool _savedHosted;

    public override void Awake()
    {
        if (!RunInstance.Keep(ref instance, this)) return;
        Forget();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The one found in this game, made on first use (a screen opened without the start-up scene has none yet).</summary>
    public static DailyDealPlay For(Behaviour asker)
    {
        var found = asker.FindObjectOfType<DailyDealPlay>();
        return found ?? asker.Scene.CreateObject("DailyDealPlay").AddBehaviour(new DailyDealPlay());
    }

    public void Fetch()
    {
        if (Loading) return;
        if (!StaticValues.UserSignedIn)
        {
            Message = DailyDealWords.SignedOut;
            return;
        }
        Loading = true;
        Message = "";
        Services.CloudFunctions.CallAsync(Callables.GetDailyDeal, new Dictionary<string, object>()).ContinueOnFrame(Game.FrameQueue, t =>
        {
            Loading = false;
            if (!t.IsCompletedSuccessfully || t.Value == null)
            {
                Message = DailyDealWords.For(t.Failure);
                return;
            }
            Read(t.Value);
            TableArrived = true;
        });
    }

    /// <summary>Asks for the day's round; the game scene loads once the server has dealt it.</summary>
    public void Begin()
    {
        if (Starting || Loading) return;
        if (!StaticValues.UserSignedIn)
        {
            Message = DailyDealWords.SignedOut;
            return;
        }
        if (Day.Length == 0)
        {
            Fetch();
            return;
        }
        Starting = true;
        Message = "";
        var data = new Dictionary<string, object> { [ArgumentKeys.Day] = Day };
        Services.CloudFunctions.CallAsync(Callables.StartDailyDeal, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            Starting = false;
            if (!t.IsCompletedSuccessfully || t.Value == null)
            {
                // The day may have turned while the screen was up: show the new day's table, and say why.
                Fetch();
                Message = DailyDealWords.For(t.Failure);
                return;
            }
            var reply = t.Value;
            if (!reply.TryText("roundId", out var roundId) || !reply.TryText("seed", out var seedText)
                || !long.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            {
                Message = DailyDealWords.Unreadable;
                return;
            }
            Counts = reply.TryText("counts", out var counts) && counts == "True";
            PlayRound(roundId, seed, reply.TryGet("economy", out var economy) ? economy : BackendValue.Null);
        });
    }

    private void PlayRound(string roundId, long seed, BackendValue economy)
    {
        _savedEconomy = [BackendData.UndoPriceAmount, BackendData.IncremenAmount, BackendData.FreezePriceAmount,
            BackendData.TowerClearedCoinAmount, BackendData.RoundCompleteCoinAmount, BackendData.RoundScoreCoinAmount];
        _savedHosted = StaticValues.HostedGame;
        int Value(string key, int fallback) => economy.TryInt(key, out var v) ? v : fallback;
        BackendData.UndoPriceAmount = Value(EconomyKeys.UndoAmount, BackendData.UndoPriceAmount);
        BackendData.IncremenAmount = Value(EconomyKeys.UndoIncrement, BackendData.IncremenAmount);
        BackendData.FreezePriceAmount = Value(EconomyKeys.FreezeAmount, BackendData.FreezePriceAmount);
        BackendData.TowerClearedCoinAmount = Value(EconomyKeys.TowerClearedAmount, 0);
        BackendData.RoundCompleteCoinAmount = Value(EconomyKeys.RoundCompleteAmount, 0);
        BackendData.RoundScoreCoinAmount = Value(EconomyKeys.RoundScoreAmount, 0);
        // One round, from a clean start, with the plain rules of a friends' game: the same game for everyone.
        StaticValues.RoundNumber = 1;
        StaticValues.CurrentScore = 0;
        StaticValues.NumberOfJokerCards = 0;
        StaticValues.HostedGame = true;
        StaticValues.TournamentGame = false;
        StaticValues.CurrentRoundComplete = false;
        RoundDeal.Give(seed, roundId);
        PlayRoundId = roundId;
        Active = true;
        Game.Scenes.Load(SceneNames.GameScene);
    }

    /// <summary>
    /// The round's scene is being left, however (its result, the home button): the game's own economy and kind of
    /// game come back before the next scene is built.
    /// </summary>
    public void EndRound()
    {
        if (!Active) return;
        Active = false;
        if (_savedEconomy.Length == 6)
        {
            (BackendData.UndoPriceAmount, BackendData.IncremenAmount, BackendData.FreezePriceAmount) = (_savedEconomy[0], _savedEconomy[1], _savedEconomy[2]);
            (BackendData.TowerClearedCoinAmount, BackendData.RoundCompleteCoinAmount, BackendData.RoundScoreCoinAmount) = (_savedEconomy[3], _savedEconomy[4], _savedEconomy[5]);
        }
        StaticValues.HostedGame = _savedHosted;
        StaticValues.RoundNumber = 1;
        StaticValues.CurrentScore = 0;
        StaticValues.CurrentRoundComplete = false;
    }

    private void Read(BackendValue reply)
    {
        Forget();
        reply.TryText("day", out Day);
        Available = reply.TryText("available", out var available) && available == "True";
        Played = reply.TryText("played", out var played) && played == "True";
        reply.TryText("state", out State);
        Score = reply.TryText("score", out var score) && long.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : 0;
        reply.TryInt("rank", out Rank);
        reply.TryInt("of", out Of);
        if (!reply.TryGet("table", out var table)) return;
        for (var i = 0; i < Rows && i < table.Items.Count; i++)
        {
            var row = table.Items[i];
            row.TryText("name", out Names[i]);
            row.TryText("score", out Scores[i]);
            row.TryText("photoURL", out Pictures[i]);
            row.TryText("roundId", out RoundIds[i]);
            Mine[i] = row.TryText("mine", out var mine) && mine == "True";
        }
    }

    /// <summary>No table in hand: a screen that shows one waits for a fresh one.</summary>
    public void Forget()
    {
        Array.Fill(Names, "");
        Array.Fill(Scores, "");
        Array.Fill(Pictures, "");
        Array.Fill(RoundIds, "");
        Array.Fill(Mine, false);
        (Day, Available, Played, State, Score, Rank, Of) = ("", false, false, "", 0, 0, 0);
    }
}
