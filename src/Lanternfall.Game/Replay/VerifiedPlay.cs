using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Replay;

/// <summary>
/// A signed-in player's rounds, dealt by the server: asks for the next round's seed ahead of time (round 1 while the
/// menu is up, the next one when a round has been verified), hands it to the deal when that round loads, and sends
/// each finished round's record back. A round whose seed has not arrived is dealt locally and counts as before.
/// Round coins of a verified round are the server's: they are asked for once the server has checked them, and the
/// game's score goes up after its tenth round's verdict. A round played again after a video is dealt by the server
/// too (asked for while the video runs), so the game stays verified from its first round to its last.
/// </summary>
public sealed class VerifiedPlay : Behaviour
{
    public static VerifiedPlay? instance;

    public string GameId = "";
    /// <summary>The round the seed in hand is for; 0 for none.</summary>
    public int SeedRound;
    public long Seed;
    public string RoundId = "";
    public bool SeedHosted;
    public bool Requesting;
    public bool Submitting;
    /// <summary>The last round's verdict, as the server put it ("" while none).</summary>
    public string LastVerdict = "";
    public int VerifiedRounds;

    /// <summary>The seed for playing the current round again, asked for when the player asks for the replay.</summary>
    public int ReplaySeedRound;
    public long ReplaySeed;
    public string ReplayRoundId = "";
    public string ReplayGameId = "";
    public bool ReplayHosted;

    /// <summary>What waits for a round's verdict (the game's score after its tenth round), and that round's id.</summary>
    private Action? _afterVerdict;
    private string _heldFor = "";
    private int _replayAskedAtLoad = -1;
    // The round being played is dealt by the server: its replay can be too.
    private string _playingRoundId = "";

    private RoundRecorder? _toSend;

    // A refused or failed request is not repeated until the next scene load: the server may not verify at all.
    private int _failedAtLoad = -1;

    public override void Awake()
    {
        // One per running game; a copy made when its scene loads again removes itself.
        if (instance != null && instance != this && !instance.Object.IsDestroyed && instance.Game == Game)
        {
            Scene.Destroy(Object);
            return;
        }
        instance = this;
        Object.DontDestroyOnLoad = true;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (_toSend != null && FindObjectOfType<UserData>() is not { SpendsInFlight: > 0 })
        {
            var round = _toSend;
            _toSend = null;
            Send(round);
        }
        if (!StaticValues.UserSignedIn)
        {
            SeedRound = 0;
            return;
        }
        // A new game starts from the menu: have its first round ready.
        if (!Requesting && !Submitting && Game.Scenes.ActiveScene == SceneNames.MainMenu && SeedRound != 1
            && _failedAtLoad != Game.Scenes.LoadCount)
        {
            Request(1, "");
        }
        // The player asked to play this round again: its deal comes while the video runs, once its first try is judged.
        if (_replayAskedAtLoad == Game.Scenes.LoadCount && !Requesting && !Submitting && Game.Scenes.ActiveScene == SceneNames.GameScene)
        {
            _replayAskedAtLoad = -1;
            RequestReplay(StaticValues.RoundNumber);
        }
    }

    /// <summary>The player asked for a replay of the round on screen; a server-dealt round gets a server deal again.</summary>
    public void ReplayAsked()
    {
        if (_playingRoundId.Length == 0 || ReplaySeedRound == StaticValues.RoundNumber) return;
        _replayAskedAtLoad = Game.Scenes.LoadCount;
    }

    /// <summary>The seed for the round about to be dealt, if the one in hand is for it.</summary>
    public void HandOver()
    {
        _playingRoundId = "";
        // A deal given already (a friend's challenge) is that round's; the seeds in hand wait for their own rounds.
        if (RoundDeal.SeedGiven) return;
        if (ReplaySeedRound != 0 && ReplaySeedRound == StaticValues.RoundNumber && ReplayHosted == StaticValues.HostedGame
            && StaticValues.RewardId_rewardVideo != "ReplayRound")
        {
            // A round played again: the next round's seed in hand was dealt after the first try, so it goes too.
            RoundDeal.Give(ReplaySeed, ReplayRoundId);
            GameId = ReplayGameId;
            _playingRoundId = ReplayRoundId;
            ReplaySeedRound = 0;
            SeedRound = 0;
            return;
        }
        ReplaySeedRound = 0;
        if (SeedRound == 0 || SeedRound != StaticValues.RoundNumber || SeedHosted != StaticValues.HostedGame) return;
        RoundDeal.Give(Seed, RoundId);
        _playingRoundId = RoundId;
        SeedRound = 0;
    }

