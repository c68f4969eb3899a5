/*
 * Sets the move counter by hand, steps a frame and checks what the combo brings: a second slot,
 * coins, jokers, a freeze, a sound and the bar. The game reacts to the counter's value on the next
 * frame, not to a tap, which is why the Combo helper can do without playing cards. Undo flags and
 * draws decide whether a reward can be earned again.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class ComboTests
{
    private static PlayTable Table(bool hosted = false)
    {
        var p = new PlayTable(new SeededRandom(21), hosted: hosted);
        // A ten-combo pays twice this amount, so 20 coins stand for one reward in these tests.
        BackendData.RoundScoreCoinAmount = 10;
        return p;
    }

    private static void Combo(PlayTable p, int value)
    {
        p.Slots.moveCounter = value;
        p.T.Step();
    }

    [Fact]
    public void A_combo_of_three_opens_slot_two_from_the_stock_on_the_next_frame()
    {
        var p = Table();
        // Read before the combo, because lastSlotInDeck points at the top card only until slot 2
        // takes it.
        var top = p.Deck.CardsInDeck[p.Deck.lastSlotInDeck];
        p.Slots.moveCounter = 2;
        p.T.Step();
        Assert.Equal(0, p.Slots.cardSlot_2);
        Combo(p, 3);
        Assert.Equal(top, p.Slots.cardSlot_2);
        Assert.Equal(2, p.Undo.LastSlotFromDeck);
    }

    [Fact]
    public void With_an_empty_stock_slot_two_stays_empty()
    {
        var p = Table();
        // An index of -1 lies below the first card and the array is zeroed, so neither offers slot
        // 2 a card.
        p.Deck.lastSlotInDeck = -1;
        Array.Clear(p.Deck.CardsInDeck);
        p.Deck.DestroyUsedDeckCards();
        Combo(p, 3);
        Assert.Equal(0, p.Slots.cardSlot_2);
    }

    // hosted game, jokers expected after combos of 10 and then 20
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Combos_of_ten_and_twenty_pay_coins_and_jokers(bool hosted, int jokers)
    {
        var p = Table(hosted);
        Combo(p, 10);
        // Going on to 11 pays nothing more: the coins stand at 20 after both 10 and 11, and at 40
        // after 20 and 21.
        Combo(p, 11);
        Assert.Equal(20, p.Coins.Coins_x10Combo);
        Combo(p, 20);
        Combo(p, 21);
        Assert.Equal(40, p.Coins.Coins_x10Combo);
        Assert.Equal(jokers, StaticValues.NumberOfJokerCards);
        var x = p.T.Object("JokerCardSlotLocation").Position.X;
        // Jokers lie 0.4 apart, the first 0.4 right of the location; sorting makes the order in
        // which they are found irrelevant.
        var placed = p.T.FindAll<JokerCardControl>().Select(j => j.Object.Position.X - x).Order();
        Assert.Equal(jokers == 2 ? new[] { 0.4f, 0.8f } : [], placed, new ToleranceComparer());
    }

    [Fact]
    public void Combo_fifteen_freezes_the_clock_once_a_round()
    {
        var p = Table();
        Combo(p, 15);
        Assert.True(p.Clock.freezeActive);
        // Ended by hand, so that a second freeze would show as true again.
        p.Clock.freezeActive = false;
        Combo(p, 0);
        Combo(p, 15);
        Assert.False(p.Clock.freezeActive);
    }

    // undo a move before the second combo, times the 10-reward is paid
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_draw_lets_the_next_combo_earn_the_ten_reward_again_unless_a_move_was_undone(bool undone, int rewards)
    {
        var p = Table();
        // 12 pays as 10 does, so passing ten is enough. With the undo flag set, the draw does not
        // renew the reward: 20 coins in all instead of 40.
        Combo(p, 12);
        if (undone) p.Undo.UndoMoveComboDone = true;
        p.Slots.AddNewCard();
        Combo(p, 0);
        Combo(p, 10);
        Assert.Equal(rewards * 20, p.Coins.Coins_x10Combo);
        Assert.Equal(rewards, StaticValues.NumberOfJokerCards);
    }

    [Fact]
    public void An_undone_draw_holds_back_the_rewards_until_a_move_is_made()
    {
        var p = Table();
        p.Undo.UndoComboRestored = true;
        Combo(p, 10);
        Assert.Equal(0, p.Coins.Coins_x10Combo);
        // The counter stays at 10; clearing the flag alone releases the reward on the next frame.
        p.Undo.UndoComboRestored = false;
        p.T.Step();
        Assert.Equal(20, p.Coins.Coins_x10Combo);
    }

    [Fact]
    public void The_combo_sound_plays_from_three_and_only_for_new_heights()
    {
        var p = Table();
        int Chimes() => p.T.Audio.OneShots.Count(s => s.Clip == "combo");
        Combo(p, 1);
        Combo(p, 2);
        Assert.Equal(0, Chimes());
        Combo(p, 3);
        Combo(p, 3);
        Assert.Equal(1, Chimes());
        Combo(p, 2);
        Combo(p, 3);
        Assert.Equal(1, Chimes());
        Combo(p, 4);
        Assert.Equal(2, Chimes());
        // Falling to 2 did not make 3 a new height, but falling to 0 does, so the next 3 chimes.
        Combo(p, 0);
        Combo(p, 3);
        Assert.Equal(3, Chimes());
    }

    // combo, bar text, segments shown
    [Theory]
    [InlineData(0, "0x", 0)]
    [InlineData(7, "7x", 7)]
    [InlineData(9, "9x", 9)]
    [InlineData(10, "10x", 0)]
    [InlineData(11, "11x", 1)]
    [InlineData(20, "20x", 0)]
    [InlineData(23, "23x", 3)]
    public void The_combo_bar_shows_the_combo_and_its_last_digit_in_segments(int combo, string text, int segments)
    {
        var p = Table();
        Combo(p, combo);
        p.T.Step();
        Assert.Equal(text, p.T.Object("ComboText").GetComponent<TextLabel>()!.Text);
        // Segments are the combo modulo ten: 20 leaves the bar empty and 23 shows 3.
        Assert.Equal(segments, p.T.Game.Scene.Objects.Count(o => o.Name == "ComboSegment"));
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
