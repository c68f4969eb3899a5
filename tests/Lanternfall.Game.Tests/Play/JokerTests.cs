/*
 * Covers how jokers are placed, taken and lost; a joker in slot 1 has the value 100. StaticValues
 * counts the unplayed ones: InstantiateJokerCard raises the count, a tap lowers it and loading the
 * game scene clears it. A new joker's position follows from that count.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class JokerTests
{
    [Fact]
    public void A_joker_is_taken_at_any_time_and_a_later_one_takes_the_place_of_the_count()
    {
        var p = new PlayTable(new SeededRandom(6));
        var x = p.T.Object("JokerCardSlotLocation").Position.X;
        p.Slots.InstantiateJokerCard();
        p.Slots.InstantiateJokerCard();
        p.T.Step();
        // Marking the round complete shows that a joker can be taken even then.
        StaticValues.CurrentRoundComplete = true;
        var first = p.T.FindAll<JokerCardControl>().OrderBy(j => j.Object.Position.X).First();
        // The later joker lies over most of the first; a player taps the strip of it that shows.
        Assert.Equal(first.Object, p.T.Player.TapWorld(first.Object.Position - new System.Numerics.Vector2(1.4f, 0)));
        Assert.Equal(100, p.Slots.cardSlot_1);
        Assert.Equal(1, StaticValues.NumberOfJokerCards);

        p.Slots.InstantiateJokerCard();
        p.T.Step();
        // The joker left over lies at 0.8 and the count is 1, so the new one becomes number two
        // and lands at 2 × 0.4, the same place.
        var places = p.T.FindAll<JokerCardControl>().Select(j => MathF.Round(j.Object.Position.X - x, 2)).Order();
        Assert.Equal(new[] { 0.8f, 0.8f }, places);
    }

    [Fact]
    public void A_joker_played_while_a_drawn_card_flies_is_replaced_when_it_lands()
    {
        var p = new PlayTable(new SeededRandom(6));
        var next = p.Deck.CardsInDeck[p.Deck.lastSlotInDeck];
        p.Slots.InstantiateJokerCard();
        p.T.Step();
        p.T.Game.Tap(p.T.Object("DeckSlot"));
        // One frame sets the drawn card flying, so the joker is played before it lands.
        p.T.Step();
        p.T.Game.Tap(p.T.Find<JokerCardControl>().Object);
        Assert.Equal(100, p.Slots.cardSlot_1);
        p.Settle();
        Assert.Equal(next, p.Slots.cardSlot_1);
        Assert.Equal(0, StaticValues.NumberOfJokerCards);
    }

    [Fact]
    public void Jokers_never_carry_into_the_next_round()
    {
        var p = new PlayTable(new SeededRandom(6));
        p.Slots.InstantiateJokerCard();
        p.T.Game.Scenes.Load(Scenes.GameSceneBuilder.Name);
        p.T.Step(2);
        Assert.Equal(0, StaticValues.NumberOfJokerCards);
    }
}
