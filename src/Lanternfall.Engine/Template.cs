namespace Lanternfall.Engine;

/// <summary>A named factory that builds an object with its behaviours: what an editor would keep as a prefab.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    // How many behaviours the last object built carried: the next one's room is made for them at once (a scene deals
    // dozens of cards from one template, each with half a dozen behaviours). Only a hint of room, so a template built
    // from on several threads at once stays sound; written only when it changes.
    private int _behaviours;

    internal void Build(SceneObject target)
    {
        target.ReserveBehaviours(_behaviours);
        _build(target);
        if (target.BehaviourCount != _behaviours) _behaviours = target.BehaviourCount;
    }
}
