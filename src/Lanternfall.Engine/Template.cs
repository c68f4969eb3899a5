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

    internal void Build(SceneObject target) => _build(target);
}
