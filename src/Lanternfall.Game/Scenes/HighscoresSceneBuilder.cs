/*
 * Lays out the highscore screen once, as static scenery with empty texts, and leaves the filling
 * to two behaviours. Build makes the table panel and ten rows and hands their labels and pictures
 * to HighscoreSceneUI, together with the empty text and the loading bar. Statistics does the same
 * on a smaller scale for StatisticsPanel, in the column to the right. The positions of parented
 * parts are written in scene coordinates, not as offsets from the parent.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The global highscore table: ten rows of rank, name and score, and the way back to the menu.</summary>
public static class HighscoresSceneBuilder
{
    public const string Name = SceneNames.Highscores;
    /// <summary>
    /// Base draw layer: panels sit on L, row bands on L + 1, texts and buttons on L + 2, the empty
    /// text and loading bar on L + 3, and the loading caption on L + 4.
    /// </summary>
    private const int L = 20;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        SceneKit.Sprite(scene, "TableBack", null, new Vector2(-6.2f, -0.6f), "ui/panel", new Vector2(34f, 26f), L);
        // The -0.6 and 26 repeat the centre and height of TableBack above; change them together or
        // the title leaves its place on the panel.
        var titleY = SceneKit.PanelTitleY(-0.6f, 26f, 1.8f);
        SceneKit.Sprite(scene, "Trophy", null, new Vector2(-12.6f, titleY), "ui/icon_trophy", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(-5.2f, titleY), "Highscores", 1.8f, L + 2, SceneKit.Gold);

        var table = scene.CreateObject("HighscoreTable").AddBehaviour(new HighscoreSceneUI());
        // Row i fills index i of four arrays, so one index means one player in all of them. The
        // arrays must hold at least ten entries when the behaviour is created.
        for (var i = 0; i < 10; i++)
        {
            // Rows run downwards from 7.2 to 7.2 - 1.7 * 9 = -8.1. A band is 1.55 high, which
            // leaves 0.15 between neighbours.
            var y = 7.2f - 1.7f * i;
            var band = SceneKit.Sprite(scene, $"Row_{i}", null, new Vector2(-6.2f, y), "ui/dim", new Vector2(29f, 1.55f), L + 1,
                Color.Black.WithAlpha(i % 2 == 0 ? 0.18f : 0.08f));
            // The band reaches from x -20.7 to 8.3; ranks start at -19.2 and scores end at 7.3, so
            // long numbers grow inwards.
            table.Rank_textmesh[i] = SceneKit.Label(scene, $"Rank_{i}", band, new Vector2(-19.2f, y), "", 1f, L + 2, SceneKit.Gold, TextAlignment.Left);
            var picture = SceneKit.Sprite(scene, $"Avatar_{i}", band, new Vector2(-15.4f, y), "ui/avatar_0", new Vector2(1.45f, 1.45f), L + 2);
            table.AvatarArray[i] = picture.AddBehaviour(new LoadImageFromUrl());
            table.Name_textmesh[i] = SceneKit.Label(scene, $"Name_{i}", band, new Vector2(-14.2f, y), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
            table.Score_textmesh[i] = SceneKit.Label(scene, $"Score_{i}", band, new Vector2(7.3f, y), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Right);
        }
        table.EmptyText = SceneKit.Label(scene, "EmptyText", null, new Vector2(-6.2f, 0), "Log in from the menu to see the best players and your place among them.",
            1f, L + 3, SceneKit.Soft, wrap: 24f);
        // Hidden from the start; HighscoreSceneUI gets the group, so picture and caption are
        // switched together. The group is placed before its children are made, because moving it
        // later would carry them along.
        var loading = SceneKit.Group(scene, "LoadingBar", active: false);
        loading.Position = new Vector2(-6.2f, -9.6f);
        var bar = SceneKit.Sprite(scene, "LoadingBarPicture", loading, new Vector2(-6.2f, -9.6f), "ui/loading_bar", new Vector2(14f, 1.3f), L + 3);
        bar.Add<AnimateLoadingBar>();
        SceneKit.Label(scene, "LoadingText", loading, new Vector2(-6.2f, -9.6f), "Loading...", 0.8f, L + 4, SceneKit.Ink, shadow: false);
        table.LoadingBar = loading;

        Statistics(scene);

        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(-6.2f, -10.9f), "ui/button_green", new Vector2(11f, 2.9f), L + 2, "Main Menu", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = MenuSceneBuilder.Name });
        // Enter and Esc both point at the back button, so the button has to exist first and
        // leaving the scene is defined in one place.
        scene.CreateObject("Keys").AddBehaviour(new EnterTaps { Target = back });
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });
        SceneParts.Audio(scene);
    }

    /// <summary>The player's lifetime figures beside the table.</summary>
    private static void Statistics(Scene scene)
    {
        // This panel spans x 10.9 to 25.9 and the table panel ends at 10.8, so widening either one
        // makes them overlap.
        SceneKit.Sprite(scene, "StatsBack", null, new Vector2(18.4f, 2.2f), "ui/panel", new Vector2(15f, 13.2f), L);
        SceneKit.Label(scene, "StatsTitle", null, new Vector2(18.4f, 6.6f), "Your statistics", 1.2f, L + 2, SceneKit.Gold);
        var stats = scene.CreateObject("StatisticsPanel").AddBehaviour(new StatisticsPanel());
        // The three figures are separate labels, 2 units apart, empty until StatisticsPanel has
        // something to write.
        stats.Stats_TextMesh1 = SceneKit.Label(scene, "Stats_1", null, new Vector2(12.6f, 3.6f), "", 0.85f, L + 2, SceneKit.Cream, TextAlignment.Left);
        stats.Stats_TextMesh2 = SceneKit.Label(scene, "Stats_2", null, new Vector2(12.6f, 1.6f), "", 0.85f, L + 2, SceneKit.Cream, TextAlignment.Left);
        stats.Stats_TextMesh3 = SceneKit.Label(scene, "Stats_3", null, new Vector2(12.6f, -0.4f), "", 0.85f, L + 2, SceneKit.Cream, TextAlignment.Left);
        // The player's own rounds, to watch again, sit with the player's own figures.
        var rounds = SceneKit.Button(scene, "MyRoundsButton", null, new Vector2(18.4f, -6.6f), "ui/button_blue", new Vector2(11f, 2.8f), L + 2, "My rounds", 1.1f);
        rounds.AddBehaviour(new SceneButton { SceneName = SceneNames.MyRounds });
    }
}
