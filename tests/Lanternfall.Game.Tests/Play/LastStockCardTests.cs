/*
 * Checks that the last stock card ends up in one place when a draw and the opening of slot 2 both
 * reach for it. Table draws the stock down to that card, with 5♣ in slot 1. Two moves bring the
 * combo to 2, Space starts the draw, and a third move in mid-flight lets slot 2 claim the card
 * before the draw lands.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class LastStockCardTests
{
    private static readonly int FiveClubs = Card(5, 3);

    /// <summary>Front row 6♥ 7♠ 8♦; the stock's twentieth card (drawn last but one) is 5♣ and one card lies under it.</summary>
    private static (PlayTable Table, int Last) Table()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2) };
        // Leaving out the field cards and 5♣ keeps the chosen cards distinct, so the last card can
        // be counted.
        var others = Enumerable.Range(1, 52).Where(c => !field.ContainsValue(c) && c != FiveClubs).Take(20).ToList();
        var topDown = others.Take(19).Append(FiveClubs).Append(others[19]).ToArray();
        var p = new PlayTable(Deck(field, StockTopDown(1, topDown)), coins: 100);
        // The deal puts the first stock card in slot 1, so 19 draws reach the twentieth.
        for (var i = 0; i < 19; i++) p.Draw();
        Assert.Equal((FiveClubs, 1), (p.Slots.cardSlot_1, p.Deck.CardsLeft));
        return (p, others[19]);
    }

    [Fact]
    public void A_draw_that_lands_after_slot_two_took_the_last_card_changes_nothing()
    {
        var (p, last) = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        p.TapCard(1, 1);
        player.Press(Key.Space);
        Assert.True(p.Slots.CardAnimationInProgress);
        Assert.True(player.Tap(p.FieldCard(1, 2)!));
        p.Settle();

        Assert.Equal((Card(8, 2), last), (p.Slots.cardSlot_1, p.Slots.cardSlot_2));
        // A draw that took effect would replace 8♦ and break the combo of 3.
        Assert.Equal(3, p.Slots.moveCounter);
        Assert.True(p.Deck.DeckIsEmpty);
        Assert.Equal("MoveToSlot1", p.Undo.LastMoveType);
        Assert.Single(p.T.FindAll<CardValue>(), c => c.cardNumber == last);
    }

    [Fact]
    public void After_an_undone_draw_the_last_card_is_never_in_two_places()
    {
        var (p, last) = Table();
        var player = p.T.Player;
        p.Draw();
        p.TapUndo();
        Assert.Equal((FiveClubs, 1), (p.Slots.cardSlot_1, p.Deck.CardsLeft));
        p.TapCard(1, 0);
        p.TapCard(1, 1);
        player.Press(Key.Space);
        Assert.True(player.Tap(p.FieldCard(1, 2)!));
        p.Settle();
        p.TapUndo();

        // Adds up both slots and the stock: 0 would mean a lost card, 2 a doubled one.
        var places = (p.Slots.cardSlot_1 == last ? 1 : 0) + (p.Slots.cardSlot_2 == last ? 1 : 0) + p.Deck.CardsInDeck.Count(c => c == last);
        Assert.Equal(1, places);
    }
}
