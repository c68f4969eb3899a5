/*
 * Plays a rigged run until slot 2 opens, then checks that colorCounter there follows the suit of
 * the card on top.
 */
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class SuitComboTests
{
    [Fact]
    public void On_slot_two_only_a_card_of_the_top_card_s_suit_continues_the_suit_combo()
    {
        // 6♥ 7♠ 8♦ onto 5♣ open slot 2 with Q♥; J♠ then goes onto Q♥ (another suit) and 10♠ onto J♠ (the same).
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2), [4] = Card(11, 1), [5] = Card(10, 1) };
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(5, 3), Card(12), Card(3, 2))));
        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        Assert.Equal(Card(12), p.Slots.cardSlot_2);

        p.TapCard(1, 3);
        Assert.Equal((Card(11, 1), 0), (p.Slots.cardSlot_2, p.Slots.colorCounter));
        // The counter compares with J♠, the card now on top, and not with the Q♥ that opened the
        // slot, so 10♠ raises it to 1.
        p.TapCard(1, 4);
        Assert.Equal((Card(10, 1), 1), (p.Slots.cardSlot_2, p.Slots.colorCounter));
    }
}
