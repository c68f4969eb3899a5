using System.Numerics;
using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Scenes;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Where a software renderer draws only what changed, the damage must cover every pixel that would look different
/// (else the window keeps a stale piece) and little more (else a ticking clock costs a whole frame).
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class FrameDamageTests
{
    [Fact]
    public void A_settled_menu_has_nothing_to_redraw()
    {
        var (game, renderer, damage) = Start(SceneNames.MainMenu);

        Step(game, 120);

        Assert.True(Compute(game, renderer, damage).IsEmpty);
    }

    [Fact]
    public void A_ticking_round_clock_redraws_only_around_the_clock()
    {
        var (game, renderer, damage) = Start(SceneNames.GameScene);
        // Past the deal, the clock running.
        Step(game, 120);
        Compute(game, renderer, damage);
        var clock = game.Scene.Renderers.OfType<TextLabel>().Single(l => l.Object.Name == "TimeText");
        var before = BoundsOf(renderer, clock);

        Step(game, 60);
        var area = Compute(game, renderer, damage);

        Assert.True(Covers(area, before) && Covers(area, BoundsOf(renderer, clock)), $"{area} misses the clock");
        Assert.True(area.Area < 0.02 * game.Screen.Width * game.Screen.Height, $"{area} is far more than the clock");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_damages_the_old_and_the_new_place_of_what_changed(string what)
    {
        var (game, renderer, damage) = Start(SceneNames.MainMenu);
        Step(game, 120);
        Compute(game, renderer, damage);
        Renderer changed = what == "text" ? First<TextLabel>(game) : First<SpriteRenderer>(game);
        var before = BoundsOf(renderer, changed);

        Change(game, changed, what);
        var area = Compute(game, renderer, damage);

        Assert.True(Covers(area, before), $"{what}: {area} misses the old place {before}");
        if (changed.IsVisible) Assert.True(Covers(area, BoundsOf(renderer, changed)), $"{what}: {area} misses the new place");
        Assert.NotEqual(new ScreenRect(0, 0, game.Screen.Width, game.Screen.Height), area);
    }

    public static TheoryData<string> Changes => new() { "text", "colour", "move", "swap", "hide", "destroy" };

    private static void Change(GameRuntime game, Renderer r, string what)
    {
        switch (what)
        {
            case "text": ((TextLabel)r).Text += " and more"; break;
            case "colour": r.Color = new Color(0.1f, 0.2f, 0.3f); break;
            case "move": r.Object.Position += new Vector2(0.5f, 0); break;
            case "swap": ((SpriteRenderer)r).Sprite = "cards/joker"; break;
            case "hide": r.Color = new Color(1, 1, 1, 0); break;
            case "destroy": game.Scene.Destroy(r.Object); game.Frame(GameRuntime.StepTime); break;
        }
    }

    [Fact]
    public void A_resized_window_is_redrawn_whole()
    {
        var (game, renderer, damage) = Start(SceneNames.MainMenu);
        Step(game, 120);

        game.Screen.Width += 40;

        Assert.Equal(new ScreenRect(0, 0, game.Screen.Width, game.Screen.Height), Compute(game, renderer, damage));
    }

    [Fact]
    public void A_picture_missing_when_drawn_is_drawn_again_when_nothing_else_changed()
    {
        var (game, renderer, damage) = Start(SceneNames.MainMenu);
        Step(game, 120);
        renderer.Prepare(game);
        var waiting = First<SpriteRenderer>(game);
        var i = renderer.Order.ToList().IndexOf(waiting);

        var area = damage.Compute(renderer.FrameState, renderer.Order, renderer.States, renderer.Bounds,
            new HashSet<Renderer>(ReferenceEqualityComparer.Instance) { waiting }, game.Screen.Width, game.Screen.Height);

        Assert.True(Covers(area, renderer.Bounds[i]), $"{area} misses the picture still to come");
    }

    [Fact]
    public void A_frame_that_changes_most_of_the_window_is_redrawn_whole()
    {
        var (game, renderer, damage) = Start(SceneNames.MainMenu);
        // Small cards all over the window: none of them alone covers much of it.
        var width = game.Camera.VisibleWidth(game.Screen);
        var tiles = new List<SceneObject>();
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var tile = game.Scene.CreateObject("Tile");
                tile.Position = game.Camera.Position + new Vector2((x - 3.5f) * width / 8f, (y - 2f) * game.Camera.VisibleHeight / 5f);
                tile.AddBehaviour(new SpriteRenderer { Sprite = "cards/0/1", Size = new Vector2(2.5f, 3.5f), DrawLayer = 50 });
                tiles.Add(tile);
            }
        }
        Step(game, 120);
        Compute(game, renderer, damage);

        foreach (var tile in tiles) tile.Position += new Vector2(0.05f, 0);
        var area = Compute(game, renderer, damage);

        Assert.Equal(new ScreenRect(0, 0, game.Screen.Width, game.Screen.Height), area);
    }

    private static T First<T>(GameRuntime game) where T : Renderer =>
        game.Scene.Renderers.OfType<T>().First(r => r.IsVisible && (r is not TextLabel l || l.Text.Length > 0)
            && (r is not SpriteRenderer s || (s.Sprite is { Length: > 0 } && s.Size.X * s.Size.Y < 4)));

    /// <summary>A game whose current frame is on screen as far as the damage knows.</summary>
    private static (GameRuntime, SceneRenderer, FrameDamage) Start(string scene)
    {
        var game = HeadlessGame.Create(new SeededRandom(7), new Quiet());
        game.Scenes.LoadNow(scene);
        Step(game, 1);
        var renderer = Renderer();
        var damage = new FrameDamage();
        Compute(game, renderer, damage);
        return (game, renderer, damage);
    }

    /// <summary>The next frame's damage, which is then taken as shown.</summary>
    private static ScreenRect Compute(GameRuntime game, SceneRenderer renderer, FrameDamage damage)
    {
        renderer.Prepare(game);
        var area = damage.Compute(renderer.FrameState, renderer.Order, renderer.States, renderer.Bounds, renderer.Missing, game.Screen.Width, game.Screen.Height);
        damage.Shown(renderer.FrameState);
        return area;
    }

    private static ScreenRect BoundsOf(SceneRenderer renderer, Renderer r)
    {
        var i = renderer.Order.ToList().IndexOf(r);
        Assert.True(i >= 0, $"{r.Object.Name} is not drawn");
        return renderer.Bounds[i];
    }

    /// <summary>Whether outer holds the part of inner inside the window (the damage never reaches past it).</summary>
    private static bool Covers(ScreenRect outer, ScreenRect inner)
    {
        inner = inner.Intersect(new ScreenRect(0, 0, 1280, 720));
        return inner.IsEmpty || (outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom);
    }
}
