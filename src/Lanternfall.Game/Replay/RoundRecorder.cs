using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Replay;

/// <summary>
/// Picks the round's deal and writes down what the player did to it: taps and key presses that arrive between
/// steps, named by what they hit rather than where, until the round's panel is due. What behaviours tap during a
/// step (the keyboard's own taps) follows from the keys and is not written twice.
/// </summary>
public sealed class RoundRecorder : Behaviour, IDealSource
{
    public readonly InputRecord Record = new();
    /// <summary>The deal's generator; null when the platform generator deals (a test that lays out the table).</summary>
    public SeededRandom? DealRandom;
    IRandom? IDealSource.DealRandom => DealRandom;
    public string RoundId = "";
    public bool Finished;
    public RoundResult Result;

    private long _startFrame;
    private bool _counting;
    private int _held;
    private EndOfRoundControl? _end;
    private ScoreControl? _score;
    private CoinControl? _coins;

    public int Step => (int)(Time.FrameCount - _startFrame);

    public override void Awake()
    {
        FindObjectOfType<VerifiedPlay>()?.HandOver();
        var seeded = RoundDeal.SeedGiven || RoundDeal.LocalSeeds;
        var seed = RoundDeal.SeedGiven ? RoundDeal.Seed : seeded ? LocalSeed() : 0;
        RoundId = RoundDeal.SeedGiven ? RoundDeal.RoundId : "";
        // A seed serves one deal; a replayed round asks again.
        RoundDeal.SeedGiven = false;
        RoundDeal.RoundId = "";
        if (seeded) DealRandom = new SeededRandom(seed);
        Record.Start = RoundStart.Capture(seed);
        Game.Tapped += OnTapped;
        Game.Input.Pressed += OnPressed;
    }

    private long LocalSeed()
    {
        var random = Services.Random;
        return ((long)random.Range(0, 1 << 30) << 32) | (uint)random.Range(int.MinValue, int.MaxValue);
    }

    public override void Start()
    {
        _startFrame = Time.FrameCount;
        _counting = true;
        _end = FindObjectOfType<EndOfRoundControl>();
        _score = FindObjectOfType<ScoreControl>();
        _coins = FindObjectOfType<CoinControl>();
    }

    public override void Update()
    {
        if (Finished) return;
        var input = Game.Input;
        var held = (input.Ctrl ? RecordedInput.CtrlBit : 0) | (input.Shift ? RecordedInput.ShiftBit : 0) | (input.Alt ? RecordedInput.AltBit : 0);
        // Modifiers change only between steps, so noticing one in a step dates it before the step.
        if (held != _held)
        {
            _held = held;
            Record.Inputs.Add(RecordedInput.Held(Step - 1, held));
        }
        // The end is when the panel is due, whether the result or the rating request comes up first.
        if (_end is { uiPanelOpen: true }) Finish();
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (Finished) return most;
        var input = Game.Input;
        var held = (input.Ctrl ? RecordedInput.CtrlBit : 0) | (input.Shift ? RecordedInput.ShiftBit : 0) | (input.Alt ? RecordedInput.AltBit : 0);
        return held != _held || _end is { uiPanelOpen: true } ? 0 : most;
    }

    private void Finish()
    {
        Finished = true;
        Unhook();
        var score = _score?.CurrentRoundScore ?? 0;
        var coins = _coins == null ? 0
            : _end is { PanelOpenings: > 0 } ? _coins.Coins_currentRound
            : _coins.Coins_TowersCleared + _coins.Coins_x10Combo + _coins.Coins_RoundScore + CoinControl.ResultCoins(score);
        Result = new RoundResult(score, score + (_score?.thisRoundScore ?? 0), _score?.towersCleared ?? 0, _end?.RoundEndedCondition ?? "",
            coins, StaticValues.NumberOfJokerCards, Record.Start.StartCoins + (_end is { PanelOpenings: > 0 } ? coins : 0) - StaticValues.TotalCoins, Step);
        FindObjectOfType<VerifiedPlay>()?.Submit(this);
    }

    public override void OnDestroy() => Unhook();

    private void Unhook()
    {
        Game.Tapped -= OnTapped;
        Game.Input.Pressed -= OnPressed;
    }

    private void OnTapped(SceneObject obj)
    {
        if (Game.InStep || Finished || !_counting) return;
        var code = Identify(obj);
        if (code == 0) return;
        Record.Inputs.Add(code == RecordedInput.Named ? RecordedInput.Button(Step, obj.Name) : new RecordedInput(Step, code));
    }

    private void OnPressed(Key key)
    {
        if (Game.InStep || Finished || !_counting || !IsCommand(key)) return;
        Record.Inputs.Add(RecordedInput.Press(Step, key));
    }

    /// <summary>The keys the game scene acts on; editing and window keys change nothing in a round.</summary>
    public static bool IsCommand(Key key) => key is Key.Space or Key.Z or Key.J or Key.F or Key.Enter or Key.Escape or Key.Tab
        or Key.Left or Key.Right or Key.Up or Key.Down;

    /// <summary>What a tapped object is to the round; 0 for what the round does not need (persistent objects).</summary>
    public static byte Identify(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.DontDestroyOnLoad) return 0;
        }
        var place = obj.GetComponent<CardLocation>();
        if (place != null && obj.GetComponent<CardValue>() is { row: not 0 } && place.cardPosition_number is >= 1 and <= RecordedInput.LastPlace)
        {
            return (byte)place.cardPosition_number;
        }
        if (obj.GetComponent<DealNewDeckCard>() != null) return RecordedInput.Stock;
        if (obj.GetComponent<UndoButton>() != null) return RecordedInput.Undo;
        if (obj.GetComponent<FreezeEffect>() != null) return RecordedInput.Freeze;
        if (obj.GetComponent<JokerCardControl>() != null) return RecordedInput.Joker;
        return System.Text.Encoding.UTF8.GetByteCount(obj.Name) <= InputRecord.MaxNameBytes ? RecordedInput.Named : (byte)0;
    }
}
