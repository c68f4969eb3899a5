using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A node of the scene graph: a transform, a parent, an active flag and the behaviours it carries.</summary>
public sealed class SceneObject
{
    // Most objects never get a child: their list is made with the first one.
    private List<SceneObject>? _children;
    // A bare array rather than a list: a replay builds a few hundred objects, most with one behaviour or none, and
    // a list object and a spare slot on each of them are garbage every server thread makes every round.
    private Behaviour[] _behaviours = [];
    private int _behaviourCount;
    private SceneObject? _parent;

    internal SceneObject(Scene scene, string name, int creationIndex)
    {
        Scene = scene;
        Name = name;
        CreationIndex = creationIndex;
    }

    public string Name;
    public Vector2 LocalPosition;
    /// <summary>Euler angles in degrees; z turns the picture in the plane, x and y fold it (a coin spinning about its vertical axis).</summary>
    public Vector3 LocalRotation;
    public Vector2 LocalScale = Vector2.One;
    /// <summary>Survives scene loads.</summary>
    public bool DontDestroyOnLoad;

    public Scene Scene { get; }
    public int CreationIndex { get; }
    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children ?? (IReadOnlyList<SceneObject>)[];
    public ObjectBehaviours Behaviours => new(this);

    internal int BehaviourCount => _behaviourCount;

    /// <summary>Room for <paramref name="count"/> behaviours in all, made before the first is put on.</summary>
    internal void ReserveBehaviours(int count)
    {
        if (count > _behaviours.Length) Array.Resize(ref _behaviours, count);
    }

    internal Behaviour BehaviourAt(int index) =>
        (uint)index < (uint)_behaviourCount ? _behaviours[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
            {
                if (!o.ActiveSelf || o.IsDestroyed) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        Scene.Rearranged();
        Scene.Changed(mayStartSome: active, mayLiven: active);
    }

    /// <summary>World position; setting it keeps the parent and moves the local position accordingly.</summary>
    public Vector2 Position
    {
        get => PositionOf(LocalPosition);
        set => LocalPosition = LocalPositionOf(value);
    }

    /// <summary>The world position this object would have at <paramref name="local"/>, exactly as <see cref="Position"/> reads it.</summary>
    public Vector2 PositionOf(Vector2 local) => _parent == null ? local : _parent.TransformPoint(local);

    /// <summary>The local position that setting <see cref="Position"/> to <paramref name="world"/> gives.</summary>
    public Vector2 LocalPositionOf(Vector2 world) => _parent == null ? world : _parent.InverseTransformPoint(world);

    /// <summary>Whether setting <see cref="Position"/> to <paramref name="world"/> would leave the object where it is.</summary>
    public bool StaysAt(Vector2 world) => LocalPosition == LocalPositionOf(world);

    public Vector2 WorldScale => _parent == null ? LocalScale : _parent.WorldScale * LocalScale;

    public Vector3 WorldRotation => _parent == null ? LocalRotation : _parent.WorldRotation + LocalRotation;

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = Rotate(local * LocalScale, LocalRotation.Z) + LocalPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Rotate(p - LocalPosition, -LocalRotation.Z);
        return new Vector2(LocalScale.X == 0 ? 0 : p.X / LocalScale.X, LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent || parent == this) return;
        var world = Position;
        _parent?._children!.Remove(this);
        _parent = parent;
        if (parent != null) (parent._children ??= new List<SceneObject>(4)).Add(this);
        Scene.Rearranged();
        // A new object, nothing on it yet, has nothing a new parent could wake.
        var holdsAny = _behaviourCount > 0 || _children is { Count: > 0 };
        Scene.Changed(mayStartSome: holdsAny, mayLiven: holdsAny);
        if (keepWorldPosition) Position = world;
    }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        if (_behaviourCount == _behaviours.Length) Array.Resize(ref _behaviours, Math.Max(1, _behaviourCount * 2));
        _behaviours[_behaviourCount++] = behaviour;
        Scene.Register(behaviour);
        behaviour.Awake();
        return behaviour;
    }

    public T Add<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _behaviourCount; i++)
        {
            if (_behaviours[i] is T t) return t;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        if (_children == null) return null;
        foreach (var child in _children)
        {
            var c = child.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void DetachFromParent()
    {
        _parent?._children!.Remove(this);
        _parent = null;
        Scene.Rearranged();
        Scene.Changed(mayStartSome: false, mayLiven: false);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override string ToString() => Name;
}
