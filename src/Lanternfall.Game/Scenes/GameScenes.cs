using Lanternfall.Engine;

namespace Lanternfall.Game.Scenes;

/// <summary>Every scene the game has, by name, and the one a run starts on.</summary>
public static class GameScenes
{
    public const string First = SplashSceneBuilder.Name;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashSceneBuilder.Name, SplashSceneBuilder.Build);
        scenes.Register(MenuSceneBuilder.Name, MenuSceneBuilder.Build);
        scenes.Register(GameSceneBuilder.Name, GameSceneBuilder.Build);
        scenes.Register(HighscoresSceneBuilder.Name, HighscoresSceneBuilder.Build);
        scenes.Register(TournamentsSceneBuilder.Name, TournamentsSceneBuilder.Build);
    }

    /// <summary>Pictures the first screen needs at once, before any other is painted.</summary>
    public static IEnumerable<string> FirstScreenPictures(ISettingsStore settings)
    {
        var background = settings.GetInt("BackgroundSkinId", 0);
        var design = settings.GetInt("SkinId", 0);
        yield return $"backgrounds/{(background is 0 or 1 ? background : 0)}";
        yield return $"cards/{(design is >= 0 and <= 2 ? design : 0)}/0";
    }
}
