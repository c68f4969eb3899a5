namespace Lanternfall.Engine;

/// <summary>Scenes by name. A load takes effect at the end of the frame and ends every non-persistent object.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(16);
    private readonly GameRuntime _game;
    private string? _pending;

    internal SceneManager(GameRuntime game) => _game = game;

    public string ActiveScene { get; private set; } = "";
    public string? PendingScene => _pending;
    public int LoadCount { get; private set; }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _game.Services.Log.Log($"Unknown scene: {name}");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads a scene at once, outside a frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _game.Scene.EndSceneObjects();
        _game.Camera.Position = default;
        _game.Camera.OrthographicSize = 15f;
        ActiveScene = name;
        LoadCount++;
        _builders[name](_game.Scene);
    }
}
