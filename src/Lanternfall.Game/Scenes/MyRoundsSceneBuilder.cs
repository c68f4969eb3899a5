/*
 * Lays out the scene that lists the player's rounds and connects each visible piece to one
 * MyRoundsList behaviour. Build creates the list first, then a fixed set of row buttons with empty
 * labels, and stores them in the list's arrays by row index, so paging can reuse the same rows
 * instead of making new ones. The highlight, status text, loading bar and page buttons are handed
 * over the same way. Row and page buttons carry only an index or a step.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>"My rounds": the player's verified rounds, newest first, each one to be watched again.</summary>
public static class MyRoundsSceneBuilder
{
    public const string Name = SceneNames.MyRounds;
    private const int L = 20;
    private const float Cx = 0f;
    /// <summary>
    /// Moves just the panel back and the header lines. The rows, page buttons and back button have
    /// their own fixed heights, so changing this alone would pull the frame away from its content.
    /// </summary>
    private const float Cy = -0.4f;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        SceneParts.Audio(scene);
        SceneKit.Sprite(scene, "ListBack", null, new Vector2(Cx, Cy), "ui/panel", new Vector2(40f, 27f), L);
        var titleY = SceneKit.PanelTitleY(Cy, 27f, 1.8f);
        SceneKit.Sprite(scene, "ListIcon", null, new Vector2(Cx - 7.4f, titleY), "ui/icon_video", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(Cx + 1f, titleY), "My rounds", 1.8f, L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Hint", null, new Vector2(Cx, titleY - 1.7f), "Every verified round of yours, to watch again as it was played", 0.75f, L + 2, SceneKit.Soft);

        var list = scene.CreateObject("MyRoundsList").AddBehaviour(new MyRoundsList());
        for (var i = 0; i < MyRoundsList.Rows; i++)
        {
            // Rows step down by 1.85 and are 1.7 high, leaving a gap of 0.15. Index 7 lies at
            // -6.95 and ends at -7.8, just above the page buttons, whose top is at -8.0; a ninth
            // row would run into them.
            var y = 6.0f - 1.85f * i;
            var band = SceneKit.Button(scene, $"Row_{i}", null, new Vector2(Cx, y), "ui/dim", new Vector2(34f, 1.7f), L + 1);
            // Even rows are darker than odd ones, for striping. The lookup relies on the button
            // carrying a sprite renderer; without one this line would throw.
            band.GetComponent<SpriteRenderer>()!.Color = Color.Black.WithAlpha(i % 2 == 0 ? 0.2f : 0.1f);
            // The index must match the slot used in the list's arrays below, as it is all the row
            // knows of its place.
            band.AddBehaviour(new MyRoundsRow { Index = i });
            list.RowButtons[i] = band;
            list.RoundText[i] = SceneKit.Label(scene, $"Round_{i}", band, new Vector2(Cx - 16.2f, y), "", 1f, L + 3, SceneKit.Gold, TextAlignment.Left);
            list.WhenText[i] = SceneKit.Label(scene, $"When_{i}", band, new Vector2(Cx - 10.4f, y), "", 0.85f, L + 3, SceneKit.Cream, TextAlignment.Left);
            list.EndText[i] = SceneKit.Label(scene, $"End_{i}", band, new Vector2(Cx - 3.6f, y), "", 0.8f, L + 3, SceneKit.Soft, TextAlignment.Left);
            list.ScoreText[i] = SceneKit.Label(scene, $"Score_{i}", band, new Vector2(Cx + 12.2f, y), "", 1f, L + 3, SceneKit.Cream, TextAlignment.Right);
            SceneKit.Label(scene, $"Watch_{i}", band, new Vector2(Cx + 14.9f, y), "Watch", 0.8f, L + 3, SceneKit.Gold);
        }
        // Starts on the first row, so its height must equal that row's 6.0. Its layer lies between
        // the bands and their texts, and it is slightly larger than a band so that the frame shows
        // around it.
        list.Highlight = SceneKit.Sprite(scene, "RowHighlight", null, new Vector2(Cx, 6.0f), "ui/frame_wide", new Vector2(34.6f, 1.95f), L + 2, SceneKit.Gold);
        list.StatusText = SceneKit.Label(scene, "StatusText", null, new Vector2(Cx, -1f), "", 1f, L + 4, SceneKit.Soft, wrap: 28f);
        var loading = SceneKit.Group(scene, "LoadingBar", active: false);
        // The group is put in place before its children are attached, and they are given the same
        // scene point rather than an offset.
        loading.Position = new Vector2(Cx, 1.2f);
        var bar = SceneKit.Sprite(scene, "LoadingBarPicture", loading, new Vector2(Cx, 1.2f), "ui/loading_bar", new Vector2(14f, 1.3f), L + 6);
        bar.Add<AnimateLoadingBar>();
        SceneKit.Label(scene, "LoadingText", loading, new Vector2(Cx, 1.2f), "Loading...", 0.8f, L + 7, SceneKit.Ink, shadow: false);
        list.LoadingBar = loading;

        var newer = SceneKit.Button(scene, "NewerButton", null, new Vector2(Cx - 14f, -9.2f), "ui/button_blue", new Vector2(7f, 2.4f), L + 2, "Newer", 0.9f);
        // The list runs from newest to oldest, so a step of -1 leads to newer rounds and +1 to
        // older ones.
        newer.AddBehaviour(new MyRoundsPage { By = -1 });
        var older = SceneKit.Button(scene, "OlderButton", null, new Vector2(Cx + 14f, -9.2f), "ui/button_blue", new Vector2(7f, 2.4f), L + 2, "Older", 0.9f);
        older.AddBehaviour(new MyRoundsPage { By = 1 });
        list.NewerButton = newer;
        list.OlderButton = older;
        list.PageText = SceneKit.Label(scene, "PageText", null, new Vector2(Cx, -9.2f), "", 0.7f, L + 2, SceneKit.Soft);

        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(Cx, -11.3f), "ui/button_green", new Vector2(11f, 2.9f), L + 2, "Highscores", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = SceneNames.Highscores });
        // Escape goes through the back button, so key and tap share one way out.
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });
    }
}
