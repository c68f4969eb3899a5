/*
 * Lays out the daily deal's own scene: a table of scores on the left, and a side panel with the
 * rules, the player's standing and the play button on the right. Build creates the labels and
 * buttons first, empty where their words come later, and then hands them to DailyDealTable, which
 * needs the references. DailyDealScenery supplies the table rows and the loading bar, shared with
 * the result panel of the game scene.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Daily;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>"DailyDeal": the day's table of verified scores, the player's standing, and the way into the day's round.</summary>
public static class DailyDealSceneBuilder
{
    public const string Name = SceneNames.DailyDeal;
    private const int L = 20;
    /// <summary>
    /// Centres of the two columns. The table panel is 34 wide and spans -23.2 to 10.8; the side
    /// panel is 15 wide and starts at 10.9, so widening either makes them overlap.
    /// </summary>
    private const float TableX = -6.2f;
    private const float SideX = 18.4f;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        SceneParts.Audio(scene);

        SceneKit.Sprite(scene, "TableBack", null, new Vector2(TableX, -0.6f), "ui/panel", new Vector2(34f, 26f), L);
        // Takes the centre and height of the table's back, -0.6 and 26, so these must change
        // together.
        var titleY = SceneKit.PanelTitleY(-0.6f, 26f, 1.8f);
        SceneKit.Sprite(scene, "DailyIcon", null, new Vector2(TableX - 7.2f, titleY), "ui/icon_calendar", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(TableX + 1.0f, titleY), "Daily Deal", 1.8f, L + 2, SceneKit.Gold);
        var day = SceneKit.Label(scene, "DayText", null, new Vector2(TableX, titleY - 1.6f), "", 0.8f, L + 2, SceneKit.Soft);

        var rows = scene.CreateObject("DailyTable").AddBehaviour(new DailyTableRows());
        // Rows fills the arrays of the behaviour passed in, so this has to run before anything
        // uses those arrays. A width of 29 leaves 2.5 units of the panel free on each side.
        DailyDealScenery.Rows(scene, null, rows, DailyDealPlay.Rows, top: 6.6f, step: 1.62f, width: 29f, L + 1, cx: TableX);
        var empty = SceneKit.Label(scene, "EmptyText", null, new Vector2(TableX, 0), "", 1f, L + 3, SceneKit.Soft, wrap: 24f);
        var loading = DailyDealScenery.LoadingBar(scene, null, new Vector2(TableX, -9.6f), L + 3);

        // Beside the table: what the deal is, where the player stands, and the way to play.
        SceneKit.Sprite(scene, "SideBack", null, new Vector2(SideX, 0.4f), "ui/panel", new Vector2(15f, 22f), L);
        SceneKit.Label(scene, "SideTitle", null, new Vector2(SideX, SceneKit.PanelTitleY(0.4f, 22f, 1.2f)), "Today's deal", 1.2f, L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "RulesText", null, new Vector2(SideX, 5.6f),
            "One round, the same cards for everyone, no undo, freeze or jokers. Your first play of the day counts; the server checks it.",
            0.72f, L + 2, SceneKit.Soft, wrap: 12f);
        var standing = SceneKit.Label(scene, "StandingText", null, new Vector2(SideX, 0.6f), "", 0.85f, L + 2, SceneKit.Cream, wrap: 12f);
        var message = SceneKit.Label(scene, "DailyMessage", null, new Vector2(SideX, -3.6f), "", 0.75f, L + 3, SceneParts.ErrorRed, wrap: 12f);
        var play = SceneKit.Button(scene, "DailyPlayButton", null, new Vector2(SideX, -7.6f), "ui/button_green", new Vector2(12f, 3.4f), L + 2);
        // The caption is a label of its own, not the button's text argument, because
        // DailyDealTable needs a reference to it. Its position repeats the button's: children are
        // given scene coordinates here, not offsets from the parent.
        var caption = SceneKit.Label(scene, "DailyPlayText", play, new Vector2(SideX, -7.6f), "Play today's deal", 1.1f, L + 3, SceneKit.Cream);
        play.Add<DailyDealButton>();
        // How the day was won, played again on screen.
        var best = SceneKit.Button(scene, "WatchBestButton", null, new Vector2(SideX, -12.4f), "ui/button_blue", new Vector2(12f, 2.8f), L + 2);
        var bestCaption = SceneKit.Label(scene, "WatchBestText", best, new Vector2(SideX, -12.4f), "Watch the best", 1.0f, L + 3, SceneKit.Cream);

        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(TableX, -10.9f), "ui/button_green", new Vector2(11f, 2.9f), L + 2, "Main Menu", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = MenuSceneBuilder.Name });
        // Enter stands for the play button and Escape for the way back, so both keys follow
        // whatever those buttons do.
        scene.CreateObject("Keys").AddBehaviour(new EnterTaps { Target = play });
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });

        scene.CreateObject("DailyDealTable").AddBehaviour(new DailyDealTable
        {
            Rows = rows, DayText = day, StandingText = standing, MessageText = message, EmptyText = empty, PlayCaption = caption,
            PlayButton = play, LoadingBar = loading,
        });
        // Shares the message label with DailyDealTable, so words from either appear in the same
        // place under the standing.
        best.AddBehaviour(new WatchBestButton { Caption = bestCaption, MessageText = message });
    }
}
