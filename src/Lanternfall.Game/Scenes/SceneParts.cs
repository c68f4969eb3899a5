using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Scenes;

/// <summary>The game's own pieces that several scenes are built with: the table and the sound-effect player.</summary>
public static class SceneParts
{
    /// <summary>The colour every panel writes what went wrong in.</summary>
    public static readonly Color ErrorRed = Color.FromBytes(255, 140, 120);

    /// <summary>The table every scene sits on: the player's chosen background, stretched to the view, and the card pictures.</summary>
    public static CardSprites Table(Scene scene)
    {
        var background = scene.CreateObject("Background");
        var sprite = background.AddBehaviour(new SpriteRenderer { Sprite = "backgrounds/0", Size = new Vector2(53.3f, 30f), DrawLayer = -100 });
        background.Add<ResizeBackgroundImage>();
        return scene.CreateObject("CardSprites").AddBehaviour(new CardSprites
        {
            cards_Skin1 = CardSprites.DesignKeys(0), cards_Skin2 = CardSprites.DesignKeys(1), cards_Skin3 = CardSprites.DesignKeys(2),
            cards_currentSkin = CardSprites.DesignKeys(0), JokerCard_sprite = "cards/joker",
            BackgroundRenderer = sprite, BackgroundSprites = ["backgrounds/0", "backgrounds/1"],
        });
    }

    /// <summary>The scene's sound-effect player.</summary>
    public static GameAudio Audio(Scene scene)
    {
        var audio = scene.CreateObject("GameAudio");
        audio.Add<AudioSource>();
        return audio.Add<GameAudio>();
    }
}
