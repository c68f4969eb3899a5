using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The frame loop draws only when the renderer's signature changes: it must stay put on a still screen, so idle
/// costs nothing, and move whenever something drawn moves or changes, so nothing on screen goes stale.
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class DrawOnChangeTests
{
    [Fact]
    public void A_settled_menu_asks_for_no_frames()
    {
        var (game, renderer) = Start(SceneNames.MainMenu);
        Step(game, 600);

        var signatures = Signatures(game, renderer, 300);

        Assert.Single(signatures.Distinct());
    }

    [Fact]
    public void A_running_round_clock_asks_for_a_frame_each_second_and_few_more()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        Step(game, 120);

        var signatures = Signatures(game, renderer, 360);
        var changes = signatures.Zip(signatures.Skip(1)).Count(p => p.First != p.Second);

        // Six seconds of clock: at least one change a second, far fewer than one a step.
        Assert.InRange(changes, 5, 60);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_is_drawn_changes_the_signature(string what, Action<GameRuntime> change)
    {
        var (game, renderer) = Start(SceneNames.MainMenu);
        Step(game, 600);
        var before = renderer.Prepare(game);

        change(game);

        Assert.True(before != renderer.Prepare(game), what);
    }

    [Fact]
    public void A_downloaded_picture_arriving_asks_for_a_frame()
    {
        var (game, renderer) = Start(SceneNames.MainMenu);
        Step(game, 600);
        var photo = First<SpriteRenderer>(game);
        photo.Sprite = PictureStore.Prefix + "friend-7";
        var waiting = renderer.Prepare(game);

        game.Pictures.Set(photo.Sprite, new Picture(1, 1, [255, 255, 255, 255]));

        Assert.NotEqual(waiting, renderer.Prepare(game));
    }

    public static TheoryData<string, Action<GameRuntime>> Changes => new()
    {
        { "a label's text", g => First<TextLabel>(g).Text += "!" },
        { "a label's colour", g => First<TextLabel>(g).Color = new Color(0.1f, 0.2f, 0.3f) },
        { "a picture moving", g => First<SpriteRenderer>(g).Object.Position += new System.Numerics.Vector2(0.01f, 0) },
        { "a picture swapped", g => First<SpriteRenderer>(g).Sprite = "cards/joker" },
        { "a picture hidden", g => First<SpriteRenderer>(g).Color = new Color(1, 1, 1, 0) },
        { "the window resized", g => g.Screen.Width += 1 },
    };

    private static T First<T>(GameRuntime game) where T : Renderer =>
        game.Scene.Renderers.OfType<T>().First(r => r.IsVisible && (r is not TextLabel l || l.Text.Length > 0));

    private static List<int> Signatures(GameRuntime game, SceneRenderer renderer, int steps)
    {
        var all = new List<int>();
        for (var i = 0; i < steps; i++)
        {
            game.Frame(GameRuntime.StepTime);
            all.Add(renderer.Prepare(game));
        }
        return all;
    }
}
