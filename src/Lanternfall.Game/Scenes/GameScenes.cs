using Lanternfall.Engine;
using Lanternfall.Game.Shell;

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
        // The splash screen: the table, the title and, until it is accepted, the consent panel.
        var background = settings.GetInt(SettingsKeys.BackgroundSkinId, 0);
        yield return $"backgrounds/{(background is 0 or 1 ? background : 0)}";
        yield return "ui/logo";
        if (settings.GetString(SettingsKeys.Consent, "false") != GDPRControl.Accepted)
        {
            yield return "ui/panel_wide";
            yield return "ui/button_green";
            yield return "ui/button_blue";
            yield return "ui/button_grey";
            yield return "ui/dim";
        }
    }
}
