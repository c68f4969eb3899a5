using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Replay;

/// <summary>
/// A signed-in player's rounds, dealt by the server: asks for the next round's seed ahead of time (round 1 while the
/// menu is up, the next one when a round has been verified), hands it to the deal when that round loads, and sends
/// each finished round's record back. A round whose seed has not arrived is dealt locally and counts as before.
/// Round coins of a verified round are the server's: they are asked for once the server has checked them.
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
    }

    /// <summary>The seed for the round about to be dealt, if the one in hand is for it.</summary>
    public void HandOver()
    {
        // A deal given already (a friend's challenge) is that round's; the seed in hand waits for its own round.
        if (RoundDeal.SeedGiven || SeedRound == 0 || SeedRound != StaticValues.RoundNumber || SeedHosted != StaticValues.HostedGame) return;
        RoundDeal.Give(Seed, RoundId);
        SeedRound = 0;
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
            var reply = t.Value;
            if (!reply.TryText("roundId", out var id) || !reply.TryText("gameId", out var game) || !reply.TryText("seed", out var seedText)
                || !long.TryParse(seedText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seed))
            {
                return;
            }
            (RoundId, GameId, Seed, SeedRound, SeedHosted) = (id, game, seed, round, hosted);
        });
    }

    /// <summary>Sends a finished round's record; a verified round's coins are then asked for, and the next round's seed.</summary>
    public void Submit(RoundRecorder round)
    {
        if (round.RoundId.Length == 0) return;
        Submitting = true;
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
                return;
            }
            LastVerdict = "verified";
            VerifiedRounds++;
            // The server owes the coins now; asking for them pays exactly what it owes.
            if (result.Coins > 0) FindObjectOfType<UserData>()?.AddCoinsToUser(result.Coins);
            if (goesOn) Request(number + 1, GameId);
        });
    }
}
