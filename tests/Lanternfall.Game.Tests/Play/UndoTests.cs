/*
 * Checks what one undo restores after each kind of move: a card onto slot 1 or slot 2, a draw, a
 * wrong move and a joker. Table deals a fixed field and stock, the tests play cards through
 * PlayTable, and the undo is then compared across slots, field, deck, score, combo and coins. Only
 * the last recorded move can be taken back, so a second undo in a row does nothing. Coins and
 * prices are static values, which is why the tables set the coins they need.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class UndoTests
{
    /// <summary>
    /// Used both to build the stock and as expected values, so the deal and the checks cannot drift
    /// apart.
    /// </summary>
    private static readonly int FiveClubs = Card(5, 3), QueenHearts = Card(12), ThreeDiamonds = Card(3, 2);

    /// <summary>Front row 6♥ 7♠ 8♦ 9♣ J♣ K♥ and four cards that fit nothing here; slot 1 starts on 5♣, then Q♥, then 3♦.</summary>
    private static PlayTable Table(int coins = 100)
    {
        var field = new Dictionary<int, int>
        {
            [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2), [4] = Card(9, 3), [5] = Card(11, 3), [6] = Card(13),
            [7] = Card(2, 1), [8] = Card(2, 2), [9] = Card(2, 3), [10] = Card(1, 1),
        };
        // The top stock card goes to slot 1 at the deal. The next, Q♥, opens slot 2 on the third
        // move, and 3♦ is then the first card a draw can bring.
        var p = new PlayTable(Deck(field, StockTopDown(1, FiveClubs, QueenHearts, ThreeDiamonds)), coins: coins);
        return p;
    }

    [Fact]
    public void Undoing_a_move_onto_slot_one_puts_the_card_back_charges_once_and_keeps_the_combo()
    {
        var p = Table();
        p.TapCard(1, 0);
        Assert.Equal(Card(6), p.Slots.cardSlot_1);

        p.TapUndo();
        Assert.Equal(FiveClubs, p.Slots.cardSlot_1);
        var back = p.FieldCard(1, 0)!.GetComponent<CardValue>()!;
        Assert.Equal(Card(6), back.cardNumber);
        Assert.True(back.CardIsOpen);
        Assert.Equal(p.T.Object("Place_1_1").Position, back.Object.Position);
        Assert.Equal(0, p.Score.CurrentRoundScore);
        // The undo costs 20, so 100 becomes 80, and the next price rises to 30. The score goes
        // back to 0, but the move counter stays at 1.
        Assert.Equal(80, StaticValues.TotalCoins);
        Assert.Equal("30", p.Undo.CoinPriceTextMesh!.Text);
        Assert.Equal(1, p.Slots.moveCounter);
        Assert.Contains("MoveToSlot1", p.T.Log.Lines);

        // Nothing is left to take back, so this press clicks, the second buttonPress, but charges
        // nothing and leaves slot 1 alone.
        p.TapUndo();
        Assert.Equal(80, StaticValues.TotalCoins);
        Assert.Equal(FiveClubs, p.Slots.cardSlot_1);
        Assert.Equal(2, p.T.Audio.OneShots.Count(s => s.Clip == "buttonPress"));
    }

    [Fact]
    public void Without_the_price_an_undo_only_clicks_and_looks_pressed()
    {
        // One coin short of the price of 20.
        var p = Table(coins: 19);
        p.TapCard(1, 0);
        p.T.Game.Tap(p.T.Object("UndoButton"));
        // Read before Settle, because the pressed look wears off after a few steps.
        Assert.True(p.T.Find<UndoButton>().isPressed);
        p.Settle();
        Assert.Equal(Card(6), p.Slots.cardSlot_1);
        Assert.Equal(19, StaticValues.TotalCoins);
        Assert.Single(p.T.Audio.OneShots, s => s.Clip == "buttonPress");
        p.T.Step(10);
        Assert.False(p.T.Find<UndoButton>().isPressed);
    }

    [Fact]
    public void Undoing_the_third_move_sends_slot_two_back_to_the_stock_and_lowers_the_combo()
    {
        var p = Table();
        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        Assert.Equal(QueenHearts, p.Slots.cardSlot_2);
        // Taken after Q♥ has left for slot 2, so the undo must give exactly one card more. It
        // returns to the top of the stock, and the combo drops from 3 to 2.
        var left = p.Deck.CardsLeft;

        p.TapUndo();
        Assert.Equal(0, p.Slots.cardSlot_2);
        Assert.Equal(Card(7, 1), p.Slots.cardSlot_1);
        Assert.Equal(2, p.Slots.moveCounter);
        Assert.Equal(left + 1, p.Deck.CardsLeft);
        Assert.Equal(QueenHearts, p.Deck.CardsInDeck[p.Deck.lastSlotInDeck]);
        Assert.NotNull(p.FieldCard(1, 2));
    }

    [Fact]
    public void Undoing_a_move_onto_slot_two_restores_its_card_and_lowers_the_combo()
    {
        var p = Table();
        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        // Index 4 is J♣, which fits the Q♥ in slot 2 and not the 8♦ in slot 1. Undoing it
        // therefore brings back Q♥ and leaves slot 1 out of it, with the combo going from 4 to 3.
        p.TapCard(1, 4);
        Assert.Equal(Card(11, 3), p.Slots.cardSlot_2);
        Assert.Equal(4, p.Slots.moveCounter);

        p.TapUndo();
        Assert.Equal(QueenHearts, p.Slots.cardSlot_2);
        Assert.Equal(3, p.Slots.moveCounter);
        Assert.NotNull(p.FieldCard(1, 4));
        Assert.Equal("", p.Undo.LastMoveType);
    }

    // whether an earlier draw of the round already happened, slot 2 card expected right after the undo
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Undoing_a_draw_restores_slot_one_and_slot_two_only_after_the_first_draw(bool earlierDraw, bool slotTwoBack)
    {
        var p = Table();
        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        // Set by hand to stand for an earlier draw, so both cases can share the same three moves.
        p.Slots.NewCardAdded = earlierDraw;
        p.Draw();
        Assert.Equal((ThreeDiamonds, 0, 0), (p.Slots.cardSlot_1, p.Slots.cardSlot_2_NumericalValue, p.Slots.moveCounter));

        // Tapped without settling, because the next step may refill slot 2 and hide what the undo
        // itself restored.
        p.T.Game.Tap(p.T.Object("UndoButton"));
        Assert.Equal(Card(8, 2), p.Slots.cardSlot_1);
        Assert.Equal(slotTwoBack ? 12 : 0, p.Slots.cardSlot_2_NumericalValue);
        Assert.Equal(3, p.Slots.moveCounter);
        Assert.True(p.Undo.UndoComboRestored);
        Assert.Equal(ThreeDiamonds, p.Deck.CardsInDeck[p.Deck.lastSlotInDeck]);

        // The restored combo of three opens an empty slot 2 again, with the card that just went back.
        p.T.Step();
        Assert.Equal(slotTwoBack ? QueenHearts : ThreeDiamonds, p.Slots.cardSlot_2);
    }

    [Fact]
    public void Undoing_a_move_that_opened_cards_closes_them_again()
    {
        var p = Table();
        p.TapCard(1, 0);
        p.TapCard(1, 1);
        Assert.True(p.FieldCard(2, 0)!.GetComponent<CardValue>()!.CardIsOpen);

        // Putting back (1, 1) is enough to close (2, 0), although (1, 0) is still gone: one
        // covering card keeps it shut.
        p.TapUndo();
        var behind = p.FieldCard(2, 0)!.GetComponent<CardValue>()!;
        Assert.False(behind.CardIsOpen);
        Assert.False(behind.detectionCollider!.Enabled);
    }

    [Fact]
    public void A_wrong_move_is_not_recorded_and_the_undo_takes_back_the_last_valid_move()
    {
        var p = Table();
        p.TapCard(1, 0);
        // Index 5 is K♥, which does not fit 6♥. The penalty takes 4400 down to the floor of 0, and
        // the king stays on the field.
        p.TapCard(1, 5);
        Assert.Equal(0, p.Score.CurrentRoundScore);

        p.TapUndo();
        // The undo still subtracts the full 4400 of the 6♥ move, and it is not held at 0.
        Assert.Equal(-4400, p.Score.CurrentRoundScore);
        Assert.Equal(FiveClubs, p.Slots.cardSlot_1);
        Assert.NotNull(p.FieldCard(1, 5));
    }

    [Fact]
    public void A_joker_replaced_by_a_card_comes_back_when_that_move_is_undone()
    {
        var p = Table();
        p.Slots.InstantiateJokerCard();
        // A step passes before the joker is looked up and tapped.
        p.T.Step();
        p.T.Game.Tap(p.T.Find<JokerCardControl>().Object);
        p.Settle();
        // A joker sits in the slot as 100 with suit "any", so 9♣ may follow it where it would not
        // fit 5♣. The undo must restore number, value and suit together.
        Assert.Equal(100, p.Slots.cardSlot_1);
        Assert.Equal(0, StaticValues.NumberOfJokerCards);

        p.TapCard(1, 3);
        Assert.Equal(Card(9, 3), p.Slots.cardSlot_1);
        p.TapUndo();
        Assert.Equal((100, 100, "any"), (p.Slots.cardSlot_1, p.Slots.cardSlot_1_NumericalValue, p.Slots.cardSlot_1_ColorValue));
    }

    [Fact]
    public void A_joker_played_over_a_card_loses_it_and_an_undo_acts_on_the_move_before()
    {
        var p = Table();
        p.TapCard(1, 0);
        p.Slots.InstantiateJokerCard();
        p.T.Step();
        p.T.Game.Tap(p.T.Find<JokerCardControl>().Object);
        p.Settle();

        p.TapUndo();
        // The joker covered 6♥ but was not recorded as a move. The undo therefore goes back to the
        // 6♥ move, giving 5♣ in the slot and 6♥ on the field, and the joker is gone.
        Assert.Equal(FiveClubs, p.Slots.cardSlot_1);
        Assert.NotNull(p.FieldCard(1, 0));
    }

    [Fact]
    public void Prices_rise_each_undo_and_start_again_from_the_economy_value()
    {
        BackendData.UndoPriceAmount = 35;
        var p = Table(coins: 1000);
        // The amount is static and would outlast this test, so it goes back to 20 once the table
        // is built.
        BackendData.UndoPriceAmount = 20;
        p.Undo.UndoMove_coinPrice = 35;
        p.TapCard(1, 0);
        p.TapUndo();
        // The same card is played again because an undo needs a new move to take back.
        p.TapCard(1, 0);
        p.TapUndo();
        // The first undo costs 35 and the second 45, leaving 920; each one adds 10, so the next
        // would cost 55.
        Assert.Equal(1000 - 35 - 45, StaticValues.TotalCoins);
        Assert.Equal(55, p.Undo.UndoMove_coinPrice);
    }

    [Fact]
    public void In_a_hosted_game_the_undo_button_is_not_shown()
    {
        var p = new PlayTable(new SeededRandom(2), hosted: true);
        // Both groups must still exist in the scene, only switched off; a missing one would fail
        // here too.
        Assert.False(p.T.Game.Scene.Find("UndoGroup")!.ActiveSelf);
        Assert.False(p.T.Game.Scene.Find("FreezeGroup")!.ActiveSelf);
    }
}
