/*
 * Builds the daily deal's pieces for other scenes and the parts that its own scene shares.
 * MenuEntry makes the menu button. ResultPanel changes the game scene when an active deal is found
 * there: it rewords the top bar, builds a hidden result panel and gives its parts to
 * DailyDealResult. Rows and LoadingBar are used both by that panel and by the daily deal scene, so
 * a change to them shows in both places.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Daily;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The daily deal's pieces on other screens: its entry on the menu and its result at the end of its round.</summary>
public static class DailyDealScenery
{
    /// <summary>The menu's entry, beside the title: today's deal, the same for everyone.</summary>
    public static SceneObject MenuEntry(Scene scene, int layer)
    {
        // The entry's parts are placed from this one point, so moving it moves the button, icon,
        // caption and hint together.
        var at = new Vector2(17.8f, 6.4f);
        var entry = SceneKit.Button(scene, "DailyDealButton", null, at, "ui/button_red", new Vector2(11f, 3.4f), layer);
        SceneKit.Sprite(scene, "DailyDealIcon", entry, at + new Vector2(-3.9f, 0.05f), "ui/icon_calendar", new Vector2(2.1f, 2.1f), layer + 1);
        SceneKit.Label(scene, "DailyDealText", entry, at + new Vector2(0.9f, 0), "Daily Deal", 1.25f, layer + 1, SceneKit.Cream);
        // The hint has no parent, so it is not part of the returned entry and stays visible if the
        // entry is hidden.
        SceneKit.Label(scene, "DailyDealHint", null, at + new Vector2(0, -2.45f), "Same cards for everyone today", 0.7f, layer, SceneKit.Soft);
        entry.AddBehaviour(new SceneButton { SceneName = SceneNames.DailyDeal });
        return entry;
    }

    /// <summary>
    /// When the round is the day's deal: the day's result over the game scene, opened by the round's end in place
    /// of the round's own panel, and the mark of a game of one round (no next round, no game score).
    /// </summary>
    public static void ResultPanel(Scene scene)
    {
        // Leaves an ordinary game untouched: it returns when there is no DailyDealPlay or when
        // that one is not active. The deal's state must thus be settled, and the top bar built,
        // before this is called.
        if (scene.FindObjectOfType<DailyDealPlay>() is not { Active: true } deal) return;
        scene.CreateObject("OneRoundGame").AddBehaviour(new OneRoundGame { Mode = "daily deal" });
        // The top bar names the day's deal rather than round 1 of 10.
        if (scene.Find("RoundCaption")?.GetComponent<TextLabel>() is { } caption) caption.Text = "DAILY DEAL";
        if (scene.Find("RoundOf")?.GetComponent<TextLabel>() is { } of) of.Text = "";
        // The round number is hidden and a new label put in its place, rather than its text being
        // changed. GameHud still hands out the old label as RoundLabel, so a number written to it
        // later stays out of sight.
        if (scene.Find("RoundText")?.GetComponent<TextLabel>() is { } round)
        {
            round.Object.SetActive(false);
            SceneKit.Label(scene, "DailyRoundDay", round.Object.Parent, round.Object.Position, DailyDealWords.ShortDay(deal.Day), 1.0f, round.DrawLayer,
                SceneKit.Cream, TextAlignment.Left);
        }
        // Counted from the round panel's layer, so that this panel and its blocker, at 4 above it,
        // lie over the round's own.
        const int l = RoundObject.PanelLayer + 5;
        var panel = SceneKit.Group(scene, "DailyResultPanel", active: false);
        // Here the blocker is a child of the panel, so it appears and disappears with it and needs
        // no switching of its own.
        SceneKit.Blocker(scene, "DailyResultBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "DailyResultBack", panel, Vector2.Zero, "ui/panel", new Vector2(32f, 25f), l);
        var titleY = SceneKit.PanelTitleY(0, 25f, 1.6f);
        SceneKit.Sprite(scene, "DailyResultIcon", panel, new Vector2(-6.2f, titleY), "ui/icon_calendar", new Vector2(1.9f, 1.9f), l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "DailyResultTitle", panel, new Vector2(0.9f, titleY), "Daily Deal", 1.6f, l + 2, SceneKit.Gold);
        var day = SceneKit.Label(scene, "DailyResultDay", panel, new Vector2(0, titleY - 1.45f), "", 0.8f, l + 2, SceneKit.Soft);
        SceneKit.Label(scene, "DailyResultScoreCaption", panel, new Vector2(-11.5f, 5.4f), "Your score", 1.0f, l + 2, SceneKit.Soft, TextAlignment.Left);
        var score = SceneKit.Label(scene, "DailyResultScore", panel, new Vector2(11.5f, 5.4f), "", 1.4f, l + 2, SceneKit.Gold, TextAlignment.Right);
        var status = SceneKit.Label(scene, "DailyResultStatus", panel, new Vector2(0, 3.6f), "", 0.85f, l + 3, SceneKit.Cream, wrap: 26f);
        // Lies across the middle of the table, on a layer above the rows' texts, so it can be read
        // over them.
        var loading = LoadingBar(scene, panel, new Vector2(0, -1.5f), l + 3);

        var rows = panel.AddBehaviour(new DailyTableRows());
        // Five rows from 1.7 down in steps of 1.55 put the last at -4.5, its band ending at -5.2.
        // The buttons below begin at -7.0, so a sixth row would still fit but a seventh would not.
        Rows(scene, panel, rows, count: 5, top: 1.7f, step: 1.55f, width: 25f, l + 1);

        var table = SceneKit.Button(scene, "DailyResultTable", panel, new Vector2(-6.5f, -8.6f), "ui/button_blue", new Vector2(11f, 3.2f), l + 2, "Daily Table", 1.15f);
        table.AddBehaviour(new SceneButton { SceneName = SceneNames.DailyDeal });
        var menu = SceneKit.Button(scene, "DailyResultMenu", panel, new Vector2(6.5f, -8.6f), "ui/button_green", new Vector2(11f, 3.2f), l + 2, "Main Menu", 1.15f);
        menu.AddBehaviour(new SceneButton { SceneName = SceneNames.MainMenu });
        menu.Add<ClosesOnEscape>();
        panel.AddBehaviour(new EnterTaps { Target = table });

        // The behaviour sits on an object outside the panel, which starts inactive, and holds the
        // panel by reference so that it can open it.
        scene.CreateObject("DailyDealResult").AddBehaviour(new DailyDealResult
        {
            Panel = panel, Rows = rows, DayText = day, ScoreText = score, StatusText = status, LoadingBar = loading,
        });
    }

    /// <summary>Table rows from the top down, centred on x 0 of their parent's view: place, picture, name, score.</summary>
    public static void Rows(Scene scene, SceneObject? parent, DailyTableRows rows, int count, float top, float step, float width, int layer, float cx = 0)
    {
        // The arrays are replaced, not extended: a second call on the same behaviour drops the
        // references to the earlier rows. Index i means the same row in all five, with 0 at the
        // top.
        rows.Rank = new TextLabel?[count];
        rows.Name = new TextLabel?[count];
        rows.Score = new TextLabel?[count];
        rows.Avatar = new LoadImageFromUrl?[count];
        rows.Band = new SpriteRenderer?[count];
        // Columns are measured from the band's edges. With width 25 and cx 0, left is -12.5, so
        // the rank starts at -11.7, the picture is centred on -8.1, the name starts at -6.9 and
        // the score ends at 11.7.
        var left = cx - width / 2f;
        for (var i = 0; i < count; i++)
        {
            var y = top - step * i;
            // The band is 0.15 lower than the step, which leaves a gap between rows. It is also
            // the parent of the row's other parts, so hiding the band hides the whole row.
            var band = SceneKit.Sprite(scene, $"DailyRow_{i}", parent, new Vector2(cx, y), "ui/dim", new Vector2(width, step - 0.15f), layer, rows.BandColour);
            rows.Band[i] = band.GetComponent<SpriteRenderer>();
            rows.Rank[i] = SceneKit.Label(scene, $"DailyRank_{i}", band, new Vector2(left + 0.8f, y), "", 0.95f, layer + 1, SceneKit.Gold, TextAlignment.Left);
            var picture = SceneKit.Sprite(scene, $"DailyAvatar_{i}", band, new Vector2(left + 4.4f, y), "ui/avatar_0", new Vector2(step - 0.2f, step - 0.2f), layer + 1);
            // The default picture is the same sprite the object starts with, so a row without a
            // loaded picture still shows an avatar.
            rows.Avatar[i] = picture.AddBehaviour(new LoadImageFromUrl { DefaultSprite = "ui/avatar_0" });
            rows.Name[i] = SceneKit.Label(scene, $"DailyName_{i}", band, new Vector2(left + 5.6f, y), "", 0.95f, layer + 1, SceneKit.Cream, TextAlignment.Left);
            rows.Score[i] = SceneKit.Label(scene, $"DailyScore_{i}", band, new Vector2(cx + width / 2f - 0.8f, y), "", 0.95f, layer + 1, SceneKit.Cream, TextAlignment.Right);
        }
    }

    /// <summary>
    /// Returned inactive; the caller's behaviour switches it on. The object names are fixed, so
    /// this suits one bar per scene.
    /// </summary>
    public static SceneObject LoadingBar(Scene scene, SceneObject? parent, Vector2 at, int layer)
    {
        var loading = SceneKit.Group(scene, "DailyLoadingBar", parent, active: false);
        loading.Position = at;
        var bar = SceneKit.Sprite(scene, "DailyLoadingBarPicture", loading, at, "ui/loading_bar", new Vector2(14f, 1.3f), layer);
        bar.Add<AnimateLoadingBar>();
        SceneKit.Label(scene, "DailyLoadingText", loading, at, "Loading...", 0.8f, layer + 1, SceneKit.Ink, shadow: false);
        return loading;
    }
}
