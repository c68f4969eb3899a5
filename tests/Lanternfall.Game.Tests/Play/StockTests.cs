/*
 * Checks the stock from the deal to its last card: how many cards a round keeps, what a draw and
 * its undo move, and when a tap is ignored. The deck array, slot 1 and the card backs under
 * DeckSlot must agree after each change. The top card sits at lastSlotInDeck, so draws run from
 * the end of the array towards index 0.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class StockTests
{
    // round, cards kept, backs shown once slot 1 has its card
    [Theory]
    [InlineData(1, 21, 20)]
    [InlineData(5, 17, 16)]
    [InlineData(10, 12, 11)]
    public void The_stock_keeps_22_minus_round_cards(int round, int kept, int backs)
    {
        var p = new PlayTable(new SeededRandom(round), round);
        var deal = p.T.Find<Lanternfall.Game.Play.ShuffleCards>().DeckOfCards;

        Assert.Equal(kept - 1, p.Deck.CardsLeft);
        // The first 28 dealt cards form the field and the stock follows. In round 1, 21 are kept:
        // deal[48] goes to slot 1 and deal[28] to deal[47] stay. Unused places hold 0.
        Assert.Equal(deal[28 + kept - 1], p.Slots.cardSlot_1);
        Assert.Equal(deal[28..(28 + kept - 1)], p.Deck.CardsInDeck[..(kept - 1)]);
        Assert.All(p.Deck.CardsInDeck[(kept - 1)..], c => Assert.Equal(0, c));
        Assert.Equal(backs, p.T.Object("DeckSlot").Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void A_draw_flies_to_slot_one_and_an_undone_draw_puts_the_card_back_on_top()
    {
        var p = new PlayTable(new SeededRandom(11), coins: 100);
        // Read before the draw, because the draw moves lastSlotInDeck down.
        var next = p.Deck.CardsInDeck[p.Deck.lastSlotInDeck];
        var before = p.Slots.cardSlot_1;

        p.Draw();
        Assert.Equal(next, p.Slots.cardSlot_1);
        Assert.Equal(19, p.Deck.CardsLeft);
        Assert.Equal(19, p.T.Object("DeckSlot").Children.Count);

        p.TapUndo();
        Assert.Equal(before, p.Slots.cardSlot_1);
        Assert.Equal(20, p.Deck.CardsLeft);
        Assert.Equal(next, p.Deck.CardsInDeck[p.Deck.lastSlotInDeck]);
        Assert.Equal(20, p.T.Object("DeckSlot").Children.Count);
    }

    [Fact]
    public void The_last_draw_empties_the_stock_and_a_further_tap_does_nothing_and_makes_no_sound()
    {
        var p = new PlayTable(new SeededRandom(5), round: 10, coins: 100);
        // Round 10 keeps 12 cards and one is already in slot 1, so eleven draws empty the stock.
        for (var i = 0; i < 11; i++) p.Draw();
        Assert.True(p.Deck.DeckIsEmpty);
        Assert.Equal(-1, p.Deck.lastSlotInDeck);
        var slot = p.Slots.cardSlot_1;
        var sounds = p.T.Audio.OneShots.Count;

        p.Draw();
        Assert.Equal(slot, p.Slots.cardSlot_1);
        Assert.Equal(sounds, p.T.Audio.OneShots.Count);
        Assert.False(p.Slots.CardAnimationInProgress);

        p.TapUndo();
        Assert.False(p.Deck.DeckIsEmpty);
        // The undone card returns to index 0, the only place in use again.
        Assert.Equal(slot, p.Deck.CardsInDeck[0]);
    }

    [Fact]
    public void A_second_tap_while_a_card_is_in_flight_is_ignored()
    {
        var p = new PlayTable(new SeededRandom(8));
        var stock = p.T.Object("DeckSlot");
        p.T.Game.Tap(stock);
        p.T.Step();
        // Counted after the first tap's sound, so a sound from the second tap would show. One card
        // leaves the stock, 20 to 19.
        var sounds = p.T.Audio.OneShots.Count;
        p.T.Game.Tap(stock);
        p.Settle();
        Assert.Equal(sounds, p.T.Audio.OneShots.Count);
        Assert.Equal(19, p.Deck.CardsLeft);
    }

    [Fact]
    public void Taps_on_the_stock_before_play_starts_are_ignored()
    {
        var p = new PlayTable(new SeededRandom(8), start: false);
        p.T.Step(30);
        p.T.Game.Tap(p.T.Object("DeckSlot"));
        // Checked with no step after the tap, so a flight could not have started and ended unseen.
        Assert.False(p.Slots.CardAnimationInProgress);
    }
}
