using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The settings panel's table previews cost memory only while the panel shows: no scene asks for them when it loads
/// or keeps them for its hidden panels, opening the panel shows them, and closing it leaves them to nobody.
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class PreviewResidencyTests
{
    private static readonly string[] Previews = ["previews/backgrounds/0", "previews/backgrounds/1"];

    [Fact]
    public void A_round_asks_for_its_previews_only_while_paused_and_lets_them_go_when_it_resumes()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        Step(game, 60);

        // What a scene load reads and keeps: the shown pictures, and every picture of its hidden panels but previews.
        Assert.DoesNotContain(TextureCache.ShownBy(game.Scene), PictureResidency.IsPreview);
        Assert.DoesNotContain(TextureCache.UsedBy(game.Scene), PictureResidency.IsPreview);
        Assert.DoesNotContain(Drawn(game, renderer), PictureResidency.IsPreview);

        Press(game, Key.Escape);
        Step(game, 2);
        Assert.True(game.Scene.Find("SettingsPanel")!.ActiveInHierarchy, "Esc did not pause the round.");
        Assert.Subset(Drawn(game, renderer), Previews.ToHashSet());
        Assert.Null(PictureResidency.Unshown(Previews, renderer.Order));

        Press(game, Key.Escape);
        Step(game, 2);
        Assert.False(game.Scene.Find("SettingsPanel")!.ActiveInHierarchy, "Esc did not resume the round.");
        Assert.DoesNotContain(Drawn(game, renderer), PictureResidency.IsPreview);
        Assert.Equal(Previews, PictureResidency.Unshown(Previews, renderer.Order)!.Order());
    }

    [Fact]
    public void A_first_start_makes_every_picture_of_the_pause_panel_in_the_background_so_a_first_pause_only_reads_them()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        Step(game, 60);
        Press(game, Key.Escape);
        Step(game, 2);
        Assert.True(game.Scene.Find("SettingsPanel")!.ActiveInHierarchy, "Esc did not pause the round.");

        var made = PicturePlan.LaterScreens(new MemorySettingsStore()).ToHashSet();
        Assert.Subset(made, Drawn(game, renderer));
    }

    [Theory]
    [InlineData("backgrounds/0", true)]
    [InlineData("backgrounds/1", true)]
    [InlineData("cards/0/38", true)]
    [InlineData("ui/avatar_2", true)]
    [InlineData("previews/backgrounds/1", false)]
    public void Only_previews_are_left_out_of_what_a_scene_keeps(string key, bool kept) =>
        Assert.Equal(kept, PictureResidency.KeptByScene(key));

    [Fact]
    public void A_picture_still_shown_is_never_let_go()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        Step(game, 60);
        Press(game, Key.Escape);
        Step(game, 2);
        renderer.Prepare(game);

        // The round's own table is drawn by the board under the panel; the preview of it by the panel.
        Assert.Null(PictureResidency.Unshown(["backgrounds/0", "cards/0/38", .. Previews], renderer.Order));
    }

    private static HashSet<string> Drawn(GameRuntime game, SceneRenderer renderer)
    {
        renderer.Prepare(game);
        return renderer.Order.OfType<SpriteRenderer>().Select(s => s.Sprite).OfType<string>().ToHashSet();
    }
}
