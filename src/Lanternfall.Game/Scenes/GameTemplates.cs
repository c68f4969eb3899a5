using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Scenes;

/// <summary>The object templates of the game scene.</summary>
public static class GameTemplates
{
    public const int SlotCardLayer = 31;
    public const int JokerLayer = 45;
    public const int FloatingLabelLayer = 60;

    /// <param name="looks">
    /// False leaves out what only changes the card's look (a replay nobody sees): the turn of a card that opens, and the
    /// lock shown on a card still open at the end, whose place in the scene's order is kept.
    /// </param>
    public static Template FieldCard(bool looks = true) => new("FieldCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize });
        card.AddBehaviour(new TapArea { Size = GameSceneLayout.CardSize, Enabled = false });
        card.Add<CardValue>();
        if (looks) card.Add<CardFlip>();
        card.Add<CardLocation>();
        card.Add<AllowedMoveCheck>();
        card.Add<AnimateCardRotation>();
        if (!looks)
        {
            // An object with one renderer.
            card.Scene.KeepOrderOf(1, 1);
            return;
        }
        var lockDisplay = card.Scene.CreateObject("Lock", card);
        // Dark on the white faces, so a locked card reads at a glance.
        lockDisplay.AddBehaviour(new SpriteRenderer { Size = new Vector2(2.2f, 2.2f), DrawLayer = 48, Color = new Color(0.16f, 0.12f, 0.26f, 0.8f) });
        lockDisplay.Add<LockCards>();
    });

    public static Template SlotCard() => new("SlotCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize, DrawLayer = SlotCardLayer });
        card.Add<CardValue>();
    });

    public static Template DeckCard() => new("DeckCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize });
    });

    public static Template JokerCard() => new("JokerCard", card =>
    {
        card.AddBehaviour(new SpriteRenderer { Size = GameSceneLayout.CardSize * 0.8f, DrawLayer = JokerLayer });
        card.AddBehaviour(new TapArea { Size = GameSceneLayout.CardSize * 0.8f });
        card.Add<JokerCardControl>();
    });

    public static Template ComboSegment() => new("ComboSegment", segment =>
    {
        segment.AddBehaviour(new SpriteRenderer { Sprite = "ui/combo_segment_on", Size = new Vector2(1.2f, 0.5f), DrawLayer = 52 });
    });

    /// <summary>A floating score: a label under a rising object that is gone after half a second.</summary>
    public static Template FloatingLabel(string name, Color colour, float size) => new(name, label =>
    {
        label.Add<MoveScoreCoin>();
        var text = label.Scene.CreateObject("Text", label);
        text.AddBehaviour(new TextLabel { FontSize = size, Color = colour, DrawLayer = FloatingLabelLayer, Shadow = true });
    });

    /// <summary>The suit-streak label: the bonus, and the suit of the streak shown by the trigger of that suit's name.</summary>
    public static Template ColorComboLabel() => new("ColorComboLabel", label =>
    {
        label.Add<MoveScoreCoin>();
        var text = label.Scene.CreateObject("Text", label);
        text.AddBehaviour(new TextLabel { FontSize = 1.5f, Color = ScoreControl.Red, DrawLayer = FloatingLabelLayer + 1, Shadow = true });
        var suit = label.Scene.CreateObject("Suit", label);
        suit.LocalPosition = new Vector2(0, 1.6f);
        var suitLabel = suit.AddBehaviour(new TextLabel { FontSize = 2.2f, DrawLayer = FloatingLabelLayer + 1, Shadow = true });
        var animator = suit.Add<Animator>();
        foreach (var (name, symbol, colour) in Suits)
        {
            animator.AddClip(name, new AnimationClip(0.5f, (obj, t) =>
            {
                suitLabel.Text = symbol;
                suitLabel.Color = colour;
                var s = 0.6f + 0.6f * MathF.Sin(MathF.Min(1f, t * 2f) * MathF.PI / 2f);
                obj.LocalScale = new Vector2(s, s);
            }));
        }
    });

    private static readonly (string Name, string Symbol, Color Colour)[] Suits =
    [
        ("heart", "♥", new Color(0.9f, 0.1f, 0.15f)), ("diamond", "♦", new Color(0.9f, 0.1f, 0.15f)),
        ("club", "♣", new Color(0.1f, 0.1f, 0.12f)), ("spade", "♠", new Color(0.1f, 0.1f, 0.12f)),
        ("any", "★", new Color(1f, 0.8f, 0.2f)),
    ];
}
