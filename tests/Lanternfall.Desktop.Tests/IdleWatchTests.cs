using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The frame loop stops turning and waits for the window's events only when further steps could not change
/// anything: a still menu or a paused round may rest, a running clock or a moving panel never.
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class IdleWatchTests
{
    [Fact]
    public void A_settled_menu_comes_to_rest()
    {
        var (game, renderer) = Start(SceneNames.MainMenu);
        var watch = new IdleWatch();

        var restedAfter = Turns(game, renderer, watch, 600).IndexOf(true);

        Assert.InRange(restedAfter, 0, 599);
    }

    [Fact]
    public void A_running_round_clock_never_lets_the_loop_rest()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        var watch = new IdleWatch();

        var rests = Turns(game, renderer, watch, 600);

        Assert.DoesNotContain(true, rests);
    }

    [Fact]
    public void A_round_paused_by_the_player_comes_to_rest_and_its_clock_stands()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        var watch = new IdleWatch();
        Turns(game, renderer, watch, 120);
        var clock = game.Scene.Renderers.OfType<TextLabel>().Single(l => l.Object.Name == "TimeText");

        Press(game, Key.Escape);
        var rests = Turns(game, renderer, watch, 600);
        var shown = clock.Text;
        Turns(game, renderer, watch, 300);

        Assert.Contains(true, rests);
        Assert.Equal(shown, clock.Text);
    }

    [Fact]
    public void Steps_that_ask_the_time_keep_the_loop_turning_though_nothing_changes_on_screen()
    {
        var watch = new IdleWatch();
        for (var i = 0; i < 100; i++) watch.Observe(1, 7, changed: false, busy: false);
        Assert.True(watch.AtRest);

        // A timer counting down behind a still picture.
        for (var i = 0; i < 100; i++) Assert.False(watch.Observe(1, 8 + i, changed: false, busy: false));
    }

    [Theory]
    [MemberData(nameof(Stirs))]
    public void A_rest_ends_at_once_when(string what, Func<IdleWatch, bool> turn)
    {
        var watch = new IdleWatch();
        for (var i = 0; i < 100; i++) watch.Observe(1, 7, changed: false, busy: false);

        Assert.False(turn(watch), what);
        Assert.False(watch.Observe(1, 7, changed: false, busy: false), $"{what}: rested again on the next turn");
    }

    public static TheoryData<string, Func<IdleWatch, bool>> Stirs => new()
    {
        { "the picture changed", w => w.Observe(1, 7, changed: true, busy: false) },
        { "input or posted work came", w => w.Observe(1, 7, changed: false, busy: true) },
        { "a step asked the time", w => w.Observe(1, 8, changed: false, busy: false) },
    };

    /// <summary>Turns of the loop at one step each, as a 60 Hz display runs them: whether each would rest.</summary>
    private static List<bool> Turns(GameRuntime game, SceneRenderer renderer, IdleWatch watch, int turns)
    {
        var rests = new List<bool>();
        var shown = renderer.Prepare(game);
        for (var i = 0; i < turns; i++)
        {
            game.Frame(GameRuntime.StepTime);
            var now = renderer.Prepare(game);
            rests.Add(watch.Observe(1, game.Time.Reads, now != shown, busy: game.FrameQueue.Count > 0));
            shown = now;
        }
        return rests;
    }
}
