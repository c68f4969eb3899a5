namespace Lanternfall.Engine;

/// <summary>
/// The lists a scene keeps its objects and behaviours in. A server thread replays round after round, each on a runtime
/// of its own; the lists of one that has ended for good go, emptied, to the next made on the same thread instead of
/// being built anew (they are the largest part of what a runtime costs before its first step).
/// </summary>
internal sealed class SceneLists
{
    [ThreadStatic] private static SceneLists? _spare;

    public readonly List<SceneObject> Objects;
    public readonly List<Behaviour> Behaviours;
    public readonly List<Behaviour> Updatable;
    public readonly List<Behaviour> Unstarted;
    public readonly List<Renderer> Renderers;
    public readonly List<TapArea> TapAreas;
    public readonly List<SceneObject> ToDestroy;
    // Grown by the scene: it puts back the ones it has when it gives the lists up.
    public int[] Live;
    public int[] Rest;
    public (int Version, object? Found)[] Found;

    /// <param name="objects">About the objects a scene will hold; the other lists are sized after it.</param>
    public SceneLists(int objects)
    {
        Objects = new List<SceneObject>(objects);
        Behaviours = new List<Behaviour>(objects * 2);
        Updatable = new List<Behaviour>(objects);
        Unstarted = new List<Behaviour>(objects * 2);
        Renderers = new List<Renderer>(objects * 4 / 5);
        TapAreas = new List<TapArea>(objects / 5);
        ToDestroy = new List<SceneObject>();
        Live = objects == 0 ? [] : new int[Math.Max(objects, 64)];
        Rest = new int[Live.Length];
        Found = objects == 0 ? [] : new (int, object?)[64];
    }

    /// <summary>Ones given up on this thread, or new ones sized for a game scene (growing them step by step would copy each eight times over).</summary>
    public static SceneLists Take()
    {
        var lists = _spare;
        if (lists == null) return new SceneLists(320);
        _spare = null;
        return lists;
    }

    /// <summary>Empties the lists and keeps them for the next scene made on this thread.</summary>
    public void Give()
    {
        Objects.Clear();
        Behaviours.Clear();
        Updatable.Clear();
        Unstarted.Clear();
        Renderers.Clear();
        TapAreas.Clear();
        ToDestroy.Clear();
        // An answer kept from this scene would be taken for the next one's: the versions start over.
        Array.Clear(Found);
        _spare = this;
    }
}
