using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Scenes;

/// <summary>The game scene's data: place markers, templates and the objects a round starts with.</summary>
public static class GameSceneBuilder
{
    public const string Name = SceneNames.GameScene;

    public static void Build(Scene scene) => Build(scene, settings: true, looks: true);

    /// <summary>
    /// The scene for a replay nobody sees: without the pictures only a player looks at (the lock on each field card),
    /// and, for a record that cannot pause the round, without the settings panel, which only Esc or a tap on the
    /// settings button opens. Everything else, and the order of everything, is as in <see cref="Build(Scene)"/>.
    /// </summary>
    public static Action<Scene> ForReplay(bool canPause) => canPause ? ReplayWithSettings : ReplayWithoutSettings;

    private static readonly Action<Scene> ReplayWithSettings = scene => Build(scene, settings: true, looks: false);
    private static readonly Action<Scene> ReplayWithoutSettings = scene => Build(scene, settings: false, looks: false);

    private static void Build(Scene scene, bool settings, bool looks)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        // First, so the round's seed is chosen before the dealer starts.
        scene.CreateObject("RoundRecorder").Add<Replay.RoundRecorder>();
        var sprites = SceneParts.Table(scene);
        SceneParts.Audio(scene);
        scene.CreateObject("OpenCardsCheck").Add<OpenCardsCheck>();
        scene.CreateObject("LoadInterstitial").Add<Ads.LoadInterstitialOnRoundStart>();
        NotificationsUi.Toast(scene);

        BuildPlaces(scene);
        var stockTap = BuildStock(scene, sprites);
        scene.CreateObject("CardSlots").AddBehaviour(new CardSlots
        {
            SlotCard_template = GameTemplates.SlotCard(),
            JokerCardTemplate = GameTemplates.JokerCard(),
            JokerCardSlotLocation = Marker(scene, "JokerCardSlotLocation", GameSceneLayout.JokerLine),
        });

        var fieldCard = GameTemplates.FieldCard(looks);
        var hud = GameHud.Build(scene, fieldCard);
        RoundObject.Build(scene, hud);
        DailyDealScenery.ResultPanel(scene);
        SceneObject? panel = null;
        if (settings) panel = SettingsPanel.Build(scene, inGame: true);
        else SettingsPanel.LeaveOut(scene);
        hud.SettingsButton.AddBehaviour(new Shell.OpenCloseTestSettingsPanel { SettingsTestPanel = panel, OpenPanel = true });

        var keyboard = scene.CreateObject("KeyboardPlay");
        keyboard.AddBehaviour(new KeyboardPlay
        {
            Stock = stockTap, UndoButton = hud.UndoButton, FreezeButton = hud.FreezeButton,
            Highlight = SceneKit.Sprite(scene, "CardHighlight", null, Vector2.Zero, "ui/card_highlight", GameSceneLayout.CardSize * 1.16f, 47, SceneKit.Gold),
        });
        keyboard.AddBehaviour(new Shell.EscapeTogglesPanel { Opener = hud.SettingsButton });

        var cards = scene.CreateObject("Cards");
        var dealer = Marker(scene, "Dealer", GameSceneLayout.Dealer);
        dealer.AddBehaviour(new ShuffleCards { card_Template = fieldCard, CardParentObject = cards });
        ChallengeRoundScenery.Build(scene);
    }

    private static void BuildPlaces(Scene scene)
    {
        var root = scene.CreateObject("CardPositions");
        var positioning = root.Add<CardPositioning>();
        for (var row = 1; row <= 4; row++)
        {
            var markers = positioning.Row(row);
            for (var i = 0; i < markers.Length; i++)
            {
                markers[i] = Marker(scene, PlaceNames[row - 1][i], GameSceneLayout.FieldPlace(row, i), root);
            }
        }
        positioning.CardSlot_1 = SlotMarker(scene, root, "CardSlot_1", GameSceneLayout.Slot1);
        positioning.CardSlot_2 = SlotMarker(scene, root, "CardSlot_2", GameSceneLayout.Slot2);
        positioning.CardSlot_2.AddBehaviour(new SlotTwoLock());
    }

    // Made once for all scenes (strings are never changed): every round the server checks builds these places.
    private static readonly string[][] PlaceNames =
        [.. Enumerable.Range(1, 4).Select(row => Enumerable.Range(1, new CardPositioning().Row(row).Length).Select(i => $"Place_{row}_{i}").ToArray())];

    private static SceneObject SlotMarker(Scene scene, SceneObject root, string name, Vector2 at)
    {
        var marker = Marker(scene, name, at, root);
        // The empty place shows faintly under the slot card.
        marker.AddBehaviour(new SpriteRenderer
        {
            Sprite = "ui/slot", Size = GameSceneLayout.CardSize, DrawLayer = -10, Color = Color.White.WithAlpha(0.7f),
        });
        return marker;
    }

    /// <summary>The stock's place; its tap area covers the whole fan and stays when the fan is gone.</summary>
    private static SceneObject BuildStock(Scene scene, CardSprites sprites)
    {
        var slot = Marker(scene, "DeckSlot", GameSceneLayout.Stock);
        var fanWidth = GameSceneLayout.CardSize.X + 0.5f * 20;
        slot.AddBehaviour(new TapArea
        {
            Size = new Vector2(fanWidth, GameSceneLayout.CardSize.Y), Offset = new Vector2(-(fanWidth - GameSceneLayout.CardSize.X) / 2f, 0), Layer = 25,
        });
        slot.Add<DealNewDeckCard>();
        scene.CreateObject("DeckOfCards").AddBehaviour(new DeckOfCards
        {
            DeckSlot = slot, DeckCardTemplate = GameTemplates.DeckCard(), Sprites = sprites,
        });
        return slot;
    }

    public static SceneObject Marker(Scene scene, string name, Vector2 at, SceneObject? parent = null)
    {
        var marker = scene.CreateObject(name, parent);
        marker.Position = at;
        return marker;
    }
}
