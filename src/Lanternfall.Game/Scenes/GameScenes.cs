using Lanternfall.Engine;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>Every scene the game has, by name, and the one a run starts on.</summary>
public static class GameScenes
{
    public const string First = SplashSceneBuilder.Name;

    private static readonly (string Name, Action<Scene> Build)[] All =
    [
        (SplashSceneBuilder.Name, SplashSceneBuilder.Build),
        (MenuSceneBuilder.Name, MenuSceneBuilder.Build),
        (GameSceneBuilder.Name, GameSceneBuilder.Build),
        (HighscoresSceneBuilder.Name, HighscoresSceneBuilder.Build),
        (TournamentsSceneBuilder.Name, TournamentsSceneBuilder.Build),
        (DailyDealSceneBuilder.Name, DailyDealSceneBuilder.Build),
        (MyRoundsSceneBuilder.Name, MyRoundsSceneBuilder.Build),
        (WatchSceneBuilder.Name, WatchSceneBuilder.Build),
    ];

    /// <summary>The names of every scene, for a host that offers to start on one.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(s => s.Name)];

    public static void Register(SceneManager scenes)
    {
        foreach (var (name, build) in All) scenes.Register(name, build);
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
