using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Tests.Support;

/// <summary>A headless game with fake platform services, stepped with a fixed frame time.</summary>
public sealed class TestGame
{
    public const float Dt = 1f / 60f;

    public readonly FakeAudio Audio = new();
    public readonly FakeDevice Device = new();
    public readonly ListLog Log = new();
    public readonly MemorySettingsStore Settings = new();
    public readonly FakeCrashReporter CrashReporter = new();
    public readonly FakePush Push = new();
    /// <summary>The backend, the sign-in and the web, scripted; unscripted calls fail as a missing function would.</summary>
    public readonly FakeCloudFunctions Cloud = new();
    public readonly FakeAuthClient Auth = new();
    public readonly FakeHttp Http = new();
    public readonly Engine.GameRuntime Game;

    public TestGame(IRandom? random = null, int screenWidth = 1280, int screenHeight = 720, IAdMediation? ads = null)
    {
        StaticValues.Reset();
        BackendData.Reset();
        // The notifications question is answered: menu tests reach the menu's buttons; its own tests ask it again.
        Settings.SetInt(SettingsKeys.NotificationsFirstTime, 1);
        Game = new Engine.GameRuntime(new PlatformServices
        {
            Settings = Settings, Audio = Audio, Device = Device, Random = random ?? new SeededRandom(1), Log = Log,
            CrashReporter = CrashReporter, Ads = ads ?? new NoAdMediation(), CloudFunctions = Cloud, Auth = Auth, Http = Http, Push = Push,
        });
        Game.Screen.Width = screenWidth;
        Game.Screen.Height = screenHeight;
        GameScenes.Register(Game.Scenes);
    }

    private Player? _player;

    /// <summary>Taps by screen position and presses keys, as a person at the game would.</summary>
    public Player Player => _player ??= new Player(Game);

    public TestGame Load(string scene)
    {
        Game.Scenes.LoadNow(scene);
        return this;
    }

    /// <summary>Runs only the start step of the loaded scene: the deal has happened, no frame has run.</summary>
    public void StartOnly() => Game.Scene.StartPending();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Frame(Dt);
    }

    /// <summary>Steps until the scaled time has passed (frames rounded up).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    public T Find<T>() where T : class =>
        Game.Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene");

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Game.Scene.FindObjectsOfType(list);
        return list;
    }

    public SceneObject Object(string name) => Game.Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}");
}
