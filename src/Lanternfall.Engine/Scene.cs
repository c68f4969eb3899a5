using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>The live objects of the running game: the loaded scene's and the persistent ones.</summary>
public sealed class Scene
{
    private SceneLists _lists;
    private List<SceneObject> _objects;
    private List<Behaviour> _behaviours;
    // Only behaviours with a per-frame step are visited each frame, and only unstarted ones by the start pass.
    private List<Behaviour> _updatable;
    private List<Behaviour> _unstarted;
    private List<Renderer> _renderers;
    private List<TapArea> _tapAreas;
    private List<SceneObject> _toDestroy;
    private int _nextObjectIndex;
    private int _nextRendererOrder;
    // Counts every change that can make a behaviour live or not (activity, enabling, parents, new and ended
    // behaviours): while it stands still, the start pass has nothing to do and the live list of the last step holds.
    private int _changes;
    // The part of them that can make a behaviour live (an activation, an enabling, a new parent or behaviour): only
    // these give the start pass something new to find.
    private int _activations;
    // Activations other than new behaviours: without one since a start pass, what it found asleep still is.
    private int _wakes;
    private int _asleepWakes = -1;
    private int _asleep;
    private int _startPassAt = -1;
    private int _liveAt = -1;
    private int[] _live;
    private int _liveCount;
    // The live ones with something to carry over at rest.
    private int[] _rest;
    private int _restCount;

    internal Scene(GameRuntime game)
    {
        Game = game;
        _lists = SceneLists.Take();
        (_objects, _behaviours, _updatable, _unstarted) = (_lists.Objects, _lists.Behaviours, _lists.Updatable, _lists.Unstarted);
        (_renderers, _tapAreas, _toDestroy) = (_lists.Renderers, _lists.TapAreas, _lists.ToDestroy);
        (_live, _rest, _found) = (_lists.Live, _lists.Rest, _lists.Found);
    }

    /// <summary>
    /// Hands this scene's lists on to the next scene made on this thread, emptied, and leaves this one empty with lists
    /// of its own: for a runtime that ends for good and that nobody else holds (see <see cref="GameRuntime.Retire"/>).
    /// </summary>
    internal void GiveUpLists()
    {
        var given = _lists;
        (given.Live, given.Rest, given.Found) = (_live, _rest, _found);
        _lists = new SceneLists(0);
        (_objects, _behaviours, _updatable, _unstarted) = (_lists.Objects, _lists.Behaviours, _lists.Updatable, _lists.Unstarted);
        (_renderers, _tapAreas, _toDestroy) = (_lists.Renderers, _lists.TapAreas, _lists.ToDestroy);
        (_live, _rest, _found) = (_lists.Live, _lists.Rest, _lists.Found);
        _liveCount = _restCount = 0;
        _liveAt = -1;
        _blocker = null;
        given.Give();
    }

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

