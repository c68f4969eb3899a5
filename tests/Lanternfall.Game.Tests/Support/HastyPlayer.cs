using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Tests.Support;

/// <summary>
/// A player who does not wait for the table to settle: every few steps, while cards are still flying, he taps a card
/// (a fitting one, any open one, or the one in the air), draws, undoes, plays a joker, or walks the keyboard highlight
/// and presses Enter. His input lands in the middle of flights, wobbles and count-ups, where a replay must carry the
/// same state over that stepping reaches.
/// </summary>
public sealed class HastyPlayer
{
    public readonly TestGame T;
    private readonly Random _choices;
    private readonly int _mostWait;
    private int _wait;

    /// <param name="mostWait">The longest the player waits between two actions, in steps (he waits 0 to this many).</param>
    public HastyPlayer(int seed, int round, int mostWait, int coins = 200, int jokers = 0)
    {
        T = new TestGame(new SeededRandom(seed));
        RoundDeal.LocalSeeds = true;
        StaticValues.RoundNumber = round;
        StaticValues.TotalCoins = coins;
        StaticValues.NumberOfJokerCards = jokers;
        _choices = new Random(seed * 17 + round);
        _mostWait = mostWait;
        T.Load(GameSceneBuilder.Name);
        T.StartOnly();
    }

    public RoundRecorder Recorder => T.Find<RoundRecorder>();

    public RoundResult PlayRound(int maxSeconds = 700)
    {
        for (var i = 0; i < maxSeconds * 60 && !Recorder.Finished; i++)
        {
            Act();
            T.Game.Frame(GameRuntime.StepTime);
        }
        if (!Recorder.Finished) throw new InvalidOperationException("The round did not end");
        return Recorder.Result;
    }

    private void Act()
    {
        var slots = T.Find<CardSlots>();
        if (StaticValues.CurrentRoundComplete || _wait-- > 0) return;
        _wait = _choices.Next(0, _mostWait + 1);
        var game = T.Game;
        var open = T.FindAll<CardValue>().Where(c => c.row != 0 && c.CardIsOpen && c.detectionCollider is { Enabled: true }).ToList();
        var flying = T.FindAll<AllowedMoveCheck>().FirstOrDefault(c => c.InFlight);
        switch (_choices.Next(12))
        {
            case 0 when flying != null:
                game.TapAt(flying.Object.Position);
                break;
            case 1 when open.Count > 0:
                game.TapAt(open[_choices.Next(open.Count)].Object.Position);
                break;
            case 2:
                game.Input.Press(Key.Space);
                break;
            case 3:
                game.TapAt(T.Object("DeckSlot").Position);
                break;
            case 4 when _choices.Next(4) == 0:
                game.Input.Press(Key.Z);
                break;
            case 5:
                game.Input.Press(Key.J);
                break;
            case 6:
                game.Input.Press(_choices.Next(2) == 0 ? Key.Right : Key.Tab);
                break;
            case 7:
                game.Input.Press(Key.Enter);
                break;
            case 8 when _choices.Next(6) == 0:
                game.Input.Press(Key.F);
                break;
            default:
                var s1 = slots.cardSlot_1_NumericalValue;
                var s2 = slots.cardSlot_2_NumericalValue;
                var fitting = open.Where(c => s1 == CardValue.Joker || AllowedMoveCheck.Fits(c.card_NumericalValue, s1) || AllowedMoveCheck.Fits(c.card_NumericalValue, s2)).ToList();
                if (fitting.Count > 0) game.TapAt(fitting[_choices.Next(fitting.Count)].Object.Position);
                else game.Input.Press(Key.Space);
                break;
        }
    }
}
