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

    public void Frame(float deltaTime)
    {
        Time.Advance(deltaTime);
        FrameQueue.Drain(Services.Log);
        Scene.StartPending();
        Scene.UpdateAll();
        Scene.FlushDestroyed();
        Scenes.ApplyPending();
        // Objects of a freshly loaded scene start before it is first drawn.
        Scene.StartPending();
        Input.EndFrame();
    }

    /// <summary>
    /// Taps an object as the pointer would: at the middle of its tap area, so a panel or blocker lying over it
    /// takes nothing and the object gets nothing. Keys that activate an object come through here, never around it.
    /// </summary>
    public bool Tap(SceneObject? obj)
    {
        if (!IsReachable(obj)) return false;
        Deliver(obj!, static b => b.OnTap());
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
