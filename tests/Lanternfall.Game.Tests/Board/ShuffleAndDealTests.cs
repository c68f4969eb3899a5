/*
 * Follows the cards from the shuffle to their places: the deck's order, its split into 28 field
 * cards and 24 stock cards, the mapping of positions to rows, and the flight from the dealer.
 * Seeded or scripted random sources make each deal repeatable. StartOnly is enough for checking
 * the deck and stock, while tests of placing and movement step whole frames, because cards advance
 * once per frame.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Board;

public class ShuffleAndDealTests
{
    [Fact]
    public void Every_deal_uses_each_card_once_across_field_and_stock()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var t = new TestGame(new SeededRandom(seed)).Load(GameSceneBuilder.Name);
            t.StartOnly();
            // Field cards have a row from 1 to 4; row 0 marks a CardValue that is not on the
            // field.
            var field = t.FindAll<CardValue>().Where(c => c.row != 0).Select(c => c.cardNumber).ToList();
            var stock = t.Find<DeckOfCards>().CardsInDeck;

            Assert.Equal(28, field.Count);
            // The slot after the 24 stock cards must stay 0, as 28 + 24 already uses up the deck.
            Assert.Equal(0, stock[24]);
            // Sorting both parts together and comparing with 1 to 52 catches a missing card as
            // well as a duplicate.
            Assert.Equal(Enumerable.Range(1, 52), field.Concat(stock.Take(24)).Order());
        }
    }

    [Fact]
    public void Shuffle_follows_the_draw_and_fill_rule()
    {
        // Always drawing 0 takes a[0], which the last card then refills: 1, 52, 51, ..., 2.
        var t = new TestGame(new ScriptedRandom()).Load(GameSceneBuilder.Name);
        t.StartOnly();
        var deck = t.Find<ShuffleCards>().DeckOfCards;
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Range(2, 51).Reverse()), deck);
        // The stock continues where the field stops, at entry 28. In this deck entry k holds 53 -
        // k, so the stock runs from 25 down to 2.
        Assert.Equal(deck[28..52], t.Find<DeckOfCards>().CardsInDeck[..24]);
        Assert.True(t.Find<DeckOfCards>().cardsTransferedToDeck);
    }

    [Fact]
    public void Deck_entries_go_to_positions_in_order()
    {
        var t = new TestGame(new SeededRandom(7)).Load(GameSceneBuilder.Name);
        t.Step();
        var deck = t.Find<ShuffleCards>().DeckOfCards;
        foreach (var card in t.FindAll<CardLocation>())
        {
            // Positions count from 1 and deck entries from 0: position 1 takes deck[0] and
            // position 28 takes deck[27], the last one before the stock.
            Assert.Equal(deck[card.cardPosition_number - 1], card.GetComponent<CardValue>()!.cardNumber);
        }
    }

    // position number, row, index, object name, draw layer
    public static TheoryData<int, int, int, string, int> Layout => new()
    {
        { 1, 1, 0, "Card_1_1", 29 }, { 10, 1, 9, "Card_1_10", 20 }, { 11, 2, 0, "Card_2_1", 19 },
        { 19, 2, 8, "Card_2_9", 11 }, { 20, 3, 0, "Card_3_1", 10 }, { 25, 3, 5, "Card_3_6", 5 },
        { 26, 4, 0, "Card_4_1", 4 }, { 28, 4, 2, "Card_4_3", 2 },
    };

    /// <summary>
    /// Rows of 10, 9, 6 and 3 cards start at positions 1, 11, 20 and 26. The layer is 30 minus the
    /// position, so row 1 is drawn over the rows behind it. The index counts from 0 but the
    /// object's name from 1: position 20 is row 3, index 0, "Card_3_1".
    /// </summary>
    [Theory]
    [MemberData(nameof(Layout))]
    public void Positions_map_to_row_index_name_and_layer(int position, int row, int index, string name, int layer)
    {
        var t = new TestGame().Load(GameSceneBuilder.Name);
        t.Step();
        var card = t.FindAll<CardLocation>().Single(c => c.cardPosition_number == position);
        var value = card.GetComponent<CardValue>()!;

        Assert.Equal((row, index), (card.card_Row, card.card_positionInRow));
        Assert.Equal((row, index, position), (value.row, value.position, value.renderPosition));
        Assert.Equal(name, card.Object.Name);
        Assert.Equal(layer, card.GetComponent<SpriteRenderer>()!.DrawLayer);
        Assert.Same(t.Find<CardPositioning>().Row(row)[index], card.cardPosition);
    }

    [Fact]
    public void A_card_three_and_a_half_units_away_lands_on_the_fourth_frame()
    {
        var t = new TestGame().Load(GameSceneBuilder.Name);
        t.Step();
        var card = t.FindAll<CardLocation>().First();
        var target = card.cardPosition!.Position;
        card.Object.Position = target + new Vector2(3.5f, 0);
        card.StartMovingIntoPosition = true;

        // A card moves one unit per frame: 3.5 becomes 2.5, 1.5, then 0.5. The fourth frame would
        // overshoot, so the card stops exactly on its target. The moving flag is cleared only one
        // frame later.
        t.Step(3);
        Assert.Equal(0.5f, Vector2.Distance(card.Object.Position, target), 4);
        t.Step();
        Assert.Equal(target, card.Object.Position);
        t.Step();
        Assert.False(card.StartMovingIntoPosition);
    }

    [Fact]
    public void Dealt_cards_fly_from_the_dealer_face_down_and_all_land()
    {
        var t = new TestGame().Load(GameSceneBuilder.Name);
        t.Step();
        var dealer = t.Find<ShuffleCards>().Object.Position;
        var cards = t.FindAll<CardLocation>();
        // One frame has already run, so a card may be up to one unit from the dealer; the extra
        // 0.0001 absorbs rounding.
        Assert.All(cards, c => Assert.True(Vector2.Distance(c.Object.Position, dealer) <= 1.0001f));
        Assert.All(cards, c => Assert.False(c.GetComponent<CardValue>()!.CardIsOpen));

        t.Step(29);
        Assert.All(cards, c => Assert.Equal(c.cardPosition!.Position, c.Object.Position));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_field_fits_on_screen(int width, int height)
    {
        var t = new TestGame(screenWidth: width, screenHeight: height).Load(GameSceneBuilder.Name);
        // Forty steps are past the thirty frames in which the dealt cards land, so resting places
        // are measured.
        t.Step(40);
        var camera = t.Game.Camera;
        var halfW = camera.VisibleWidth(t.Game.Screen) / 2;
        var halfH = camera.OrthographicSize;
        var size = GameSceneLayout.CardSize / 2;
        foreach (var c in t.FindAll<CardValue>())
        {
            var p = c.Object.Position;
            Assert.InRange(p.X - size.X, -halfW, halfW);
            Assert.InRange(p.X + size.X, -halfW, halfW);
            // The upper bound keeps the top 2.5 units of the screen free of cards.
            Assert.InRange(p.Y + size.Y, -halfH, halfH - 2.5f);
        }
    }
}
