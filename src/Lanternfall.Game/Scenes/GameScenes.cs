using Lanternfall.Engine;

namespace Lanternfall.Game.Scenes;

/// <summary>Every scene the game has, by name, and the one a run starts on.</summary>
public static class GameScenes
{
    public const string First = GameSceneBuilder.Name;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(GameSceneBuilder.Name, GameSceneBuilder.Build);
    }

    /// <summary>Pictures the first screen needs at once, before any other is painted.</summary>
    public static IEnumerable<string> FirstScreenPictures()
    {
        yield return "backgrounds/0";
        yield return "backgrounds/1";
        yield return "cards/0/0";
        yield return "cards/1/0";
        yield return "cards/2/0";
        yield return "ui/slot";
    }
}
