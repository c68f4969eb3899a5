using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The running game: one frame drains the frame queue, starts new behaviours, updates every live behaviour
/// in creation order, removes what was destroyed and loads a pending scene. The host draws afterwards.
/// </summary>
public sealed class GameRuntime
{
    /// <param name="frameQueue">The queue platform clients made before the runtime post to; a new one when null.</param>
    public GameRuntime(PlatformServices services, FrameQueue? frameQueue = null)
    {
        Services = services;
        FrameQueue = frameQueue ?? new FrameQueue();
        Scene = new Scene(this);
        Scenes = new SceneManager(this);
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public SceneManager Scenes { get; }
    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public FrameQueue FrameQueue { get; }
    /// <summary>Pictures made at run time (downloads), drawn by key like the host's own.</summary>
    public PictureStore Pictures { get; } = new();
    public Camera Camera { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>
    /// Whether anyone sees this game. Off for a replay that only counts (set before the scene is built): behaviours
    /// marked <see cref="DrawingOnlyAttribute"/> then never run, and nothing the rules read changes by that.
    /// </summary>
    public bool Draws = true;

    /// <summary>The rules' step: every frame of the game is this long, whatever the display's rate.</summary>
    public const float StepTime = 1f / 60f;

    private double _unstepped;

    /// <summary>Runs before each step, outside it: where a replay puts the recorded input of that step.</summary>
    public Action? BeforeStep;

    /// <summary>Told of every delivered tap; <see cref="InStep"/> says whether a behaviour made it during a step.</summary>
    public Action<SceneObject>? Tapped;

    /// <summary>True while a step runs: taps and keys then come from behaviours, not from the player.</summary>
    public bool InStep { get; private set; }

    /// <summary>
    /// Lets real time pass: runs as many whole steps as it covers and keeps the rest for later, so the rules run at
    /// 60 Hz on a 30 Hz or a 144 Hz display alike. Returns the steps run; the host draws the latest one.
    /// </summary>
    public int Advance(float realSeconds)
    {
        _unstepped += Math.Max(0f, realSeconds);
        var steps = 0;
        // A hair of slack so that float frame times of exactly one step do not drift into an extra wait.
        while (_unstepped >= StepTime - 1e-7)
        {
            _unstepped -= StepTime;
            Frame(StepTime);
            steps++;
        }
        if (_unstepped < 0) _unstepped = 0;
        return steps;
    }

    public void Frame(float deltaTime)
    {
        BeforeStep?.Invoke();
        InStep = true;
        Time.Advance(deltaTime);
        FrameQueue.Drain(Services.Log);
        Scene.StartPending();
        Scene.UpdateAll();
        Scene.FlushDestroyed();
        Scenes.ApplyPending();
        // Objects of a freshly loaded scene start before it is first drawn.
        Scene.StartPending();
        Input.EndFrame();
        InStep = false;
    }

    /// <summary>Steps run by <see cref="Rest"/> rather than one by one.</summary>
    public long StepsRested { get; private set; }

    /// <summary>
    /// Runs up to <paramref name="most"/> steps at once while every live behaviour is at rest (see <see cref="Behaviour.StepsAtRest"/>):
    /// the same state as stepping them one by one, for a caller that gives no input in those steps and calls nothing
    /// before them (a replay between two recorded inputs). Returns the steps run; 0 when the next one must be stepped.
    /// </summary>
    public int Rest(int most)
    {
        if (most < 2) return 0;
        var deltaTime = Time.DeltaFor(StepTime);
        var steps = !FrameQueue.IsEmpty || Scenes.PendingScene != null || Input.AnyPressed ? 0 : Scene.StepsAtRest(most, deltaTime);
        if (steps < 2) return 0;
        StepsRested += steps;
        InStep = true;
        Scene.Rest(steps, deltaTime);
        for (var i = 0; i < steps; i++) Time.Advance(StepTime);
        InStep = false;
        return steps;
    }

    /// <summary>
    /// Ends this runtime for good, for its maker where nobody else holds it (a replay that hands its game to no
    /// caller): the scene's lists go, emptied, to the next runtime made on this thread, and this one is left with an
    /// empty scene. Behaviours still holding it find nothing in it; they cannot reach the next runtime's.
    /// </summary>
    public void Retire()
    {
        BeforeStep = null;
        Tapped = null;
        _pressed = null;
        Scene.GiveUpLists();
    }

    /// <summary>Starts the objects of a scene loaded with <see cref="SceneManager.LoadNow"/> outside a step.</summary>
    public void StartLoadedScene() => Scene.StartPending();

    /// <summary>
    /// Taps an object as the pointer would: at the middle of its tap area, so a panel or blocker lying over it
    /// takes nothing and the object gets nothing. Keys that activate an object come through here, never around it.
    /// </summary>
    public bool Tap(SceneObject? obj)
    {
        if (!IsReachable(obj)) return false;
        Deliver(obj!, static b => b.OnTap());
        Tapped?.Invoke(obj!);
        return true;
    }

    /// <summary>The object has a live tap area, inside the view, and nothing lies over the middle of it.</summary>
    public bool IsReachable(SceneObject? obj)
    {
        var area = obj?.GetComponent<TapArea>();
        if (area == null || !area.IsLive) return false;
        var at = area.Centre;
        return InView(at) && Scene.HitTest(at) == area;
    }

    /// <summary>Whether a world point lies on the screen, where a pointer can reach it.</summary>
    public bool InView(Vector2 world)
    {
        var halfWidth = Camera.VisibleWidth(Screen) / 2f;
        var d = world - Camera.Position;
        return MathF.Abs(d.X) <= halfWidth && MathF.Abs(d.Y) <= Camera.OrthographicSize;
    }

    /// <summary>Taps whatever is topmost under a world point.</summary>
    public SceneObject? TapAt(Vector2 world)
    {
        var area = Scene.HitTest(world);
        if (area == null)
        {
            // A tap on nothing takes the focus from a text field.
            Input.Focus(null);
            return null;
        }
        if (Input.Focused != null && area.Object.GetComponent<TextInput>() == null) Input.Focus(null);
        Deliver(area.Object, static b => b.OnTap());
        Tapped?.Invoke(area.Object);
        return area.Object;
    }

    private SceneObject? _pressed;

    public void PressAt(Vector2 world)
    {
        _pressed = Scene.HitTest(world)?.Object;
        if (_pressed != null) Deliver(_pressed, b => b.OnPress(world));
    }

    public void DragTo(Vector2 world)
    {
        if (_pressed != null && !_pressed.IsDestroyed) Deliver(_pressed, b => b.OnDrag(world));
    }

    public void ReleaseAt(Vector2 world)
    {
        if (_pressed != null && !_pressed.IsDestroyed) Deliver(_pressed, b => b.OnRelease(world));
        _pressed = null;
    }

    private static void Deliver(SceneObject obj, Action<Behaviour> call)
    {
        var list = obj.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsLive) call(b);
        }
    }
}
