/*
 * Covers which cards may move, where they go and what they score, from the bare rank check in
 * AllowedMoveCheck up to taps on a dealt table. Tests set up slots, counters or flags, tap, and
 * read back slots, score, log or sounds. A move scores 4400 times its place in the combo, and the
 * third suit match in a row adds 22000.
 */
using Lanternfall.Game.Play;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class MoveRuleTests
{
    // card rank, slot rank, fits
    [Theory]
    [InlineData(1, 13, true)]
    [InlineData(12, 13, true)]
    [InlineData(13, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(6, 7, true)]
    [InlineData(8, 7, true)]
    [InlineData(7, 7, false)]
    [InlineData(9, 7, false)]
    [InlineData(1, 12, false)]
    [InlineData(5, 0, false)]
    public void Ranks_fit_one_apart_with_ace_and_king_adjoining(int card, int slot, bool fits) =>
        Assert.Equal(fits, AllowedMoveCheck.Fits(card, slot));

    // slot 1 rank (100 joker), slot 2 rank (0 empty), tapped rank, expected slot (0 wrong move)
    [Theory]
    [InlineData(7, 5, 6, 1)]
    [InlineData(7, 5, 4, 2)]
    [InlineData(7, 5, 9, 0)]
    [InlineData(7, 0, 4, 0)]
    [InlineData(13, 0, 1, 1)]
    [InlineData(1, 0, 13, 1)]
    [InlineData(7, 6, 5, 2)]
    [InlineData(100, 0, 9, 1)]
    public void A_tapped_card_goes_to_slot_one_first_then_slot_two(int s1, int s2, int tapped, int expected)
    {
        // The tapped card, slot 1 and slot 2 get suits 2, 1 and 3, so a suit match between cards
        // cannot affect the result.
        var card = Card(tapped, 2);
        var p = PlayTable.With(new() { [1] = card });
        // These calls fill the slots without counting as moves, so the counter ends at 1 after a
        // good tap and 0 after a wrong one.
        if (s1 == 100) p.Slots.AddJokerCardToSlot1();
        else p.Slots.AddNewMoveToSlot1(Card(s1, 1));
        if (s2 > 0) p.Slots.AddNewMoveToSlot2(Card(s2, 3));

        p.TapCard(1, 0);

        // A 6 tapped with 7 and 5 in the slots fits both and goes to slot 1; a 5 tapped with 7 and
        // 6 fits only slot 2. The other slot keeps its card.
        Assert.Equal(expected == 1 ? card : s1 == 100 ? 100 : Card(s1, 1), p.Slots.cardSlot_1);
        Assert.Equal(expected == 2 ? card : s2 > 0 ? Card(s2, 3) : 0, p.Slots.cardSlot_2);
        Assert.Equal(expected == 0 ? 0 : 1, p.Slots.moveCounter);
        Assert.Equal(expected == 0, p.FieldCard(1, 0) != null);
        Assert.Equal(expected == 0 ? 0 : 4400 + (s1 == 100 ? 0 : 0), p.Score.CurrentRoundScore);
    }

    [Fact]
    public void A_joker_on_slot_one_counts_as_a_suit_match()
    {
        var p = PlayTable.With(new() { [1] = Card(9, 2) });
        p.Slots.AddJokerCardToSlot1();
        // Starting from 2 makes the joker move the third match, the one that completes the streak.
        p.Slots.colorCounter = 2;
        p.TapCard(1, 0);
        Assert.Equal(3, p.Slots.colorCounter);
        Assert.Contains("colorComboDone", p.T.Log.Lines);
    }

    [Fact]
    public void A_card_tapped_before_play_starts_is_a_wrong_move()
    {
        var p = new PlayTable(RiggedDeal.Deck(new Dictionary<int, int> { [1] = Card(5) }, []), start: false);
        p.T.Step(32);
        // The tap reaches the card, as the true result shows, yet the card stays and the
        // wrong-move label appears.
        Assert.True(p.T.Game.Tap(p.FieldCard(1, 0)));
        p.T.Step();
        Assert.NotNull(p.FieldCard(1, 0));
        Assert.Contains(p.T.Game.Scene.Objects, o => o.Name == "WrongMoveLabel");
        Assert.Equal(0, p.Slots.moveCounter);
    }

    [Fact]
    public void Three_moves_onto_the_same_suit_earn_the_streak_bonus_until_another_suit_breaks_it()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7), [3] = Card(8), [4] = Card(9, 1), [5] = Card(10, 1) };
        var p = PlayTable.With(field, StockTopDown(1, Card(5)));

        for (var i = 0; i < 3; i++) p.TapCard(1, i);
        Assert.Equal(3, p.Slots.colorCounter);
        // The moves score 4400, 8800 and 13200; the 22000 is the streak bonus.
        Assert.Equal(4400 + 8800 + 13200 + 22000, p.Score.CurrentRoundScore);
        p.TapCard(1, 3);
        // 9♠ fits 8♥ by rank but not by suit, so the count drops to 0; 10♠ on 9♠ then starts a new
        // one.
        Assert.Equal(0, p.Slots.colorCounter);
        p.TapCard(1, 4);
        Assert.Equal(1, p.Slots.colorCounter);
        // Here the 22000 is the fifth move's own 5 × 4400, not a second bonus, as the single log
        // entry confirms.
        Assert.Equal(48400 + 17600 + 22000, p.Score.CurrentRoundScore);
        Assert.Single(p.T.Log.Lines, "colorComboDone");
    }

    [Fact]
    public void Taps_while_a_card_flies_or_after_the_round_play_the_sound_and_do_nothing_else()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(4, 1) };
        var p = PlayTable.With(field, StockTopDown(1, Card(5)));
        p.T.Game.Tap(p.FieldCard(1, 0));
        var sounds = p.T.Audio.OneShots.Count;
        // No Settle has run since the first tap, so 6♥ is still flying; 4♠ would fit the starting
        // 5, and the flight is what holds it back.
        p.T.Game.Tap(p.FieldCard(1, 1));
        Assert.Equal(sounds + 1, p.T.Audio.OneShots.Count);
        p.Settle();
        Assert.NotNull(p.FieldCard(1, 1));
        Assert.Equal(1, p.Slots.moveCounter);

        State.StaticValues.CurrentRoundComplete = true;
        p.TapCard(1, 1);
        Assert.NotNull(p.FieldCard(1, 1));
        Assert.Equal(4400, p.Score.CurrentRoundScore);
    }

    [Fact]
    public void After_a_draw_the_cards_that_fitted_before_it_wobble_and_the_device_vibrates_once_each()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(4, 1), [3] = Card(9) };
        // The rest of the front row fits neither the 5 nor the queen.
        int[] far = [Card(10), Card(11), Card(10, 1), Card(11, 1), Card(10, 2), Card(11, 2), Card(10, 3)];
        // Keys 4 to 10 complete the front row. The jacks among them fit the drawn queen but not
        // the 5, so they show that only matches with the old card wobble.
        for (var i = 0; i < far.Length; i++) field[4 + i] = far[i];
        var p = PlayTable.With(field, StockTopDown(1, Card(5), Card(12)));
        p.T.Game.Tap(p.T.Object("DeckSlot"));
        p.StepUntil(() => p.Slots.newCardFromDeck, 60);
        p.T.Step();

        var wobbling = p.T.FindAll<AnimateCardRotation>().Where(a => a.rotationActivated).Select(a => a.Object.Name).Order();
        // Object names count from 1: Card_1_1 is the 6 that FieldCard(1, 0) would return.
        Assert.Equal(new[] { "Card_1_1", "Card_1_2" }, wobbling);
        p.T.Step(30);
        // One vibration for each of the two wobbling cards; 30 frames on, the tilt is back at 0.
        Assert.Equal(2, p.T.Device.Vibrations);
        Assert.All(p.T.FindAll<AnimateCardRotation>(), a => Assert.Equal(0f, a.Object.LocalRotation.Z));
    }
}
