/*
 * Loads the game scene at several window shapes and checks that the camera, background, controls
 * and cards fit. Each case steps past the deal first, then compares sizes in world units and
 * finally taps two buttons through the player, so a control that is visible but covered also
 * fails.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class ScreenFitTests
{
    // window width and height in pixels, and the half-height of the view the camera must show
    public static readonly TheoryData<int, int, float> Screens = new()
    {
        { 1280, 720, 15f },
        { 2560, 1440, 15f },
        { 1024, 768, 19.95f },
        { 800, 600, 19.95f },
        { 720, 1280, 47.29f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_view_and_the_table_fit_every_screen_shape(int width, int height, float halfHeight)
    {
        var t = new TestGame(new SeededRandom(5), width, height).Load(GameSceneBuilder.Name);
        t.Player.StepSeconds(1.2f);
        var camera = t.Game.Camera;
        // Wide screens keep a half-height of 15. Narrower ones grow it to hold a half-width of
        // about 26.6: at 4:3, 26.6 / 1.333 = 19.95, and at 9:16, 26.6 / 0.5625 = 47.29.
        Assert.Equal(halfHeight, camera.OrthographicSize, 0.01f);

        var background = t.Object("Background");
        var drawn = background.GetComponent<SpriteRenderer>()!.Size * background.LocalScale;
        Assert.Equal(camera.VisibleWidth(t.Game.Screen), drawn.X, 0.01f);
        Assert.Equal(camera.VisibleHeight, drawn.Y, 0.01f);
        Assert.Equal(camera.Position, background.Position);

        // Every control is on the screen, clear of the side edges, and a click on it reaches it.
        foreach (var name in new[] { "SettingsButton", "UndoButton", "FreezeButton", "DeckSlot" })
        {
            var area = t.Object(name).GetComponent<TapArea>()!;
            // The extra 0.6 applies to the sides only. Two opposite corners are enough to place an
            // upright rectangle inside the view.
            var half = area.Size / 2f + new System.Numerics.Vector2(0.6f, 0);
            Assert.True(t.Game.InView(area.Centre + half) && t.Game.InView(area.Centre - half), $"{name} reaches off the screen");
            Assert.True(t.Game.IsReachable(area.Object), name);
        }
        foreach (var c in t.FindAll<Lanternfall.Game.Board.CardValue>())
        {
            var half = GameSceneLayout.CardSize / 2f;
            Assert.True(t.Game.InView(c.Object.Position + half) && t.Game.InView(c.Object.Position - half), c.Object.Name);
        }
        // Settings comes last, so the panel it opens cannot lie over the undo button.
        Assert.True(t.Player.Tap("UndoButton"));
        Assert.True(t.Player.Tap("SettingsButton"));
        Assert.True(t.Object("SettingsPanel").ActiveSelf);
    }
}
