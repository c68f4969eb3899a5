using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

/// <summary>The undo as a player meets it: through the button and the keys, with cards in flight.</summary>
public class UndoInPlayTests
{
    /// <summary>Front row 6♥ 7♠ 8♦ 9♣ J♣ K♥ and four cards that fit nothing here; slot 1 starts on 5♣, then Q♥, then 3♦.</summary>
    private static PlayTable Table(int coins = 100)
    {
        var field = new Dictionary<int, int>
        {
            [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2), [4] = Card(9, 3), [5] = Card(11, 3), [6] = Card(13),
            [7] = Card(2, 1), [8] = Card(2, 2), [9] = Card(2, 3), [10] = Card(1, 1),
        };
        return new PlayTable(Deck(field, StockTopDown(1, Card(5, 3), Card(12), Card(3, 2))), coins: coins);
    }

    [Fact]
    public void After_an_undone_move_only_the_card_put_back_is_in_play()
    {
        var p = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        p.TapUndo();

        var six = p.T.FindAll<CardValue>().Where(c => c.cardNumber == Card(6)).ToList();
        Assert.Single(six);
        Assert.Equal(28, p.T.FindAll<AllowedMoveCheck>().Count);
        Assert.All(p.T.FindAll<CardValue>(), c => Assert.True(p.T.Game.InView(c.Object.Position), $"{c.Object.Name} is off the screen"));

        // The highlight walks every open card and never leaves the screen; Enter then plays a card on the table.
        var highlight = p.T.Object("CardHighlight");
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            player.Press(Key.Right);
            Assert.True(p.T.Game.InView(highlight.Position));
            seen.Add(p.T.Find<KeyboardPlay>().Selected!.Object.Name);
        }
        Assert.Equal(10, seen.Count);
        while (p.T.Find<KeyboardPlay>().Selected!.cardNumber != Card(6)) player.Press(Key.Right);
        player.Press(Key.Enter);
        p.Settle();
        Assert.Equal(Card(6), p.Slots.cardSlot_1);
        Assert.DoesNotContain(p.T.FindAll<CardValue>(), c => c.cardNumber == Card(6) && c.row != 0);
    }

    [Fact]
    public void A_played_card_kept_for_the_undo_is_out_of_play_to_whoever_reads_the_table()
    {
        var p = Table();
        p.TapCard(1, 0);

        // Read with or without asking which objects are on, the table shows the same open cards, and the slot takes the tap.
        static IEnumerable<string> Open(IEnumerable<CardValue> cards) =>
            cards.Where(c => c.row != 0 && c.CardIsOpen && c.detectionCollider is { Enabled: true }).Select(c => c.Object.Name).Order();
        Assert.Equal(Open(p.T.FindAll<CardValue>()), Open(p.T.Game.Scene.Behaviours.OfType<CardValue>()));
        Assert.DoesNotContain(p.T.Game.Scene.Behaviours.OfType<CardValue>(), c => c.cardNumber == Card(6) && c.detectionCollider is { Enabled: true });
        Assert.NotEqual(Card(6), p.T.Game.Scene.HitTest(p.Slots.CardSlot_1!.Position)?.Object.GetComponent<CardValue>() is { row: not 0 } c ? c.cardNumber : 0);

        p.TapUndo();
        p.Settle();
        var back = Assert.Single(p.T.FindAll<CardValue>(), c => c.cardNumber == Card(6));
        Assert.True(back.CardIsOpen && back.detectionCollider is { Enabled: true }, "the card put back is open to a tap");
        Assert.Equal(back.Object, p.T.Game.Scene.HitTest(back.Object.Position)?.Object);
    }

    [Fact]
    public void An_undo_while_a_field_card_flies_is_refused_and_costs_nothing()
    {
        var p = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        Assert.True(player.Tap(p.FieldCard(1, 1)!));
        Assert.True(p.Slots.PlayFieldCardAnimationInProgress);

        player.Press(Key.Z);
        p.Settle();

        Assert.Equal((100, "20"), (StaticValues.TotalCoins, p.Undo.CoinPriceTextMesh!.Text));
        Assert.Equal(Card(7, 1), p.Slots.cardSlot_1);
        Assert.Null(p.FieldCard(1, 0));
        Assert.Equal(2, p.Slots.moveCounter);

        // Once it has landed the undo takes back that card, the last move.
        p.TapUndo();
        Assert.Equal(Card(6), p.Slots.cardSlot_1);
        Assert.NotNull(p.FieldCard(1, 1));
        Assert.Equal(80, StaticValues.TotalCoins);
    }
}
