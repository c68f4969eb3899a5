/*
 * Checks that GameRuntime.Advance turns display frames of any length into steps of StepTime,
 * carrying what is left over to the next call. A Clock behaviour counts the steps and adds up
 * their time, while other tests watch when a key press and the BeforeStep callback reach a step.
 */
namespace Lanternfall.Engine.Tests;

public class FixedStepTests
{
    private sealed class Clock : Behaviour
    {
        public int Updates;
        public float Seconds;
        public override void Update()
        {
            Updates++;
            Seconds += Time.DeltaTime;
        }
    }

    private static (GameRuntime, Clock) Runtime()
    {
        var game = TestRuntime.Make();
        var clock = game.Scene.CreateObject("Clock").AddBehaviour(new Clock());
        return (game, clock);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_rules_step_sixty_times_a_second_at_any_display_rate(int displayHz)
    {
        var (game, clock) = Runtime();

        for (var i = 0; i < displayHz * 10; i++) game.Advance(1f / displayHz);

        // Ten seconds of display frames are six hundred steps, give or take the one still being made up.
        Assert.InRange(clock.Updates, 599, 600);
        // Each step must report StepTime as its delta, not the display frame's length, or the sum
        // would drift from the count.
        Assert.Equal(clock.Updates * GameRuntime.StepTime, clock.Seconds, 3);
    }

    [Fact]
    public void A_key_pressed_between_steps_waits_for_the_next_step()
    {
        var (game, _) = Runtime();
        var seen = 0;
        game.Scene.CreateObject("Reader").AddBehaviour(new KeyReader(() => seen++));

        game.Input.Press(Key.Space);
        // Two frames make 1/72 s, short of a 1/60 s step; the third makes 1/48 s and lets one run.
        game.Advance(1f / 144);
        game.Advance(1f / 144);
        Assert.Equal(0, seen);
        game.Advance(1f / 144);

        Assert.Equal(1, seen);
        // This runs further steps, and none of them may see the same press again.
        game.Advance(1f / 30);
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Input_for_a_step_is_given_just_before_it_runs()
    {
        var (game, clock) = Runtime();
        var before = new List<int>();
        game.BeforeStep = () => before.Add(clock.Updates);

        // 1/30 s holds two steps, so the callback sees zero updates, then one.
        game.Advance(1f / 30);

        Assert.Equal([0, 1], before);
    }

    private sealed class KeyReader(Action seen) : Behaviour
    {
        public override void Update()
        {
            if (Game.Input.WasPressed(Key.Space)) seen();
        }
    }
}
