/*
 * Plays a rigged deal through the loaded game scene, once with taps and twice with the keyboard,
 * and checks slots, score, coins and selection together. Deal fixes the field and the stock order,
 * so each result can be worked out by hand. At finds a card to tap, and Press sends a key and
 * advances one frame. Play begins only after 1.1 seconds of stepping, and each move is given steps
 * to land before the next input.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

/// <summary>Whole stretches of play from the first frame, by taps or keys only.</summary>
public class RoundPlayTests
{
    /// <summary>Front row 6♥ 7♠ 8♦ 9♣ K♥ then cards that fit nothing played here; slot 1 starts on 5♣, then 10♠, then 3♥.</summary>
    private static IRandom Deal() => Deck(
        new Dictionary<int, int>
        {
            [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2), [4] = Card(9, 3), [5] = Card(13),
            [6] = Card(2, 1), [7] = Card(2, 2), [8] = Card(2, 3), [9] = Card(1, 1), [10] = Card(12, 1),
        },
        StockTopDown(1, Card(5, 3), Card(10, 1), Card(3)));

    /// <summary>
    /// Row and index count from zero, while object names count from one, so (1, 0) is Card_1_1.
    /// Cards flagged IgnoreOpenCardCheck are left out, and Single fails the test if no card or more
    /// than one remains.
    /// </summary>
    private static SceneObject At(TestGame t, int row, int index) =>
        t.FindAll<CardValue>().Single(c => c.row == row && c.position == index && !c.IgnoreOpenCardCheck).Object;

    [Fact]
    public void A_dealt_round_played_with_taps_only()
    {
        var t = new TestGame(Deal()).Load(GameSceneBuilder.Name);
        t.StepSeconds(1.1f);

        foreach (var index in new[] { 0, 1, 2, 3, 4 })
        {
            t.Game.Tap(At(t, 1, index));
            t.Step(12);
        }
        // The third move already brought 10♠ from the stock into slot 2, so this draw puts 3♥ in
        // slot 1. It also ends the combo and clears slot 2.
        t.Game.Tap(t.Object("DeckSlot"));
        t.Step(20);

        var slots = t.Find<CardSlots>();
        // 4400 + 8800 + 13200 + 17600, then the king that fits neither slot costs 20000.
        Assert.Equal(24000, t.Find<ScoreControl>().CurrentRoundScore);
        Assert.Equal("24000", t.Object("ScoreText").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0, slots.moveCounter);
        Assert.Equal("0x", t.Object("ComboText").GetComponent<TextLabel>()!.Text);
        Assert.Equal((Card(3), 3, "heart"), (slots.cardSlot_1, slots.cardSlot_1_NumericalValue, slots.cardSlot_1_ColorValue));
        Assert.Equal(0, slots.cardSlot_2_NumericalValue);
        Assert.Equal(0, StaticValues.TotalCoins);
        // Round 1 keeps 21 stock cards; slot 1's first card, slot 2's card and the draw take
        // three, leaving 18.
        Assert.Equal(18, t.Find<DeckOfCards>().CardsLeft);
        var open = t.Find<OpenCardsCheck>();
        // Here 0 is a card gone, 1 open and 2 closed. The refused king stays open at index 4 and
        // still covers (2, 3), so that card is the closed one.
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, open.Row_1[..5]);
        Assert.Equal(new[] { 1, 1, 1, 2 }, open.Row_2[..4]);
        Assert.True(At(t, 2, 2).GetComponent<CardValue>()!.CardIsOpen);
        Assert.True(t.Find<TimeControl>().currentRoundTime < 85f);
    }

    [Fact]
    public void The_same_round_by_keyboard()
    {
        var t = new TestGame(Deal()).Load(GameSceneBuilder.Name);
        StaticValues.TotalCoins = 100;
        t.StepSeconds(1.1f);
        var keyboard = t.Find<KeyboardPlay>();

        // Right from nothing picks the leftmost open card; Enter taps it.
        Press(t, Key.Right);
        Assert.Equal("Card_1_1", keyboard.Selected!.Object.Name);
        Assert.True(t.Object("CardHighlight").ActiveSelf);
        Press(t, Key.Enter);
        t.Step(12);
        Press(t, Key.Right);
        Press(t, Key.Enter);
        t.Step(12);
        Assert.Equal(Card(7, 1), t.Find<CardSlots>().cardSlot_1);

        // The undo takes back 7♠ and costs 20 of the 100 coins; the freeze below costs another 20.
        Press(t, Key.Z);
        t.Step(3);
        Assert.Equal(Card(6), t.Find<CardSlots>().cardSlot_1);
        Assert.Equal(80, StaticValues.TotalCoins);

        // Two moves are too few to open slot 2, so 10♠ is still on top of the stock and goes to
        // slot 1.
        Press(t, Key.Space);
        t.Step(20);
        Assert.Equal(Card(10, 1), t.Find<CardSlots>().cardSlot_1);

        Press(t, Key.F);
        Assert.True(t.Find<TimeControl>().freezeActive);
        Assert.Equal(60, StaticValues.TotalCoins);
    }

    [Fact]
    public void Up_from_the_front_row_goes_to_an_open_card_further_back()
    {
        var t = new TestGame(Deal()).Load(GameSceneBuilder.Name);
        t.StepSeconds(1.1f);
        // Both front cards over (2, 0) must go before Up has an open card to reach there.
        t.Game.Tap(At(t, 1, 0));
        t.Step(12);
        t.Game.Tap(At(t, 1, 1));
        t.Step(12);
        var keyboard = t.Find<KeyboardPlay>();
        Press(t, Key.Right);
        Press(t, Key.Up);
        Assert.Equal("Card_2_1", keyboard.Selected!.Object.Name);
        Press(t, Key.Down);
        Assert.Equal(1, keyboard.Selected!.row);
    }

    private static void Press(TestGame t, Key key)
    {
        // The key stays down for one step so the scene can read it, and is released before the
        // next press.
        t.Game.Input.Press(key);
        t.Step();
        t.Game.Input.Release(key);
    }
}
