using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The global highscore table: ten rows of rank, name and score, and the way back to the menu.</summary>
public static class HighscoresSceneBuilder
{
    public const string Name = SceneNames.Highscores;
    private const int L = 20;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneKit.Table(scene);
        SceneKit.Sprite(scene, "TableBack", null, new Vector2(0, -0.6f), "ui/panel", new Vector2(34f, 26f), L);
        var titleY = SceneKit.PanelTitleY(-0.6f, 26f, 1.8f);
        SceneKit.Sprite(scene, "Trophy", null, new Vector2(-6.4f, titleY), "ui/icon_trophy", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(1f, titleY), "Highscores", 1.8f, L + 2, SceneKit.Gold);

        var table = scene.CreateObject("HighscoreTable").AddBehaviour(new HighscoreTable());
        for (var i = 0; i < 10; i++)
        {
            var y = 7.2f - 1.7f * i;
            var band = SceneKit.Sprite(scene, $"Row_{i}", null, new Vector2(0, y), "ui/dim", new Vector2(29f, 1.55f), L + 1,
                Color.Black.WithAlpha(i % 2 == 0 ? 0.18f : 0.08f));
            table.Ranks[i] = SceneKit.Label(scene, $"Rank_{i}", band, new Vector2(-13f, y), "", 1f, L + 2, SceneKit.Gold, TextAlignment.Left);
            table.Names[i] = SceneKit.Label(scene, $"Name_{i}", band, new Vector2(-10f, y), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
            table.Scores[i] = SceneKit.Label(scene, $"Score_{i}", band, new Vector2(13.5f, y), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Right);
        }
        table.Empty = SceneKit.Label(scene, "EmptyText", null, new Vector2(0, 0), "Sign in to see the best players and your place among them.", 1f, L + 3, SceneKit.Soft, wrap: 24f);

        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(0, -10.9f), "ui/button_green", new Vector2(11f, 2.9f), L + 2, "Main Menu", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = MenuSceneBuilder.Name });
        scene.CreateObject("Keys").AddBehaviour(new EnterTaps { Target = back });
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });
        SceneKit.Audio(scene);
    }
}
