using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game.Scenes;

namespace Lanternfall.Desktop.Tests;

/// <summary>A game scene stepped headless with the desktop's renderer beside it, no window and no pictures.</summary>
internal static class HeadlessScreen
{
    public static (GameRuntime, SceneRenderer) Start(string scene)
    {
        var game = HeadlessGame.Create(new SeededRandom(7), new Quiet());
        game.Scenes.LoadNow(scene);
        return (game, Renderer());
    }

    public static SceneRenderer Renderer() => new(new TextureCache(null), new TextDrawer(default));

    public static void Step(GameRuntime game, int steps)
    {
        for (var i = 0; i < steps; i++) game.Frame(GameRuntime.StepTime);
    }

    /// <summary>A key pressed for one step, as a player's tap of it.</summary>
    public static void Press(GameRuntime game, Key key)
    {
        game.Input.Press(key);
        game.Frame(GameRuntime.StepTime);
        game.Input.Release(key);
    }

    public sealed class Quiet : ILog
    {
        public void Log(string line) { }
    }
}
