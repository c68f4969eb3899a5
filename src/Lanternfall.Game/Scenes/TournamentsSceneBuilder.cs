/*
 * Lays out the tournaments screen and hands its changing parts to one TournamentHighscores
 * behaviour, which is created first and has its fields filled as the parts are made. The list side
 * gets only a spawn point and a row template; the rows come into being when the template is
 * spawned. The table side is built in full as ten empty rows, held in arrays by place. Both sides
 * have a hidden loading bar, and Esc taps the same back button as the mouse.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social.Tournaments;

namespace Lanternfall.Game.Scenes;

/// <summary>The tournaments screen: five tournament rows on the left, the chosen one's table on the right, and the way back.</summary>
public static class TournamentsSceneBuilder
{
    public const string Name = SceneNames.Tournaments;
    /// <summary>
    /// The back panels' layer. Row tiles and bands lie at 21, texts and pictures at 22, the join
    /// button at 23 and its caption at 24.
    /// </summary>
    private const int L = 20;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        var screen = scene.CreateObject("TournamentHighscores").AddBehaviour(new TournamentHighscores());

        // The tournaments.
        SceneKit.Sprite(scene, "ListBack", null, new Vector2(-12.6f, 0.4f), "ui/panel", new Vector2(25f, 26f), L);
        // Taken from the list panel's centre and height, and shared so that the trophy and the
        // title stay on one line.
        var titleY = SceneKit.PanelTitleY(0.4f, 26f, 1.6f);
        SceneKit.Sprite(scene, "Trophy", null, new Vector2(-20.4f, titleY), "ui/icon_trophy", new Vector2(2.2f, 2.2f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(-12.6f, titleY), "Tournaments", 1.6f, L + 2, SceneKit.Gold);
        screen.TournamentListSpawnPoint = SceneKit.Group(scene, "TournamentListSpawnPoint");
        // Centred on the list panel: rows 22 wide leave 1.5 free on each side of its 25.
        screen.TournamentListSpawnPoint.Position = new Vector2(-12.6f, 6.6f);
        screen.RowTemplate = RowTemplate();
        screen.TournamentList_loadingBar = Loading(scene, "TournamentListLoadingBar", new Vector2(-12.6f, -10.2f));
        // Shares its place with the list's loading bar; it starts empty, so nothing shows until a
        // text is set.
        screen.MessageText = SceneKit.Label(scene, "TournamentMessage", null, new Vector2(-12.6f, -10.2f), "", 0.8f, L + 4, SceneParts.ErrorRed, wrap: 21f);

        // The chosen tournament's table.
        SceneKit.Sprite(scene, "TableBack", null, new Vector2(12.8f, 1.6f), "ui/panel", new Vector2(24f, 23.6f), L);
        screen.TableTitle = SceneKit.Label(scene, "TableTitle", null, new Vector2(12.8f, SceneKit.PanelTitleY(1.6f, 23.6f, 1.3f)), "Leaderboard", 1.3f, L + 2, SceneKit.Gold);
        // The rows run from y = 7.4 down to -7.9. Bands 1.55 high at a step of 1.7 leave gaps of
        // 0.15. The screen's four arrays must hold at least ten entries.
        for (var i = 0; i < 10; i++)
        {
            var y = 7.4f - 1.7f * i;
            // Even rows are darker than odd ones. The row's texts and picture are children of the
            // band, so they are shown and hidden with it.
            var band = SceneKit.Sprite(scene, $"TRow_{i}", null, new Vector2(12.8f, y), "ui/dim", new Vector2(20.6f, 1.55f), L + 1,
                Color.Black.WithAlpha(i % 2 == 0 ? 0.18f : 0.08f));
            // The band spans x = 2.5 to 23.1; the rank starts 0.7 inside its left edge and the
            // right-aligned score ends 0.7 inside the other.
            screen.Rank_textmesh[i] = SceneKit.Label(scene, $"TRank_{i}", band, new Vector2(3.2f, y), "", 0.9f, L + 2, SceneKit.Gold, TextAlignment.Left);
            var picture = SceneKit.Sprite(scene, $"TAvatar_{i}", band, new Vector2(6.2f, y), "ui/avatar_0", new Vector2(1.4f, 1.4f), L + 2);
            // The array keeps the loader, not the picture's object; its default is the sprite the
            // picture is built with.
            screen.AvatarArray[i] = picture.AddBehaviour(new LoadImageFromUrl { DefaultSprite = "ui/avatar_0" });
            screen.Name_textmesh[i] = SceneKit.Label(scene, $"TName_{i}", band, new Vector2(7.4f, y), "", 0.9f, L + 2, SceneKit.Cream, TextAlignment.Left);
            screen.Score_textmesh[i] = SceneKit.Label(scene, $"TScore_{i}", band, new Vector2(22.4f, y), "", 0.9f, L + 2, SceneKit.Cream, TextAlignment.Right);
        }
        screen.TournamentScore_loadingBar = Loading(scene, "TournamentScoreLoadingBar", new Vector2(12.8f, -9.0f));

        // The button's top at -10.65 stays just below the table panel's lower edge at -10.2.
        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(12.8f, -12.0f), "ui/button_green", new Vector2(11f, 2.7f), L + 2, "Main Menu", 1.1f);
        back.AddBehaviour(new SceneButton { SceneName = MenuSceneBuilder.Name });
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });
        SceneParts.Audio(scene);
    }

    /// <summary>
    /// Returns a hidden group, so one switch on it shows or hides the bar and its text together.
    /// The children are given the same scene position as the group, not an offset from it.
    /// </summary>
    private static SceneObject Loading(Scene scene, string name, Vector2 at)
    {
        var loading = SceneKit.Group(scene, name, active: false);
        loading.Position = at;
        SceneKit.Sprite(scene, name + "Picture", loading, at, "ui/loading_bar", new Vector2(12f, 1.2f), L + 3).Add<AnimateLoadingBar>();
        SceneKit.Label(scene, name + "Text", loading, at, "Loading...", 0.75f, L + 4, SceneKit.Ink, shadow: false);
        return loading;
    }

    /// <summary>One tournament: its name, what the places win, the fee, and its join or claim button.</summary>
    private static Template RowTemplate() => new("TournamentRow", row =>
    {
        var scene = row.Scene;
        var o = row.Position; // the row is built where it is spawned; its parts sit around it
        row.AddBehaviour(new SpriteRenderer { Sprite = "ui/tile", Size = new Vector2(22f, 3.4f), DrawLayer = L + 1 });
        // As large as the tile, so the whole row takes taps and not only the join button.
        row.AddBehaviour(new TapArea { Size = new Vector2(22f, 3.4f) });
        var control = row.AddBehaviour(new TournamentRowControl());
        control.TournamentName_text = SceneKit.Label(scene, "TournamentName", row, o + new Vector2(-10.2f, 0.75f), "", 1f, L + 2, SceneKit.Cream, TextAlignment.Left);
        // What the places win takes the width left of the button, on two lines when it must; the fee sits over the button.
        control.TournamentDetails_text = SceneKit.Label(scene, "TournamentDetails", row, o + new Vector2(-10.2f, -0.55f), "", 0.6f, L + 2, SceneKit.Soft, TextAlignment.Left, wrap: 12.6f);
        SceneKit.Sprite(scene, "FeeCoin", row, o + new Vector2(4.2f, 0.85f), "ui/coin", new Vector2(0.8f, 0.8f), L + 2);
        control.TournamentEntryFee_text = SceneKit.Label(scene, "TournamentFee", row, o + new Vector2(4.8f, 0.85f), "", 0.65f, L + 2, SceneKit.Gold, TextAlignment.Left);
        var join = SceneKit.Button(scene, "JoinButton", row, o + new Vector2(6.9f, -0.75f), "ui/button_gold", new Vector2(7.2f, 1.7f), L + 3);
        // Made apart from the button so that the label can be handed on: the button's control and
        // the row's control both hold this one caption, and a text set by either replaces the
        // other's.
        var caption = SceneKit.Label(scene, "JoinCaption", join, o + new Vector2(6.9f, -0.75f), "", 0.8f, L + 4, SceneKit.Ink, shadow: false);
        join.AddBehaviour(new TournamentRowJoinButtonControl { ButtonDescription_text = caption });
        control.ButtonDescription_text = caption;
        control.JoinButton = join;
    });
}