    /// <summary>Holds what must wait for the verdict of the round with this id; false when no verdict is coming.</summary>
    public bool HoldUntilVerdict(string roundId, Action send)
    {
        if (roundId.Length == 0 || roundId != _playingRoundId) return false;
        _heldFor = roundId;
        _afterVerdict = send;
        return true;
    }

    private void ReleaseHeld(string roundId)
    {
        if (_heldFor != roundId) return;
        var send = _afterVerdict;
        _afterVerdict = null;
        _heldFor = "";
        send?.Invoke();
    }

    /// <summary>Asks for a fresh deal of a round of this game, to play it again.</summary>
    public void RequestReplay(int round)
    {
        Requesting = true;
        var hosted = StaticValues.HostedGame;
        var data = new Dictionary<string, object> { [ArgumentKeys.Round] = round, [ArgumentKeys.GameId] = GameId, [ArgumentKeys.Hosted] = hosted ? 1 : 0 };
        Services.CloudFunctions.CallAsync(Callables.StartRound, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            Requesting = false;
            if (!t.IsCompletedSuccessfully || t.Value is not { } reply || !TryReadStart(reply, out var id, out var game, out var seed)) return;
            (ReplayRoundId, ReplayGameId, ReplaySeed, ReplaySeedRound, ReplayHosted) = (id, game, seed, round, hosted);
        });
    }

    private static bool TryReadStart(BackendValue reply, out string roundId, out string gameId, out long seed)
    {
        seed = 0;
        gameId = "";
        return reply.TryText("roundId", out roundId) && reply.TryText("gameId", out gameId) && reply.TryText("seed", out var seedText)
            && long.TryParse(seedText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out seed);
    }

    public void Request(int round, string gameId)
    {
        Requesting = true;
        var hosted = StaticValues.HostedGame;
        var data = new Dictionary<string, object> { [ArgumentKeys.Round] = round, [ArgumentKeys.GameId] = gameId, [ArgumentKeys.Hosted] = hosted ? 1 : 0 };
        Services.CloudFunctions.CallAsync(Callables.StartRound, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            Requesting = false;
            if (!t.IsCompletedSuccessfully || t.Value == null)
            {
                _failedAtLoad = Game.Scenes.LoadCount;
                return;
            }
            if (!TryReadStart(t.Value, out var id, out var game, out var seed)) return;
            (RoundId, GameId, Seed, SeedRound, SeedHosted) = (id, game, seed, round, hosted);
        });
    }

    /// <summary>Sends a finished round's record; a verified round's coins are then asked for, and the next round's seed.</summary>
    public void Submit(RoundRecorder round)
    {
        if (round.RoundId.Length == 0) return;
        Submitting = true;
        // The server takes what the replay spent and was not paid: the round's own spends go first.
        if (FindObjectOfType<UserData>() is { SpendsInFlight: > 0 }) _toSend = round;
        else Send(round);
    }

    private void Send(RoundRecorder round)
    {
        var result = round.Result;
        var number = round.Record.Start.Round;
        // A round outside the game (a challenge) has no next round to ask for.
        var goesOn = number < 10 && FindObjectOfType<Play.OneRoundGame>() == null;
        var data = new Dictionary<string, object>
        {
            [ArgumentKeys.RoundId] = round.RoundId, [ArgumentKeys.Record] = round.Record.ToBase64(), [ArgumentKeys.Score] = result.Score,
            [ArgumentKeys.Towers] = result.Towers, [ArgumentKeys.Condition] = result.Condition, [ArgumentKeys.Coins] = result.Coins,
        };
        Services.CloudFunctions.CallAsync(Callables.SubmitRound, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            Submitting = false;
            if (!t.IsCompletedSuccessfully)
            {
                LastVerdict = t.Failure?.InnerException?.Message ?? "not submitted";
                Services.Log.Log("round not verified: " + LastVerdict);
                ReleaseHeld(round.RoundId);
                return;
            }
            LastVerdict = "verified";
            VerifiedRounds++;
            // The server owes the coins now; asking for them pays exactly what it owes.
            if (result.Coins > 0) FindObjectOfType<UserData>()?.AddCoinsToUser(result.Coins);
            ReleaseHeld(round.RoundId);
            if (goesOn) Request(number + 1, GameId);
        });
    }
}
