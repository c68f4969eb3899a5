/*
 * Watches for a stuck board once the stock is empty. AddValueToRows fills in the card values by
 * row; CheckIfMovesLeft pairs them with the open states from OpenCardsCheck and tests each open
 * card against both slots. Update repeats that check and reports the end through
 * RoundComplete_NoMovesLeft, with endCalled keeping it to one call. StepsAtRest works out the same
 * answer without changing anything, so the two loops must agree.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>Ends the round when the stock is empty, no open card fits a slot and no joker is held.</summary>
public sealed class NoMovesLeft : Behaviour, IRowValues
{
    public const string Condition = "No Moves Left";

    public DeckOfCards? Deck;
    public OpenCardsCheck? OpenCards;
    public CardSlots? CardSlot;
    public bool noMovesLeft;
    public bool endCalled;
    /// <summary>
    /// Values by zero-based position; each array must be at least as long as the matching state row
    /// of OpenCardsCheck, whose length bounds the loops.
    /// </summary>
    public int[] Row_1 = new int[10];
    public int[] Row_2 = new int[9];
    public int[] Row_3 = new int[6];
    public int[] Row_4 = new int[3];

    public override void Start()
    {
        Deck = FindObjectOfType<DeckOfCards>();
        OpenCards = FindObjectOfType<OpenCardsCheck>();
        CardSlot = FindObjectOfType<CardSlots>();
        ResetRowsToZero();
    }

    public int[]? Values(int row) => row switch
    {
        1 => Row_1,
        2 => Row_2,
        3 => Row_3,
        4 => Row_4,
        _ => null,
    };

    public void AddValueToRows(int row, int position, int value)
    {
        var values = Values(row);
        // A place outside the table is ignored: row 4 has positions 0 to 2, so position 3 writes
        // nothing.
        if (values != null && position >= 0 && position < values.Length) values[position] = value;
    }

    public void ResetRowsToZero()
    {
        Array.Clear(Row_1);
        Array.Clear(Row_2);
        Array.Clear(Row_3);
        Array.Clear(Row_4);
    }

    public override void Update()
    {
        if (Deck != null && Deck.DeckIsEmpty) CheckIfMovesLeft();
        if (noMovesLeft && !endCalled)
        {
            RoundComplete_NoMovesLeft();
            endCalled = true;
        }
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        var stuck = noMovesLeft;
        if (Deck != null && Deck.DeckIsEmpty)
        {
            stuck = true;
            if (OpenCards != null && CardSlot != null)
            {
                var s1 = CardSlot.cardSlot_1_NumericalValue;
                var s2 = CardSlot.cardSlot_2_NumericalValue;
                for (var row = 1; row <= 4 && stuck; row++)
                {
                    var states = OpenCards.RowStates(row)!;
                    var values = Values(row)!;
                    for (var i = 0; i < states.Length; i++)
                    {
                        if (states[i] != OpenCardsCheck.Open) continue;
                        var g = values[i];
                        if ((s1 >= 1 && (s1 == CardValue.Joker || AllowedMoveCheck.Fits(g, s1))) || AllowedMoveCheck.Fits(g, s2)) stuck = false;
                    }
                }
                if (stuck)
                {
                    // The check of the towers it makes then must find them standing.
                    var towers = OpenCards.Row_4;
                    if (GetComponent<AllTowersCleared>() != null && towers[0] == 0 && towers[1] == 0 && towers[2] == 0) return 0;
                    if (!StaticValues.CurrentRoundComplete && StaticValues.NumberOfJokerCards >= 1) stuck = false;
                }
            }
            // A result that differs from the stored one has to be written by Update, so there is
            // no rest yet.
            if (stuck != noMovesLeft) return 0;
        }
        return stuck && !endCalled ? 0 : most;
    }

    public void CheckIfMovesLeft()
    {
        // Assumes the worst and lets any fitting card disprove it; a missing OpenCards or CardSlot
        // leaves it true.
        noMovesLeft = true;
        if (OpenCards == null || CardSlot == null) return;
        var s1 = CardSlot.cardSlot_1_NumericalValue;
        var s2 = CardSlot.cardSlot_2_NumericalValue;
        for (var row = 1; row <= 4; row++)
        {
            var states = OpenCards.RowStates(row)!;
            var values = Values(row)!;
            for (var i = 0; i < states.Length; i++)
            {
                if (states[i] != OpenCardsCheck.Open) continue;
                var g = values[i];
                // Slot 1 counts only with a value of 1 or more, and a joker there takes any open
                // card; failing that, the card must fit slot 2.
                if ((s1 >= 1 && (s1 == CardValue.Joker || AllowedMoveCheck.Fits(g, s1))) || AllowedMoveCheck.Fits(g, s2)) noMovesLeft = false;
            }
        }
        if (!noMovesLeft) return;
        // The tower check comes first because the joker test reads CurrentRoundComplete: a held
        // joker keeps play going only while the round is not complete.
        GetComponent<AllTowersCleared>()?.CheckIfTowersComplete();
        if (!StaticValues.CurrentRoundComplete && StaticValues.NumberOfJokerCards >= 1) noMovesLeft = false;
    }

    public void RoundComplete_NoMovesLeft()
    {
        var clock = GetComponent<TimeControl>();
        // If the clock is already paused, no report is made; otherwise it is paused first, so a
        // second call stops here.
        if (clock != null && clock.pauseCountdown) return;
        if (clock != null) clock.pauseCountdown = true;
        GetComponent<EndOfRoundControl>()?.CallForEndOfRound(Condition);
    }
}
