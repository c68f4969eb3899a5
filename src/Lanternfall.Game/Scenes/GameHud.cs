/*
 * Builds the game scene's display around the table and returns the parts that other code needs as
 * one object. Build makes the top bar, the score and coin controls, the combo bar and the undo and
 * freeze buttons, then the overlay and cover for a running freeze, both hidden. The private
 * methods each build one group and attach its behaviours. Some objects are also found by name from
 * DailyDealScenery, so their names matter as much as the returned references.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Scenes;

/// <summary>What the game scene shows around the table: score, clock, coins, round, combo bar, undo and freeze.</summary>
public sealed class GameHud
{
    public required SceneObject SettingsButton;
    public required SceneObject UndoButton;
    public required SceneObject FreezeButton;
    public required SceneObject FreezeGroup;
    /// <summary>
    /// The overlay and the blocker are separate objects that start hidden; neither is a child of
    /// the other, so a freeze has to switch both on and, at its end, both off.
    /// </summary>
    public required SceneObject FreezeOverlay;
    public required SceneObject FreezeBlocker;
    public required TextLabel TimeLabel;
    public required TextLabel FreezePrice;
    public required TextLabel RoundLabel;
    public required ScoreControl Score;
    public required CoinControl Coins;

    /// <summary>
    /// Base drawing layer. The bar's dim strip lies 2 below it, and the frozen cover and its
    /// seconds 2 and 3 above.
    /// </summary>
    private const int Layer = 50;

    public static GameHud Build(Scene scene, Template fieldCard)
    {
        var y = GameSceneLayout.HudY;
        var bar = SceneKit.Sprite(scene, "TopBar", null, new Vector2(0, y), "ui/dim", new Vector2(140, 2.8f), Layer - 2, Color.Black.WithAlpha(0.28f));
        // The distance is taken from a top edge at 15: a bar at y 13, for example, would keep 2
        // units from the top. The bar's children are placed around the same y and belong to it, so
        // they move along.
        bar.AddBehaviour(new ScreenEdgeAnchor { FromTop = 15f - y });

        // DailyDealScenery finds RoundCaption, RoundText and RoundOf by these names and skips
        // those it does not find. Renaming one would leave the ordinary round text on a daily deal
        // without any error.
        SceneKit.Label(scene, "RoundCaption", bar, new Vector2(-24.5f, y + 0.55f), "ROUND", 0.7f, Layer, SceneKit.Soft, TextAlignment.Left);
        var round = SceneKit.Label(scene, "RoundText", bar, new Vector2(-24.5f, y - 0.45f), "1", 1.3f, Layer, SceneKit.Cream, TextAlignment.Left);
        SceneKit.Label(scene, "RoundOf", bar, new Vector2(-22.6f, y - 0.45f), "/ 10", 1.0f, Layer, SceneKit.Soft, TextAlignment.Left);

        SceneKit.Label(scene, "ScoreCaption", bar, new Vector2(-14f, y + 0.55f), "SCORE", 0.7f, Layer, SceneKit.Soft);
        var scoreText = SceneKit.Label(scene, "ScoreText", bar, new Vector2(-14f, y - 0.45f), "0", 1.4f, Layer, SceneKit.Gold);

        SceneKit.Sprite(scene, "ClockIcon", bar, new Vector2(-2.6f, y), "ui/clock", new Vector2(2.2f, 2.2f), Layer);
        var time = SceneKit.Label(scene, "TimeText", bar, new Vector2(-1.2f, y), "", 1.8f, Layer, SceneKit.Cream, TextAlignment.Left);

        // The balance sits right of the third peak, so its coin is never read as that tower's coin.
        SceneKit.Sprite(scene, "CoinIcon", bar, new Vector2(16.6f, y), "ui/coin", new Vector2(2f, 2f), Layer);
        var coinsText = SceneKit.Label(scene, "CoinsText", bar, new Vector2(18.1f, y), "0", 1.5f, Layer, SceneKit.Gold, TextAlignment.Left);

        var settings = SceneKit.Button(scene, "SettingsButton", bar, new Vector2(24.6f, y), "ui/icon_settings", new Vector2(2.2f, 2.2f), Layer);

        var score = scene.CreateObject("ScoreControl").AddBehaviour(new ScoreControl
        {
            ScoreTextMesh = scoreText,
            MoveScoreTemplate = GameTemplates.FloatingLabel("MoveScoreLabel", SceneKit.Gold, 1.3f),
            TowerClearTemplate = GameTemplates.FloatingLabel("TowerClearLabel", ScoreControl.Green, 1.8f),
            ColorComboTemplate = GameTemplates.ColorComboLabel(),
            WrongMoveTemplate = GameTemplates.FloatingLabel("WrongMoveLabel", ScoreControl.Red, 1.3f),
        });
        for (var t = 1; t <= 3; t++)
        {
            // Towers are numbered from 1 to 3 for PeakX and the marker names, but stored from
            // index 0, so tower 3 goes into slot 2.
            score.TowerPositions[t - 1] = GameSceneBuilder.Marker(scene, $"TowerPosition_{t}", new Vector2(GameSceneLayout.PeakX(t), 7.2f));
        }
        var coins = scene.CreateObject("CoinControl").AddBehaviour(new CoinControl { CoinsTextMesh = coinsText });

        BuildComboBar(scene);
        var undo = BuildUndo(scene, fieldCard);
        var (freezeGroup, freezeButton, freezePrice) = BuildFreeze(scene);
        var overlay = SceneKit.Group(scene, "FreezeOverlay", active: false);
        // The frozen clock sits on the top bar, so it follows the bar in a taller window.
        overlay.AddBehaviour(new ScreenEdgeAnchor { FromTop = 15f });
        // Layer 64 is above the display's own layers, so the tint falls over the bar and buttons
        // too, not just the table. The size goes well past the view so that no edge shows.
        SceneKit.Sprite(scene, "FreezeTint", overlay, Vector2.Zero, "ui/dim", new Vector2(140, 80), 64, new Color(0.55f, 0.85f, 1f, 0.2f));
        SceneKit.Label(scene, "FrozenText", overlay, new Vector2(5.2f, y), "FROZEN", 1.1f, Layer + 1, new Color(0.7f, 0.92f, 1f));
        // Same centre as the ordinary clock, slightly larger and one layer higher, so it hides
        // that clock without switching it off.
        SceneKit.Sprite(scene, "FrozenClock", overlay, new Vector2(-2.6f, y), "ui/clock_frozen", new Vector2(2.4f, 2.4f), Layer + 1);
        // While frozen, the freeze button is covered: a running freeze is not lengthened by another.
        var blocker = SceneKit.Group(scene, "FreezeCollider", active: false);
        blocker.Position = GameSceneLayout.FreezeButton;
        // The area lies 10 layers above the button and is larger than its 3.6 square, so it
        // receives the taps instead. Its half height of 2.75 also takes in the middle of the price
        // tag, 2.6 below the centre.
        blocker.AddBehaviour(new TapArea { Size = new Vector2(4f, 5.5f), Layer = Layer + 10 });
        // It also shows the button as unavailable, with the seconds the running freeze has left.
        SceneKit.Sprite(scene, "FreezeCover", blocker, GameSceneLayout.FreezeButton, "ui/button_blue", new Vector2(3.6f, 3.6f), Layer + 2,
            new Color(0.16f, 0.2f, 0.3f, 0.82f));
        // The 5 is just a starting text; FreezeCountdown holds this label to show the seconds.
        var left = SceneKit.Label(scene, "FreezeLeft", blocker, GameSceneLayout.FreezeButton, "5", 1.9f, Layer + 3, new Color(0.75f, 0.93f, 1f));
        blocker.AddBehaviour(new FreezeCountdown { SecondsText = left });

        return new GameHud
        {
            SettingsButton = settings, UndoButton = undo, FreezeButton = freezeButton, FreezeGroup = freezeGroup,
            FreezeOverlay = overlay, FreezeBlocker = blocker, TimeLabel = time, FreezePrice = freezePrice, RoundLabel = round,
            Score = score, Coins = coins,
        };
    }

    private static void BuildComboBar(Scene scene)
    {
        var at = GameSceneLayout.ComboBar;
        // The frame is 6.2 high and centred 2.16 above the bar's marker, so it reaches from 0.94
        // below the marker to 5.26 above it. The count and caption stand clear of it at 6.2 and
        // 7.4.
        SceneKit.Sprite(scene, "ComboFrame", null, at + new Vector2(0, 2.16f), "ui/combo_frame", new Vector2(1.8f, 6.2f), Layer - 1);
        var text = SceneKit.Label(scene, "ComboText", null, at + new Vector2(0, 6.2f), "0x", 1.4f, Layer, SceneKit.Gold);
        SceneKit.Label(scene, "ComboCaption", null, at + new Vector2(0, 7.4f), "COMBO", 0.65f, Layer, SceneKit.Soft);
        var bar = GameSceneBuilder.Marker(scene, "ComboBar", at);
        bar.AddBehaviour(new FillUpComboBar { SegmentTemplate = GameTemplates.ComboSegment(), ComboText = text });
    }

    private static SceneObject BuildUndo(Scene scene, Template fieldCard)
    {
        var group = SceneKit.Group(scene, "UndoGroup");
        var button = SceneKit.Button(scene, "UndoButton", group, GameSceneLayout.UndoButton, "ui/button_blue", new Vector2(3.6f, 3.6f), Layer);
        SceneKit.Sprite(scene, "UndoIcon", button, GameSceneLayout.UndoButton, "ui/icon_undo", new Vector2(2.2f, 2.2f), Layer + 1);
        // The price belongs to the group, not the button, so hiding the group through UndoButton
        // takes the price and key hint with it.
        var price = PriceTag(scene, group, GameSceneLayout.UndoButton);
        SceneKit.Label(scene, "UndoKey", group, GameSceneLayout.UndoButton + new Vector2(0, 2.5f), "Undo  Z", 0.6f, Layer, SceneKit.Soft);
        button.AddBehaviour(new UndoButton { UndoGroup = group });
        // UndoMove is on its own object outside the group, so hiding the undo button leaves it
        // active. It gets the price label directly, while the freeze price is returned to the
        // caller.
        scene.CreateObject("UndoMove").AddBehaviour(new UndoMove { CoinPriceTextMesh = price, CardTemplate = fieldCard });
        return button;
    }

    private static (SceneObject Group, SceneObject Button, TextLabel Price) BuildFreeze(Scene scene)
    {
        var group = SceneKit.Group(scene, "FreezeGroup");
        var button = SceneKit.Button(scene, "FreezeButton", group, GameSceneLayout.FreezeButton, "ui/button_blue", new Vector2(3.6f, 3.6f), Layer);
        SceneKit.Sprite(scene, "FreezeIcon", button, GameSceneLayout.FreezeButton, "ui/icon_freeze", new Vector2(2.2f, 2.2f), Layer + 1);
        var price = PriceTag(scene, group, GameSceneLayout.FreezeButton);
        SceneKit.Label(scene, "FreezeKey", group, GameSceneLayout.FreezeButton + new Vector2(0, 2.5f), "Freeze  F", 0.6f, Layer, SceneKit.Soft);
        // The effect sits on the button itself, so the button object must stay in the scene for a
        // freeze to work.
        button.Add<FreezeEffect>();
        return (group, button, price);
    }

    private static TextLabel PriceTag(Scene scene, SceneObject group, Vector2 button)
    {
        // Placed from the button's centre, 2.6 below it. The coin spans -1.45 to -0.35 and the
        // text starts at -0.2 and grows to the right, so a longer price never runs over the coin.
        var at = button + new Vector2(0, -2.6f);
        SceneKit.Sprite(scene, "PriceCoin", group, at + new Vector2(-0.9f, 0), "ui/coin", new Vector2(1.1f, 1.1f), Layer);
        return SceneKit.Label(scene, "Price", group, at + new Vector2(-0.2f, 0), "20", 0.95f, Layer, SceneKit.Gold, TextAlignment.Left);
    }
}
