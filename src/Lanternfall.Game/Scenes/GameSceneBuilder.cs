using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Scenes;

/// <summary>The game scene's data: place markers, templates and the objects a round starts with.</summary>
public static class GameSceneBuilder
{
    public const string Name = "GameScene";
    public const int BackgroundLayer = -100;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Add<CameraSizeControl>();

        var background = scene.CreateObject("Background");
        var backgroundSprite = background.AddBehaviour(new SpriteRenderer
        {
            Sprite = "backgrounds/0", Size = new Vector2(53.3f, 30f), DrawLayer = BackgroundLayer,
        });
        background.Add<ResizeBackgroundImage>();

        var sprites = scene.CreateObject("CardSprites").AddBehaviour(new CardSprites
        {
            cards_Skin1 = CardSprites.DesignKeys(0),
            cards_Skin2 = CardSprites.DesignKeys(1),
            cards_Skin3 = CardSprites.DesignKeys(2),
            cards_currentSkin = CardSprites.DesignKeys(0),
            JokerCard_sprite = "cards/joker",
            BackgroundRenderer = backgroundSprite,
            BackgroundSprites = ["backgrounds/0", "backgrounds/1"],
        });

        var positioning = BuildPlaces(scene);
        var deck = BuildStock(scene, sprites);

        var cards = scene.CreateObject("Cards");
        var dealer = scene.CreateObject("Dealer");
        dealer.Position = GameSceneLayout.Dealer;
        dealer.AddBehaviour(new ShuffleCards { card_Template = FieldCardTemplate(), CardParentObject = cards });
        _ = positioning;
        _ = deck;
    }

    private static CardPositioning BuildPlaces(Scene scene)
    {
        var root = scene.CreateObject("CardPositions");
        var positioning = root.Add<CardPositioning>();
        for (var row = 1; row <= 4; row++)
        {
            var markers = positioning.Row(row);
            for (var i = 0; i < markers.Length; i++)
            {
                var marker = scene.CreateObject($"Place_{row}_{i + 1}", root);
                marker.Position = GameSceneLayout.FieldPlace(row, i);
                markers[i] = marker;
            }
        }
        positioning.CardSlot_1 = SlotMarker(scene, root, "CardSlot_1", GameSceneLayout.Slot1);
        positioning.CardSlot_2 = SlotMarker(scene, root, "CardSlot_2", GameSceneLayout.Slot2);
        return positioning;
    }

    private static SceneObject SlotMarker(Scene scene, SceneObject root, string name, Vector2 at)
    {
        var marker = scene.CreateObject(name, root);
        marker.Position = at;
        // The empty place shows faintly under the slot card.
        marker.AddBehaviour(new SpriteRenderer
        {
            Sprite = "ui/slot", Size = GameSceneLayout.CardSize, DrawLayer = -10, Color = Color.White.WithAlpha(0.6f),
        });
        return marker;
    }

    private static DeckOfCards BuildStock(Scene scene, CardSprites sprites)
    {
        var slot = scene.CreateObject("DeckSlot");
        slot.Position = GameSceneLayout.Stock;
        var deck = scene.CreateObject("DeckOfCards").AddBehaviour(new DeckOfCards
        {
            DeckSlot = slot,
            DeckCardTemplate = DeckCardTemplate(),
            Sprites = sprites,
        });
        return deck;
    }

    public static Template FieldCardTemplate() => new("FieldCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize });
        card.AddBehaviour(new TapArea { Size = GameSceneLayout.CardSize, Enabled = false });
        card.Add<CardValue>();
        card.Add<CardLocation>();
    });

    public static Template DeckCardTemplate() => new("DeckCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize });
    });
}