    /// <summary>
    /// Keeps the places in the creation and drawing order of objects a scene is built without (a panel that a replay's
    /// record cannot open), so whatever is built after them stands in the order it has in the whole scene: the topmost
    /// of two areas on one layer is picked by that order.
    /// </summary>
    public void KeepOrderOf(int objects, int renderers)
    {
        _nextObjectIndex += objects;
        _nextRendererOrder += renderers;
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

    /// <summary>
    /// Something that decides which behaviours are live has changed: <paramref name="mayStartSome"/> when it can make
    /// one that never ran live, <paramref name="mayLiven"/> when it can make any updated one live (else it can only end some).
    /// </summary>
    internal void Changed(bool mayStartSome, bool mayLiven)
    {
        _changes++;
        if (mayLiven) _livens++;
        if (!mayStartSome) return;
        _activations++;
        _wakes++;
    }

    // Changes that can make an updated behaviour live that was not.
    private int _livens;

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        _findVersion++;
        _changes++;
        _toDestroy.Add(obj);
        _endingObjects++;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++) Ending(behaviours[i]);
        // Indexed loops: an interface enumerator would be garbage on every removal.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The same kinds are asked for over and over (every card asks for the same few when it starts): an answer
        // holds until a behaviour comes or ends, or an object is switched on or off or gets another parent.
        var slot = FoundSlot<T>.Index * 2 + (includeInactive ? 1 : 0);
        if (slot < _found.Length && _found[slot].Version == _findVersion) return (T?)_found[slot].Found;
        T? found = null;
        foreach (var b in _behaviours)
        {
            if (b is T t && (includeInactive ? !b.Object.IsDestroyed : b.Object.ActiveInHierarchy))
            {
                found = t;
                break;
            }
        }
        if (slot >= _found.Length) Array.Resize(ref _found, Math.Max(slot + 1, _found.Length * 2));
        _found[slot] = (_findVersion, found);
        return found;
    }

    /// <summary>An object was switched on or off or got another parent: what a find answers may have changed.</summary>
    internal void Rearranged() => _findVersion++;

    // Starts above the empty entries' 0, so none of them is taken for an answer.
    private int _findVersion = 1;
    private (int Version, object? Found)[] _found;
    private static int _foundKinds;

    private static class FoundSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _foundKinds) - 1;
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

    internal void Register<T>(T behaviour) where T : Behaviour
    {
        _findVersion++;
        _changes++;
        _activations++;
        _behaviours.Add(behaviour);
        _unstarted.Add(behaviour);
        var kind = KindOf<T>(behaviour);
        behaviour.Updated = (kind & KindUpdates) != 0 && (Game.Draws || (kind & KindOnlyDraws) == 0);
        if (behaviour.Updated) _updatable.Add(behaviour);
        behaviour.Rests = behaviour.Updated && (kind & KindRests) != 0;
        if (behaviour is Renderer r)
        {
            r.Order = _nextRendererOrder++;
            _renderers.Add(r);
        }
        else if (behaviour is TapArea t)
        {
            _tapAreas.Add(t);
        }
        // Put on an object already marked for removal: it goes with it.
        if (behaviour.Host is { IsDestroyed: true }) Ending(behaviour);
    }

    private const int KindKnown = 1, KindUpdates = 2, KindOnlyDraws = 4, KindRests = 8;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Kinds = new();

    /// <summary>
    /// What a behaviour's kind overrides, worked out once per kind: in a field of the kind's own where the static type
    /// is the kind itself (nearly always), else in a table. Read from the object's own type, whose public methods the
    /// trimmer keeps for every behaviour (see <see cref="Behaviour"/>).
    /// </summary>
    private static int KindOf<T>(Behaviour behaviour) where T : Behaviour
    {
        var type = behaviour.GetType();
        if (type == typeof(T))
        {
            var known = BehaviourKind<T>.Flags;
            if (known == 0) BehaviourKind<T>.Flags = known = ReadKind(type);
            return known;
        }
        if (!Kinds.TryGetValue(type, out var kind))
            Kinds.TryAdd(type, kind = ReadKind(type));
        return kind;
    }

    private static class BehaviourKind<T>
    {
        // One word, so a replay on another thread reads the whole answer or none of it.
        public static int Flags;
    }

    private static int ReadKind([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type) =>
        KindKnown
        | (Overrides(type.GetMethod(nameof(Behaviour.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)) ? KindUpdates : 0)
        | (type.IsDefined(typeof(DrawingOnlyAttribute), inherit: false) ? KindOnlyDraws : 0)
        // A behaviour that only counts nothing at rest (the most) has nothing to carry over.
        | (Overrides(type.GetMethod(nameof(Behaviour.Rest), BindingFlags.Public | BindingFlags.Instance, [typeof(int), typeof(float)])) ? KindRests : 0);

    private static bool Overrides(MethodInfo? method) => method?.DeclaringType != typeof(Behaviour);

    internal void StartPending()
    {
        if (_unstarted.Count == 0 || _startPassAt == _activations) return;
        var at = _activations;
        var wakes = _wakes;
        // Objects made by a Start are started in the same pass, before anyone's first Update.
        var startedAny = false;
        var from = _asleepWakes == wakes ? _asleep : 0;
        for (var i = from; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (b.Started || !b.IsLive) continue;
            b.Started = true;
            startedAny = true;
            b.Start();
        }
        if (startedAny)
        {
            // Those before the first one looked at were asleep and still are: only the rest is combed.
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_unstarted);
            var kept = from;
            for (var i = from; i < items.Length; i++)
            {
                if (!items[i].Started) items[kept++] = items[i];
            }
            items[kept..].Clear();
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(_unstarted, kept);
            _changes++;
        }
        // Nothing changed by the Starts: the next pass would find what this one found.
        _startPassAt = at;
        _asleep = _unstarted.Count;
        _asleepWakes = wakes;
    }

    internal void UpdateAll()
    {
        // Behaviours made during the pass wait for the next step.
        var count = _updatable.Count;
        if (_liveAt != _changes) CollectLive(count);
        var at = _changes;
        var livens = _livens;
        for (var k = 0; k < _liveCount; k++)
        {
            var i = _live[k];
            var b = _updatable[i];
            // Once an Update has ended some (an object off or destroyed, a behaviour put on), each of the rest of this
            // step's live ones is asked whether it still runs; new behaviours wait for their start anyway.
            if (_changes != at && !b.IsLive) continue;
            b.Update();
            if (_livens != livens)
            {
                // That Update may have made one live that was not: the rest of the pass asks each behaviour as it comes.
                UpdateFrom(i + 1, count);
                return;
            }
        }
    }

    /// <summary>
    /// Steps, at most <paramref name="most"/>, that every live behaviour would only count time in: none unless all of
    /// them can rest and nothing is waiting to start or to be removed.
    /// </summary>
    internal int StepsAtRest(int most, float deltaTime)
    {
        if (_toDestroy.Count > 0 || (_unstarted.Count > 0 && _startPassAt != _activations)) return 0;
        if (_liveAt != _changes) CollectLive(_updatable.Count);
        // What held the last rest back mostly still does: asked first, it ends most tries at once.
        if (_blocker is { Started: true, IsLive: true } && _blocker.StepsAtRest(2, deltaTime) < 2) return 0;
        // Each is asked for no more than the ones before it allow, so a timer counts only as far as it matters.
        for (var k = 0; k < _liveCount; k++)
        {
            var b = _updatable[_live[k]];
            most = Math.Min(most, b.StepsAtRest(most, deltaTime));
            if (most < 2)
            {
                _blocker = b;
                return 0;
            }
        }
        return most;
    }

    private Behaviour? _blocker;

    internal void Rest(int steps, float deltaTime)
    {
        for (var k = 0; k < _restCount; k++) _updatable[_rest[k]].Rest(steps, deltaTime);
    }

    private void CollectLive(int count)
    {
        if (_live.Length < count) _live = new int[Math.Max(count, _live.Length * 2)];
        if (_rest.Length < count) _rest = new int[_live.Length];
        // Run again after most changes, over every updated behaviour: the flags first, the walk up the parents last.
        var updatable = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_updatable)[..count];
        var live = _live;
        var rest = _rest;
        int liveCount = 0, restCount = 0;
        for (var i = 0; i < updatable.Length; i++)
        {
            var b = updatable[i];
            if (!b.Started || b.Sleeping || !b.IsLive) continue;
            live[liveCount++] = i;
            if (b.Rests) rest[restCount++] = i;
        }
        (_liveCount, _restCount) = (liveCount, restCount);
        _liveAt = _changes;
    }

    private void UpdateFrom(int first, int count)
    {
        for (var i = first; i < count; i++)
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
        // Each list is combed from its end for as many entries as it holds of the ended objects (usually recent ones).
        RemoveEnded(_objects, _endingObjects);
        RemoveEnded(_behaviours, _endingBehaviours);
        RemoveEnded(_updatable, _endingUpdatable);
        if (_endingUnstarted > 0)
        {
            // The order holds, so what the start pass found asleep is still the front of the list, less what ended of it.
            _asleep -= RemoveEnded(_unstarted, _endingUnstarted, below: _asleep);
        }
        RemoveEnded(_renderers, _endingRenderers);
        RemoveEnded(_tapAreas, _endingTapAreas);
        _endingObjects = _endingBehaviours = _endingUpdatable = _endingUnstarted = _endingRenderers = _endingTapAreas = 0;
    }

    // What the objects marked for removal hold, list by list (more when one was marked twice, never less).
    private int _endingObjects, _endingBehaviours, _endingUpdatable, _endingUnstarted, _endingRenderers, _endingTapAreas;

    private void Ending(Behaviour b)
    {
        _endingBehaviours++;
        if (b.Updated) _endingUpdatable++;
        if (!b.Started) _endingUnstarted++;
        if (b is Renderer) _endingRenderers++;
        else if (b is TapArea) _endingTapAreas++;
    }

    /// <summary>
    /// Drops the ended entries in place, keeping the order: looks from the end for <paramref name="ending"/> of them
    /// (or to the start, when there are fewer) and closes the gaps from the lowest one on. Returns how many of the
    /// dropped ones lay before index <paramref name="below"/>.
    /// </summary>
    private static int RemoveEnded<T>(List<T> list, int ending, int below = 0) where T : class
    {
        if (ending <= 0) return 0;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var found = 0;
        var before = 0;
        var lowest = items.Length;
        for (var i = items.Length - 1; i >= 0 && found < ending; i--)
        {
            if (!Ended(items[i])) continue;
            found++;
            if (i < below) before++;
            lowest = i;
        }
        if (found == 0) return 0;
        var kept = lowest;
        for (var i = lowest + 1; i < items.Length; i++)
        {
            if (!Ended(items[i])) items[kept++] = items[i];
        }
        items[kept..].Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, kept);
        return before;
    }

    // An object has ended when it is destroyed, a behaviour with its object. Asked directly rather than through a
    // delegate: the lists are combed after every step that ends something.
    private static bool Ended(object item) =>
        item is SceneObject o ? o.IsDestroyed : System.Runtime.CompilerServices.Unsafe.As<Behaviour>(item).Host!.IsDestroyed;

    /// <summary>Ends every object except the persistent roots and their children.</summary>
    internal void EndSceneObjects()
    {
        foreach (var o in _objects)
        {
            if (o.Parent == null && !o.DontDestroyOnLoad) Destroy(o);
        }
        FlushDestroyed();
        // Old answers would keep the ended scene reachable.
        Array.Clear(_found);
    }
}
