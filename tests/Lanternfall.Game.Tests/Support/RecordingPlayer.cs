using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Tests.Support;

/// <summary>
/// A player at a display of a given rate: between display frames it looks at the table and, after a pause of its
/// own, taps a fitting card by its position, draws with the pointer or with Space, undoes with Z now and then,
/// plays a joker with J, and buys a freeze when the clock runs low. Every round it plays is recorded by the game.
/// </summary>
public sealed class RecordingPlayer
{
    public readonly TestGame T;
    private readonly int _displayHz;
    private readonly Random _choices;
    private readonly int _thinkFrames;
    private int _wait;
    private int _acted;

    private readonly int _actions;

    /// <param name="thinkFrames">Frames the player waits between actions (by default a few, by seed).</param>
    /// <param name="actions">Actions the player takes before he only watches the clock run down.</param>
    public RecordingPlayer(int seed, int round, int displayHz = 60, int coins = 100, int jokers = 0, bool hosted = false, int? thinkFrames = null,
        int actions = int.MaxValue)
    {
        _actions = actions;
        T = new TestGame(new SeededRandom(seed));
        RoundDeal.LocalSeeds = true;
        StaticValues.RoundNumber = round;
        StaticValues.TotalCoins = coins;
        StaticValues.NumberOfJokerCards = jokers;
        StaticValues.HostedGame = hosted;
        _displayHz = displayHz;
        // The player's own choices come from a generator apart from the deal's.
        _choices = new Random(seed * 31 + round);
        _thinkFrames = thinkFrames ?? displayHz / 6 + seed % 7;
        // As on the desktop, where a scene loads at the end of a step: it starts before the next step runs.
        T.Load(GameSceneBuilder.Name);
        T.StartOnly();
    }

    public RoundRecorder Recorder => T.Find<RoundRecorder>();

    /// <summary>Plays until the result panel opens; returns what the game recorded.</summary>
    public RoundResult PlayRound(int maxSeconds = 400)
    {
        var frames = maxSeconds * _displayHz;
        for (var i = 0; i < frames && !Recorder.Finished; i++) PlayFrame();
        if (!Recorder.Finished) throw new InvalidOperationException("The round did not end");
        return Recorder.Result;
    }

    /// <summary>One display frame: a look at the table, maybe an action, then the frame's time passes.</summary>
    public void PlayFrame()
    {
        Act();
        T.Game.Advance(1f / _displayHz);
    }

    private void Act()
    {
        var slots = T.Find<CardSlots>();
        if (!slots.spawnComplete || StaticValues.CurrentRoundComplete) return;
        if (slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress) return;
        if (_wait-- > 0) return;
        if (_acted >= _actions) return;
        _acted++;
        _wait = _thinkFrames + _choices.Next(0, _displayHz / 4);
        var game = T.Game;
        var clock = T.Find<TimeControl>();
        if (!clock.freezeActive && clock.currentRoundTime < 8f && StaticValues.TotalCoins >= clock.FreezeCoinPrice && _choices.Next(3) == 0)
        {
            game.Input.Press(Key.F);
            return;
        }
        if (_choices.Next(25) == 0)
        {
            game.Input.Press(Key.Z);
            return;
        }
        var card = FittingCard(slots);
        if (card != null)
        {
            game.TapAt(card.Object.Position);
            return;
        }
        var deck = T.Find<DeckOfCards>();
        if (!deck.DeckIsEmpty)
        {
            if (_choices.Next(2) == 0) game.Input.Press(Key.Space);
            else game.TapAt(T.Object("DeckSlot").Position);
            return;
        }
        game.Input.Press(Key.J);
    }

    private CardValue? FittingCard(CardSlots slots)
    {
        var s1 = slots.cardSlot_1_NumericalValue;
        var s2 = slots.cardSlot_2_NumericalValue;
        var fitting = T.FindAll<CardValue>().Where(c => c.row != 0 && c.CardIsOpen && c.detectionCollider is { Enabled: true })
            .Where(c => s1 == CardValue.Joker || AllowedMoveCheck.Fits(c.card_NumericalValue, s1) || AllowedMoveCheck.Fits(c.card_NumericalValue, s2))
            .ToList();
        // Now and then the player misreads the table and taps a card that does not fit.
        if (fitting.Count > 0 && _choices.Next(15) == 0)
        {
            var open = T.FindAll<CardValue>().Where(c => c.row != 0 && c.CardIsOpen && c.detectionCollider is { Enabled: true }).ToList();
            return open[_choices.Next(open.Count)];
        }
        return fitting.Count == 0 ? null : fitting[_choices.Next(fitting.Count)];
    }
}
