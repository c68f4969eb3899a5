using Lanternfall.Game.Scenes;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Play;

namespace Lanternfall.Desktop.Bench;

/// <summary>How many pictures and labels the game scene draws, counted headless as the renderer would see them.</summary>
public readonly record struct SceneCounts(int Sprites, int Labels, int Shadows)
{
    /// <summary>The most the scene shows at once over its first frames, idle or with the bot playing.</summary>
    public static SceneCounts OfGameScene(int frames, bool autoplay)
    {
        var game = HeadlessGame.Create(new SeededRandom(1), new Quiet());
        if (autoplay)
        {
            var pilot = game.Scene.CreateObject("AutoPilot");
            pilot.DontDestroyOnLoad = true;
            pilot.AddBehaviour(new AutoPilot { GamesToPlay = int.MaxValue, ThinkFrames = 18, PanelPause = 2.5f });
        }
        game.Scenes.LoadNow(SceneNames.GameScene);
        var most = new SceneCounts(0, 0, 0);
        for (var f = 0; f < frames; f++)
        {
            game.Frame(1f / 60f);
            var now = Count(game.Scene);
            if (now.Sprites + now.Labels > most.Sprites + most.Labels) most = now;
        }
        return most;
    }

    private static SceneCounts Count(Scene scene)
    {
        int sprites = 0, labels = 0, shadows = 0;
        foreach (var r in scene.Renderers)
        {
            if (!r.IsVisible) continue;
            if (r is SpriteRenderer { Sprite.Length: > 0 }) sprites++;
            else if (r is TextLabel { Text.Length: > 0 } label)
            {
                labels++;
                if (label.Shadow) shadows++;
            }
        }
        return new SceneCounts(sprites, labels, shadows);
    }

    private sealed class Quiet : ILog
    {
        public void Log(string line) { }
    }
}
