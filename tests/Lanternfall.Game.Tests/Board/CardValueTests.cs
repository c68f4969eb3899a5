/*
 * Checks how a card number becomes a rank and suit, and which sprites a card and the background
 * take from the stored skin settings. The decoding test calls CardValue's static methods directly;
 * the others load the game scene and look at its CardSprites after stepping. Skin settings are
 * stored before the scene is loaded, as the choice is made while it starts.
 */
using Lanternfall.Game.Board;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Board;

public class CardValueTests
{
    // card number, rank, suit text
    public static TheoryData<int, int, string> Decodes => new()
    {
        { 1, 1, "heart" }, { 13, 13, "heart" }, { 14, 1, "spade" }, { 26, 13, "spade" }, { 27, 1, "diamond" },
        { 39, 13, "diamond" }, { 40, 1, "club" }, { 52, 13, "club" }, { 100, 100, "any" }, { 20, 7, "spade" },
    };

    /// <summary>
    /// Suits come in blocks of thirteen in the order heart, spade, diamond, club. Card 20 is 20 -
    /// 13 = 7 of the second block, so the 7 of spades. Number 100 lies outside the blocks and keeps
    /// its number as rank, with suit "any".
    /// </summary>
    [Theory]
    [MemberData(nameof(Decodes))]
    public void Card_numbers_decode_to_rank_and_suit(int number, int rank, string suit)
    {
        Assert.Equal(rank, CardValue.Rank(number));
        Assert.Equal(suit, CardValue.Suit(number));
    }

    [Fact]
    public void Unknown_skin_and_background_leave_what_the_scene_has()
    {
        var t = new TestGame();
        t.Settings.SetInt("SkinId", 3);
        t.Settings.SetInt("BackgroundSkinId", 2);
        t.Load(GameSceneBuilder.Name).Step();

        var sprites = t.Find<CardSprites>();
        Assert.True(sprites.defaultSkin_selected);
        Assert.Equal(CardSprites.DesignKeys(0), sprites.cards_currentSkin);
        Assert.Equal("backgrounds/0", sprites.BackgroundRenderer!.Sprite);
    }

    /// <summary>
    /// The second case pairs skin 2 with background 0, which shows that the two settings are
    /// applied independently. Entry 0 of a design is the card's back.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "cards/1/0", "backgrounds/1")]
    [InlineData(2, 0, "cards/2/0", "backgrounds/0")]
    public void Stored_skin_and_background_are_used(int skin, int background, string back, string backgroundKey)
    {
        var t = new TestGame();
        t.Settings.SetInt("SkinId", skin);
        t.Settings.SetInt("BackgroundSkinId", background);
        t.Load(GameSceneBuilder.Name).Step();

        Assert.Equal(back, t.Find<CardSprites>().cards_currentSkin[0]);
        Assert.Equal(backgroundKey, t.Find<CardSprites>().BackgroundRenderer!.Sprite);
    }

    [Fact]
    public void A_design_chosen_in_one_game_leaves_the_next_game_s_designs_as_they_were()
    {
        var first = new TestGame();
        first.Settings.SetInt("SkinId", 1);
        first.Load(GameSceneBuilder.Name).Step();
        Assert.Equal("cards/1/0", first.Find<CardSprites>().cards_currentSkin[0]);

        var next = new TestGame().Load(GameSceneBuilder.Name);
        next.Step();
        var sprites = next.Find<CardSprites>();
        // The field names run one ahead of the stored ids: cards_Skin1 holds design 0 and SkinId 1
        // selects cards_Skin2. Checking all four arrays shows that the first game's choice
        // overwrote none of them.
        Assert.Equal(("cards/0/0", "cards/0/0", "cards/1/0", "cards/2/0"),
            (sprites.cards_currentSkin[0], sprites.cards_Skin1[0], sprites.cards_Skin2[0], sprites.cards_Skin3[0]));
    }

    [Fact]
    public void A_card_off_the_field_without_the_override_stays_face_down()
    {
        var t = new TestGame().Load(GameSceneBuilder.Name);
        t.Step(60);
        var card = t.Game.Scene.CreateObject("Loose");
        card.AddBehaviour(new Engine.SpriteRenderer());
        // The card is built by hand, so it has no row and must be given the scene's sprites
        // itself.
        var value = card.AddBehaviour(new CardValue { cardNumber = 5, Sprites = t.Find<CardSprites>() });
        t.Step(10);
        Assert.False(value.CardIsOpen);
        Assert.Equal("cards/0/0", value.card_Sprite);
    }
}
