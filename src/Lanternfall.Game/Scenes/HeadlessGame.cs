using Lanternfall.Engine;
using Lanternfall.Game.Shell;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Scenes;

/// <summary>A game runtime with silent platform services, settled past the consent, rating and promotion prompts: for tools and benchmarks.</summary>
public static class HeadlessGame
{
    public static GameRuntime Create(IRandom random, ILog log)
    {
        // A run starts from a fresh process's shared state.
        StaticValues.Reset();
        BackendData.Reset();
        return OnFreshState(random, log);
    }

    /// <summary>The same, for a caller that has just installed a new <see cref="GameState"/>: nothing to reset in it.</summary>
    internal static GameRuntime OnFreshState(IRandom random, ILog log)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(SettingsKeys.Consent, GDPRControl.Accepted);
        settings.SetInt(SettingsKeys.GameRated, 1);
        settings.SetInt(SettingsKeys.GamesPromotion, 3);
        settings.SetInt(SettingsKeys.NotificationsFirstTime, 1);
        var game = new GameRuntime(new PlatformServices
        {
            Settings = settings, Audio = new SilentAudio(), Device = new NoDevice(), Random = random, Log = log,
        });
        game.Screen.Width = 1280;
        game.Screen.Height = 720;
        GameScenes.Register(game.Scenes);
        return game;
    }
}
