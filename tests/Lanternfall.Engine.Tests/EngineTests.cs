/*
 * Drives a GameRuntime by hand, without a window, to pin down what a frame does with posted work,
 * starting behaviours, scene loads, taps and typed text. Runtime builds a new game on silent and
 * in-memory services for each test that needs one, so tests share no state. A test sets up
 * objects, calls Frame to let the engine act, then reads the result from the scene or from the
 * small recorders Counter and ListLog. The camera test needs no game and checks the mapping
 * arithmetic alone.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests;

public class EngineTests
{
    private sealed class ListLog : ILog
    {
        public readonly List<string> Lines = new();
        public void Log(string line) => Lines.Add(line);
    }

    private sealed class Counter : Behaviour
    {
        public int Starts, Updates, Taps;
        public override void Start() => Starts++;
        public override void Update() => Updates++;
        public override void OnTap() => Taps++;
    }

    /// <summary>
    /// The fixed seed keeps runs repeatable; a test passes its own log only when it reads the lines
    /// afterwards.
    /// </summary>
    private static GameRuntime Runtime(ListLog? log = null) => new(new PlatformServices
    {
        Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = log ?? new ListLog(),
    });

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_and_a_fault_is_logged()
    {
        var log = new ListLog();
        var game = Runtime(log);
        var seen = new List<string>();
        var worker = new Thread(() =>
        {
            game.FrameQueue.Post(() => seen.Add("reply"));
            game.FrameQueue.Post(() => throw new InvalidOperationException("boom"));
        });
        worker.Start();
        // Joining first means both posts have been made, so the empty list shows that posting does
        // not run the work, not that the thread was slow.
        worker.Join();
        Assert.Empty(seen);

        game.Frame(1f / 60);
        Assert.Equal(new[] { "reply" }, seen);
        // The throwing action must neither escape Frame nor be logged twice.
        Assert.Single(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_reaches_the_topmost_enabled_area_and_never_a_hidden_or_disabled_one()
    {
        var game = Runtime();
        SceneObject Make(string name, int layer)
        {
            var o = game.Scene.CreateObject(name);
            o.AddBehaviour(new SpriteRenderer { DrawLayer = layer });
            o.AddBehaviour(new TapArea { Size = new Vector2(2, 2) });
            o.Add<Counter>();
            return o;
        }
        // All three overlap at the origin. The higher layer beats the lower, and on the tie at
        // layer 5 the object made last wins.
        var low = Make("low", 1);
        var high = Make("high", 5);
        var later = Make("later", 5);
        game.Frame(0.016f);

        Assert.Same(later, game.TapAt(Vector2.Zero));
        later.SetActive(false);
        Assert.Same(high, game.TapAt(Vector2.Zero));
        high.GetComponent<TapArea>()!.Enabled = false;
        // An area of size 2 reaches 1 unit each way from its centre, so 0.9 hits and 1.2 misses.
        Assert.Same(low, game.TapAt(new Vector2(0.9f, -0.9f)));
        Assert.Null(game.TapAt(new Vector2(1.2f, 0)));
        // Tapping the object directly is refused too while its area is disabled, which is why its
        // count stays at 1.
        Assert.False(game.Tap(high));
        Assert.Equal((1, 1, 1), (low.GetComponent<Counter>()!.Taps, high.GetComponent<Counter>()!.Taps, later.GetComponent<Counter>()!.Taps));
    }

    [Fact]
    public void Objects_made_while_starting_start_in_the_same_frame_and_a_load_keeps_only_persistent_roots()
    {
        var game = Runtime();
        Counter? child = null;
        game.Scenes.Register("A", scene =>
        {
            // The child is created inside the maker's Start, when the frame is already under way,
            // yet must get one Start and one Update in that same frame.
            var maker = scene.CreateObject("maker");
            maker.AddBehaviour(new Spawner(() => child = scene.CreateObject("made").Add<Counter>()));
        });
        game.Scenes.Register("B", _ => { });
        game.Scenes.LoadNow("A");
        game.Frame(0.016f);
        Assert.Equal((1, 1), (child!.Starts, child.Updates));

        var keep = game.Scene.CreateObject("keep");
        keep.DontDestroyOnLoad = true;
        // Only the root carries the flag: this child survives through its parent, while "made", a
        // root without the flag, is destroyed.
        var keptChild = game.Scene.CreateObject("keptChild", keep);
        game.Scenes.Load("B");
        game.Frame(0.016f);
        Assert.Equal(new[] { "keep", "keptChild" }, game.Scene.Objects.Select(o => o.Name));
        Assert.False(keptChild.IsDestroyed);
        Assert.True(child.Object.IsDestroyed);
    }

    private sealed class Spawner(Action spawn) : Behaviour
    {
        public override void Start() => spawn();
    }

    [Fact]
    public void A_text_field_takes_typing_paste_and_backspace_and_masks_a_password()
    {
        var game = Runtime();
        var field = game.Scene.CreateObject("field");
        var label = field.AddBehaviour(new TextLabel());
        field.AddBehaviour(new TapArea());
        var input = field.AddBehaviour(new TextInput { MaxLength = 8, PasswordMask = '•' });
        game.Frame(0.016f);

        game.Input.Type('x');
        // Typing goes nowhere until a tap gives the field focus.
        Assert.Equal("", input.Text);
        game.TapAt(Vector2.Zero);
        Assert.True(input.Focused);
        // The tab is dropped, leaving "abc"; Backspace makes it "ab", and the paste stops at the
        // line break, giving "abdefgh". Only the "i" of the next paste fits within the 8
        // characters.
        foreach (var c in "ab\tc") game.Input.Type(c);
        game.Input.Press(Key.Backspace);
        game.Input.Paste("defgh\nsecret");
        Assert.Equal("abdefgh", input.Text);
        game.Input.Paste("ijk");
        Assert.Equal("abdefghi", input.Text);
        game.Frame(0.016f);
        // Compared as a prefix, so the label may show something after the eight mask characters.
        Assert.StartsWith("••••••••", label.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("abd", label.Text, StringComparison.Ordinal);

        game.TapAt(new Vector2(50, 50));
        Assert.False(input.Focused);
        game.Input.Type('z');
        Assert.Equal("abdefghi", input.Text);
    }

    [Fact]
    public void World_positions_follow_the_parent_and_setting_one_keeps_the_parent()
    {
        var game = Runtime();
        var parent = game.Scene.CreateObject("parent");
        parent.Position = new Vector2(10, 5);
        parent.LocalScale = new Vector2(2, 2);
        var child = game.Scene.CreateObject("child", parent);
        child.LocalPosition = new Vector2(1, 1);
        // The parent's scale applies before its position: 10 + 1 × 2 = 12 and 5 + 1 × 2 = 7.
        // Setting the world position inverts this: (0 − 10) / 2 = −5 and (0 − 5) / 2 = −2.5.
        Assert.Equal(new Vector2(12, 7), child.Position);
        child.Position = new Vector2(0, 0);
        Assert.Same(parent, child.Parent);
        Assert.Equal(new Vector2(-5, -2.5f), child.LocalPosition);
    }

    /// <summary>
    /// The screen's height spans 30 world units in both sizes, with the origin at the centre and y
    /// pointing up. At 720 pixels that is 24 per unit, so the left edge is −640 / 24 = −26.6667; at
    /// 768 it is 25.6, so the right edge is 512 / 25.6 = 20.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 0, 0)]
    [InlineData(1280, 720, 0, 0, -26.6667f, 15)]
    [InlineData(1024, 768, 1024, 768, 20, -15)]
    public void The_camera_maps_pixels_to_world_units(int w, int h, float px, float py, float x, float y)
    {
        var camera = new Camera();
        var screen = new Screen { Width = w, Height = h };
        var world = camera.ScreenToWorld(new Vector2(px, py), screen);
        // Three decimals, because the expected −26.6667 is itself rounded.
        Assert.Equal(x, world.X, 3);
        Assert.Equal(y, world.Y, 3);
        Assert.Equal(new Vector2(px, py), camera.WorldToScreen(world, screen));
    }
}
