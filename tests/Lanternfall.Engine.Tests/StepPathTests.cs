/*
 * Checks which behaviours a step starts and updates as objects are switched, put to sleep, moved,
 * added or destroyed, and how many steps Rest may carry without running them. The tests drive
 * GameRuntime one StepTime at a time and compare counters kept by small behaviours. Creation order
 * matters throughout, because a behaviour is updated in the order it was put in the scene, so a
 * change made by an early one can still affect a later one in the same step.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests;

/// <summary>What a step runs, when the live list and the start pass are kept between steps rather than rebuilt.</summary>
public class StepPathTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Starts;
        public override void Start() => Starts++;
        public override void Update() => Updates++;
    }

    /// <summary>On its nth Update switches other objects on or off.</summary>
    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Counted from one, since the counter is raised before it is compared: At = 3 acts in the
        /// third Update and in no other.
        /// </summary>
        public int At;
        public SceneObject? TurnOn;
        public SceneObject? TurnOff;
        public Counter? Disable;
        public SceneObject? End;
        private int _updates;

        public override void Update()
        {
            if (++_updates != At) return;
            TurnOn?.SetActive(true);
            TurnOff?.SetActive(false);
            if (Disable != null) Disable.Enabled = false;
            // End is left null where a test ends nothing, so this relies on Destroy accepting
            // null.
            Scene.Destroy(End);
        }
    }

    [Fact]
    public void What_an_update_switches_on_or_off_counts_for_the_rest_of_that_same_step()
    {
        var game = TestRuntime.Make();
        // Made first so that it is updated before the three it acts on; made last, its changes
        // would show only in the following step.
        var switcher = game.Scene.CreateObject("Switcher").AddBehaviour(new Switcher { At = 3 });
        var sleeperObject = game.Scene.CreateObject("Sleeper");
        var sleeper = sleeperObject.AddBehaviour(new Counter());
        var stopped = game.Scene.CreateObject("Stopped").AddBehaviour(new Counter());
        var disabled = game.Scene.CreateObject("Disabled").AddBehaviour(new Counter());
        game.Frame(GameRuntime.StepTime);
        sleeperObject.SetActive(false);
        switcher.TurnOn = sleeperObject;
        switcher.TurnOff = stopped.Object;
        switcher.Disable = disabled;

        // Sleeper has one update from step 1 and misses step 2, while Stopped and Disabled run in
        // both. After step 3 all three stand at two: Sleeper gains its second there, and the other
        // two gain nothing.
        game.Frame(GameRuntime.StepTime);
        game.Frame(GameRuntime.StepTime);

        // Step 3: the switcher runs first, so the woken one runs in it and the two it stopped do not.
        Assert.Equal(2, sleeper.Updates);
        Assert.Equal(2, stopped.Updates);
        Assert.Equal(2, disabled.Updates);
        game.Frame(GameRuntime.StepTime);
        Assert.Equal(3, sleeper.Updates);
        Assert.Equal(2, stopped.Updates);
        Assert.Equal(2, disabled.Updates);
    }

    [Fact]
    public void What_an_update_only_switches_off_or_ends_stops_in_that_same_step()
    {
        var game = TestRuntime.Make();
        var switcher = game.Scene.CreateObject("Switcher").AddBehaviour(new Switcher { At = 2 });
        var stopped = game.Scene.CreateObject("Stopped").AddBehaviour(new Counter());
        var disabled = game.Scene.CreateObject("Disabled").AddBehaviour(new Counter());
        var ended = game.Scene.CreateObject("Ended").AddBehaviour(new Counter());
        var going = game.Scene.CreateObject("Going").AddBehaviour(new Counter());
        switcher.TurnOff = stopped.Object;
        switcher.Disable = disabled;
        switcher.End = ended.Object;
        game.Frame(GameRuntime.StepTime);

        // Step 2: nothing comes on, so the step goes on down its list, and what went off in it runs no more.
        game.Frame(GameRuntime.StepTime);

        // The three that were stopped ran in step 1 only. Going stands behind them in the list and
        // has both steps, which shows that the step was not cut short.
        Assert.Equal(1, stopped.Updates);
        Assert.Equal(1, disabled.Updates);
        Assert.Equal(1, ended.Updates);
        Assert.Equal(2, going.Updates);
    }

    /// <summary>Does nothing until it is given work; then counts its steps until the work is done.</summary>
    private sealed class Sleeper : Behaviour
    {
        private int _work;
        public int Updates;

        public int Work
        {
            get => _work;
            set
            {
                _work = value;
                // Only a positive amount wakes it; setting zero leaves a sleeping one asleep.
                if (value > 0) Wake();
            }
        }

        /// <summary>
        /// Falling asleep takes an update of its own: with Work = 2 the updates go 2 to 1, 1 to 0,
        /// then Sleep, three in all.
        /// </summary>
        public override void Update()
        {
            Updates++;
            if (_work > 0) _work--;
            else Sleep();
        }

        /// <summary>
        /// Zero refuses any rest while work is left, because Update would change _work in those
        /// steps and there is no Rest override to do it instead.
        /// </summary>
        public override int StepsAtRest(int most, float deltaTime) => _work > 0 ? 0 : most;
    }

    private sealed class Waker : Behaviour
    {
        public Sleeper? Wakes;
        public int At;
        private int _updates;

        public override void Update()
        {
            if (++_updates == At && Wakes != null) Wakes.Work = 2;
        }

        /// <summary>
        /// Refuses rest when the next Update is the one that hands out work: with At = 5, that is
        /// after four updates.
        /// </summary>
        public override int StepsAtRest(int most, float deltaTime) => _updates + 1 == At ? 0 : most;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sleeping_behaviour_is_left_out_of_the_steps_until_woken_and_then_runs_where_a_live_one_would(bool wakerFirst)
    {
        var game = TestRuntime.Make();
        Waker? waker = wakerFirst ? game.Scene.CreateObject("Waker").AddBehaviour(new Waker { At = 5 }) : null;
        var sleeper = game.Scene.CreateObject("Sleeper").AddBehaviour(new Sleeper());
        // Creates the waker only if it was not made above, which places it behind the sleeper in
        // the stepping order.
        waker ??= game.Scene.CreateObject("Waker").AddBehaviour(new Waker { At = 5 });
        waker.Wakes = sleeper;

        for (var i = 0; i < 4; i++) game.Frame(GameRuntime.StepTime);
        // Its first step found nothing to do: asleep since.
        Assert.Equal(1, sleeper.Updates);

        game.Frame(GameRuntime.StepTime);
        // Woken in step 5 by one stepped before it, it runs in that very step; by one after it, from the next.
        Assert.Equal(wakerFirst ? 2 : 1, sleeper.Updates);
        // Two units of work cost three updates, in steps 5 to 7 or 6 to 8 depending on the order.
        // Added to the very first update that makes 4 either way, and five more steps leave room
        // for both.
        for (var i = 0; i < 5; i++) game.Frame(GameRuntime.StepTime);
        Assert.Equal(4, sleeper.Updates);
        Assert.Equal(0, sleeper.Work);
        // Asleep again, it holds no rest back.
        Assert.True(game.Rest(10) >= 2);
    }

    [Fact]
    public void A_behaviour_that_was_never_live_starts_when_its_object_comes_on_however_late()
    {
        var game = TestRuntime.Make();
        var panel = game.Scene.CreateObject("Panel");
        panel.SetActive(false);
        // The behaviour is itself enabled; only its parent keeps it from being live, so switching
        // the panel on is the one thing that can start it.
        var inside = game.Scene.CreateObject("Inside", panel).AddBehaviour(new Counter());
        for (var i = 0; i < 5; i++)
        {
            // New behaviours come and go while the panel is off: it stays unstarted.
            var passing = game.Scene.CreateObject("Passing").AddBehaviour(new Counter());
            game.Frame(GameRuntime.StepTime);
            game.Scene.Destroy(passing.Object);
        }
        Assert.Equal(0, inside.Starts);

        panel.SetActive(true);
        // A single step must both start it and update it.
        game.Frame(GameRuntime.StepTime);

        Assert.Equal(1, inside.Starts);
        Assert.Equal(1, inside.Updates);
    }

    /// <summary>The ways a behaviour that has never run comes on after the start pass last found it asleep.</summary>
    public static readonly TheoryData<string> WaysToComeOn = new() { "enabled", "moved under a live parent", "made after a sleeper before it ended" };

    [Theory]
    [MemberData(nameof(WaysToComeOn))]
    public void A_sleeping_behaviour_starts_in_the_step_after_it_comes_on_however_that_happens(string way)
    {
        var game = TestRuntime.Make();
        var off = game.Scene.CreateObject("Off");
        off.SetActive(false);
        var earlier = game.Scene.CreateObject("Earlier", off).AddBehaviour(new Counter());
        // For "enabled" the target sits on a live object and is held back by its own flag. For the
        // other two ways it is enabled but sits under the inactive parent.
        var target = way == "enabled" ? game.Scene.CreateObject("Target").AddBehaviour(new Counter { Enabled = false })
            : game.Scene.CreateObject("Target", off).AddBehaviour(new Counter());
        // Stands behind the target and stays under the inactive parent, so it shows whether waking
        // one sleeper wrongly starts another.
        var before = game.Scene.CreateObject("Before", off).AddBehaviour(new Counter());
        // Steps and objects that come and go: the pass learns that all three sleep.
        for (var i = 0; i < 3; i++)
        {
            // A new live behaviour in each round gives the start pass something to start while the
            // three sleepers wait.
            game.Scene.CreateObject("Passing", game.Scene.CreateObject("Holder")).AddBehaviour(new Counter());
            game.Frame(GameRuntime.StepTime);
        }
        Assert.Equal(0, target.Starts);

        Counter? late = null;
        switch (way)
        {
            case "enabled":
                target.Enabled = true;
                break;
            case "moved under a live parent":
                // Neither the target's own flag nor its object's is touched; only the parent above
                // it changes.
                target.Object.SetParent(game.Scene.CreateObject("Live"));
                break;
            default:
                // The sleeper in front leaves; what comes next must still be found.
                game.Scene.Destroy(earlier.Object);
                // This step lets the destroyed sleeper leave before Late is added, so Late arrives
                // in a list whose front has moved up by one.
                game.Frame(GameRuntime.StepTime);
                late = game.Scene.CreateObject("Late").AddBehaviour(new Counter());
                break;
        }
        game.Frame(GameRuntime.StepTime);

        // In the last way the target stays asleep and Late is the one that has to start.
        var woken = late ?? target;
        Assert.Equal(1, woken.Starts);
        Assert.Equal(1, woken.Updates);
        Assert.Equal(0, before.Starts);
    }

    [Fact]
    public void Removed_objects_leave_every_list_and_the_rest_keep_their_order()
    {
        var game = TestRuntime.Make();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var o = game.Scene.CreateObject($"O{i}");
            // Objects stand three units apart, so a hit at x = 15 can only be O5 and one at x = 18
            // only O6.
            o.Position = new Vector2(i * 3, 0);
            o.AddBehaviour(new Counter());
            o.AddBehaviour(new TapArea());
            o.AddBehaviour(new SpriteRenderer());
            objects.Add(o);
        }
        game.Frame(GameRuntime.StepTime);
        // One near the start, one in the middle, the last, and a parent with its child.
        var child = game.Scene.CreateObject("Child", objects[5]);
        child.AddBehaviour(new Counter());
        // O5 takes its child along, so four objects go although three are named. Nine of the
        // twelve remain with three behaviours each, 27 in all, and the child's Counter must not be
        // among them.
        foreach (var i in new[] { 1, 5, 11 }) game.Scene.Destroy(objects[i]);

        game.Frame(GameRuntime.StepTime);

        var left = new[] { 0, 2, 3, 4, 6, 7, 8, 9, 10 };
        Assert.Equal(left.Select(i => $"O{i}"), game.Scene.Objects.Select(o => o.Name));
        Assert.Equal(left.Length * 3, game.Scene.Behaviours.Count);
        Assert.Equal(left.Select(i => $"O{i}"), game.Scene.TapAreas.Select(t => t.Object.Name));
        Assert.Equal(left.Select(i => $"O{i}"), game.Scene.Renderers.Select(r => r.Object.Name));
        // O5 stood here and must no longer answer, while its neighbour O6 must still be found
        // after the lists have closed up.
        Assert.Null(game.Scene.HitTest(new Vector2(15, 0)));
        Assert.Equal(objects[6], game.Scene.HitTest(new Vector2(18, 0))?.Object);
    }

    private sealed class Timer : Behaviour
    {
        public float Left = 2f;
        public bool Rang;
        public bool Busy;

        public override void Update()
        {
            if (Rang) return;
            Left -= Time.DeltaTime;
            if (Left <= 0) Rang = true;
        }

        /// <summary>
        /// While counting, it offers only as many steps as keep Left above zero, so the one that
        /// rings is left to Update. Once it has rung, nothing changes any more and any number may
        /// pass.
        /// </summary>
        public override int StepsAtRest(int most, float deltaTime) => Busy ? 0 : Rang ? most : Resting.StepsAbove(Left, deltaTime, most);

        /// <summary>
        /// Stands in for the Update calls that a rest leaves out. The result must match that many
        /// single subtractions to the last bit, since the test below compares Left without a
        /// tolerance.
        /// </summary>
        public override void Rest(int steps, float deltaTime)
        {
            if (!Rang) Left = Resting.CountDown(Left, deltaTime, steps);
        }
    }

    [Fact]
    public void Resting_runs_the_steps_a_timer_only_counts_in_and_stops_short_of_the_one_where_it_rings()
    {
        var stepped = TestRuntime.Make();
        var steppedTimer = stepped.Scene.CreateObject("Timer").AddBehaviour(new Timer());
        var rested = TestRuntime.Make();
        var restedTimer = rested.Scene.CreateObject("Timer").AddBehaviour(new Timer());
        // Both runtimes take one ordinary step first, so the timers are started and equal before
        // one rests and the other is stepped.
        stepped.Frame(GameRuntime.StepTime);
        rested.Frame(GameRuntime.StepTime);

        var carried = rested.Rest(10_000);
        for (var i = 0; i < carried; i++) stepped.Frame(GameRuntime.StepTime);

        // Two seconds are about 120 steps and one has run, so some 118 can pass before the ringing
        // one. The range leaves room for rounding in the repeated subtraction.
        Assert.InRange(carried, 100, 119);
        Assert.False(restedTimer.Rang);
        Assert.Equal(steppedTimer.Left, restedTimer.Left);
        // The clock must also stand where stepping would have put it, in both frame count and
        // time.
        Assert.Equal(stepped.Time.FrameCount, rested.Time.FrameCount);
        Assert.Equal(stepped.Time.TimeSinceStart, rested.Time.TimeSinceStart);
        // The ringing step is a step of its own.
        Assert.Equal(0, rested.Rest(10_000));
        rested.Frame(GameRuntime.StepTime);
        stepped.Frame(GameRuntime.StepTime);
        Assert.True(restedTimer.Rang);
        Assert.True(steppedTimer.Rang);
    }

    [Fact]
    public void Nothing_rests_while_one_live_behaviour_cannot_or_a_key_is_down()
    {
        var game = TestRuntime.Make();
        var timer = game.Scene.CreateObject("Timer").AddBehaviour(new Timer());
        var other = game.Scene.CreateObject("Other").AddBehaviour(new Counter());
        game.Frame(GameRuntime.StepTime);

        // Counter does not override StepsAtRest, and one such live behaviour is enough to hold the
        // whole runtime back, though the timer could rest.
        Assert.Equal(0, game.Rest(100));
        // An inactive object no longer has a say, so from here on only the key and the timer can
        // prevent a rest.
        other.Object.SetActive(false);
        game.Input.Press(Key.Space);
        Assert.Equal(0, game.Rest(100));
        game.Frame(GameRuntime.StepTime);
        timer.Busy = true;
        Assert.Equal(0, game.Rest(100));
        timer.Busy = false;
        for (var i = 0; i < 8; i++) game.Frame(GameRuntime.StepTime);

        // Rests that returned 0 moved nothing, so the timer has counted ten steps of about 120.
        // Some 110 remain, and the 100 asked for fit in full.
        Assert.Equal(100, game.Rest(100));
    }

    /// <summary>
    /// The attribute ties its updates to the runtime's Draws flag: three frames give three updates
    /// with it on and none with it off.
    /// </summary>
    [DrawingOnly]
    private sealed class Sparkle : Behaviour
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    public static readonly TheoryData<bool, bool> Kinds = new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_behaviour_is_stepped_by_its_own_kind_however_it_was_put_on_and_one_that_only_draws_only_where_it_is_seen(bool draws, bool byBaseType)
    {
        var game = TestRuntime.Make();
        game.Draws = draws;
        var o = game.Scene.CreateObject("O");
        // Both variables are typed as Behaviour, so passing them as they are gives AddBehaviour
        // only the base type, while the casts below give it the exact one. The counts must agree,
        // so the kind has to come from the object itself.
        Behaviour counter = new Counter(), sparkle = new Sparkle();
        if (byBaseType)
        {
            o.AddBehaviour(counter);
            o.AddBehaviour(sparkle);
        }
        else
        {
            o.AddBehaviour((Counter)counter);
            o.AddBehaviour((Sparkle)sparkle);
        }

        for (var i = 0; i < 3; i++) game.Frame(GameRuntime.StepTime);

        // Counter has no such attribute and runs in all three steps whatever Draws says.
        Assert.Equal(3, ((Counter)counter).Updates);
        Assert.Equal(draws ? 3 : 0, ((Sparkle)sparkle).Updates);
    }
}
