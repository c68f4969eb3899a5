using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A piece of behaviour on a scene object: started once, updated every frame, told about taps.</summary>
/// <remarks>The scene asks each kind which steps it overrides, so a trimmed build keeps every kind's public methods.</remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour
{
    private SceneObject? _object;
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Enabling one that has started already wakes nothing for the start pass.
            _object?.Scene.Changed(mayStartSome: value && !Started, mayLiven: value && Updated);
        }
    }

    public SceneObject Object => _object ?? throw new InvalidOperationException("The behaviour is not on an object yet.");
    public Scene Scene => Object.Scene;
    public GameRuntime Game => Object.Scene.Game;
    public GameTime Time => Object.Scene.Game.Time;
    public PlatformServices Services => Object.Scene.Game.Services;

    internal bool Started;
    /// <summary>In the scene's list of behaviours visited every step.</summary>
    internal bool Updated;
    /// <summary>Updated, and has a <see cref="Rest"/> of its own.</summary>
    internal bool Rests;
    /// <summary>Left out of the steps (and of rests) until <see cref="Wake"/>: see <see cref="Sleep"/>.</summary>
    internal bool Sleeping;

    /// <summary>
    /// From its own Update, for a behaviour whose Updates do nothing until one of its own fields is set (and whose
    /// setter wakes it): the steps skip it rather than call it to do nothing. What it does is the same either way.
    /// </summary>
    protected void Sleep()
    {
        if (Sleeping) return;
        Sleeping = true;
        _object?.Scene.Changed(mayStartSome: false, mayLiven: false);
    }

    /// <summary>Back on the steps, from this step on if it comes later in it than whatever woke it, as a live one would.</summary>
    protected void Wake()
    {
        if (!Sleeping) return;
        Sleeping = false;
        _object?.Scene.Changed(mayStartSome: false, mayLiven: true);
    }

    /// <summary>Runs on an enabled, active object and not ended.</summary>
    public bool IsLive => _object != null && _enabled && _object.ActiveInHierarchy;

    internal void Attach(SceneObject obj) => _object = obj;

    /// <summary>The object, or null before the behaviour is put on one.</summary>
    internal SceneObject? Host => _object;

    /// <summary>Called once, as soon as the behaviour is put on its object (before any scene load can end it).</summary>
    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }

    /// <summary>
    /// Between steps: how many of the coming steps, at most <paramref name="most"/>, this Update would only count time
    /// in, as long as nothing else changes; 0 (the default) when the next one may do more (change a flag, move, make
    /// or end something). When every live behaviour rests, <see cref="GameRuntime.Rest"/> carries the game over those
    /// steps in one go, to exactly the state stepping gives.
    /// </summary>
    public virtual int StepsAtRest(int most, float deltaTime) => 0;

    /// <summary>Does what <paramref name="steps"/> Updates at rest do, the same arithmetic step by step.</summary>
    public virtual void Rest(int steps, float deltaTime) { }
    public virtual void OnTap() { }
    public virtual void OnPress(Vector2 point) { }
    public virtual void OnDrag(Vector2 point) { }
    public virtual void OnRelease(Vector2 point) { }
    /// <summary>Called when the object is removed.</summary>
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectOfType<T>(includeInactive);
}
