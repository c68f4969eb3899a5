using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The live objects of the running game: the loaded scene's and the persistent ones.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    // Only behaviours with a per-frame step are visited each frame, and only unstarted ones by the start pass.
    private readonly List<Behaviour> _updatable = new();
    private readonly List<Behaviour> _unstarted = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HasUpdate = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<TapArea> _tapAreas = new();
    private readonly List<SceneObject> _toDestroy = new();
    private int _nextObjectIndex;
    private int _nextRendererOrder;

    internal Scene(GameRuntime game) => Game = game;

    public GameRuntime Game { get; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<TapArea> TapAreas => _tapAreas;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, _nextObjectIndex++);
        _objects.Add(obj);
        if (parent != null) obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    public SceneObject Instantiate(Template template, Vector2 position, SceneObject? parent = null) =>
        Instantiate(template, position, Vector3.Zero, parent);

    public SceneObject Instantiate(Template template, Vector2 position, Vector3 rotation, SceneObject? parent)
    {
        var obj = CreateObject(template.Name, parent);
        template.Build(obj);
        obj.Position = position;
        obj.LocalRotation = rotation;
        return obj;
    }

    /// <summary>Marks the object and its children for removal at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        _toDestroy.Add(obj);
        // Indexed loops: an interface enumerator would be garbage on every removal.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && (includeInactive ? !b.Object.IsDestroyed : b.Object.ActiveInHierarchy)) return t;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && b.Object.ActiveInHierarchy) into.Add(t);
        }
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed) return o;
        }
        return null;
    }

    /// <summary>The topmost enabled tap area under a world point: highest layer, then the latest drawn.</summary>
    public TapArea? HitTest(Vector2 world)
    {
        TapArea? best = null;
        var bestLayer = int.MinValue;
        var bestOrder = int.MinValue;
        foreach (var area in _tapAreas)
        {
            if (!area.IsLive || !area.Contains(world)) continue;
            var layer = area.EffectiveLayer;
            var order = area.Object.GetComponent<Renderer>()?.Order ?? area.Object.CreationIndex;
            if (layer > bestLayer || (layer == bestLayer && order > bestOrder))
            {
                best = area;
                bestLayer = layer;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void Register(Behaviour behaviour)
    {
        _behaviours.Add(behaviour);
        _unstarted.Add(behaviour);
        if (HasUpdate.GetOrAdd(behaviour.GetType(), OverridesUpdate)) _updatable.Add(behaviour);
        if (behaviour is Renderer r)
        {
            r.Order = _nextRendererOrder++;
            _renderers.Add(r);
        }
        else if (behaviour is TapArea t)
        {
            _tapAreas.Add(t);
        }
    }

    private static bool OverridesUpdate(Type type) =>
        type.GetMethod(nameof(Behaviour.Update), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)
            ?.DeclaringType != typeof(Behaviour);

    internal void StartPending()
    {
        if (_unstarted.Count == 0) return;
        // Objects made by a Start are started in the same pass, before anyone's first Update.
        var startedAny = false;
        for (var i = 0; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (b.Started || !b.IsLive) continue;
            b.Started = true;
            startedAny = true;
            b.Start();
        }
        if (startedAny) _unstarted.RemoveAll(static b => b.Started);
    }

    internal void UpdateAll()
    {
        var count = _updatable.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updatable[i];
            if (b.Started && b.IsLive) b.Update();
        }
    }

    internal void FlushDestroyed()
    {
        if (_toDestroy.Count == 0) return;
        foreach (var obj in _toDestroy)
        {
            var behaviours = obj.Behaviours;
            for (var i = 0; i < behaviours.Count; i++) behaviours[i].OnDestroy();
        }
        foreach (var obj in _toDestroy) obj.DetachFromParent();
        _toDestroy.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.Object.IsDestroyed);
        _updatable.RemoveAll(static b => b.Object.IsDestroyed);
        _unstarted.RemoveAll(static b => b.Object.IsDestroyed);
        _renderers.RemoveAll(static r => r.Object.IsDestroyed);
        _tapAreas.RemoveAll(static t => t.Object.IsDestroyed);
    }

    /// <summary>Ends every object except the persistent roots and their children.</summary>
    internal void EndSceneObjects()
    {
        foreach (var o in _objects)
        {
            if (o.Parent == null && !o.DontDestroyOnLoad) Destroy(o);
        }
        FlushDestroyed();
    }
}
