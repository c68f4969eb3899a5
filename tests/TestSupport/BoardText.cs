using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;

namespace Lanternfall.TestSupport;

/// <summary>
/// What the table shows, as one line to compare a round played with the same round watched or replayed: each place's
/// state, the field cards left, the slots, the stock, the round's score, towers and coins, and where asked the jokers
/// held and the round clock. Linked into every test project that compares boards.
/// </summary>
public static class BoardText
{
    public static string Of(GameRuntime game, bool jokersAndClock = true)
    {
        var s = game.Scene;
        var open = s.FindObjectOfType<OpenCardsCheck>()!;
        var slots = s.FindObjectOfType<CardSlots>()!;
        var score = s.FindObjectOfType<ScoreControl>()!;
        var coins = s.FindObjectOfType<CoinControl>()!;
        var field = s.Behaviours.OfType<CardValue>().Where(c => c.row != 0 && !c.Object.IsDestroyed && c.Object.ActiveInHierarchy)
            .Select(c => $"{c.row}.{c.position}={c.card_NumericalValue}{(c.CardIsOpen ? "o" : "c")}").Order(StringComparer.Ordinal);
        var text = string.Join(" ", open.Row_1.Concat(open.Row_2).Concat(open.Row_3).Concat(open.Row_4)) + " | " + string.Join(",", field)
            + $" | slots {slots.cardSlot_1_NumericalValue}/{slots.cardSlot_2_NumericalValue} stock {s.FindObjectOfType<DeckOfCards>()!.CardsLeft}"
            + $" | score {score.CurrentRoundScore} towers {score.towersCleared} coins {coins.Coins_currentRound}";
        if (!jokersAndClock) return text;
        var clock = s.FindObjectOfType<TimeControl>()!;
        return text + $" jokers {StaticValues.NumberOfJokerCards} | clock {clock.currentRoundTime.ToString("0.000", CultureInfo.InvariantCulture)}";
    }
}
