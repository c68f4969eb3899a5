using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Services.Backend;

namespace Lanternfall.Services.Tests.EndToEnd;

public sealed class ListLog : ILog
{
    private readonly List<string> _lines = new();

    public void Log(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public List<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }
}

/// <summary>A device that does nothing but tell what the game was launched with.</summary>
public sealed class LaunchedDevice(IReadOnlyDictionary<string, string> launchExtras) : IDevice
{
    public IReadOnlyDictionary<string, string> LaunchExtras => launchExtras;
    public void Vibrate() { }
    public void OpenUrl(string url) { }
    public void Quit() { }
    public void CopyToClipboard(string text) { }
}

/// <summary>
/// One player's game: a headless runtime with the real HTTP clients, its sign-in kept in a folder of its own as the
/// desktop keeps it. The player taps screen positions and types, as a person would. Replies come from a real
/// server on other threads, so waiting steps frames until what the player would see is there, within a bound.
/// </summary>
public sealed class PlayerClient : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly GameRuntime Game;
    public readonly ListLog Log = new();
    public readonly MemorySettingsStore Settings = new();
    public readonly HttpAuthClient Auth;
    private readonly HttpClient _http;
    private readonly WebHttp _web;

    /// <param name="launch">What the game was started with, as a desktop notification's action passes it.</param>
    /// <param name="ads">The ad mediation; none unless given, so that no ad stands in a test's way.</param>
    public PlayerClient(BackendEndpoint endpoint, string folder, TimeProvider clock, IReadOnlyDictionary<string, string>? launch = null, IAdMediation? ads = null)
    {
        // The shared state is process-wide: every client starts from a fresh run's values.
        StaticValues.Reset();
        BackendData.Reset();
        Settings.SetString("GDPR_Confirmed", "GDPR accepted");
        Settings.SetInt("GameRated", 1);
        Settings.SetInt("GamesPromotion", 3);
        Settings.SetInt("Notifications_firstTime", 1);
        Settings.SetString("gameUpdated", "true");
        _http = BackendTransport.CreateClient(TimeSpan.FromSeconds(30));
        var transport = new BackendTransport(_http, endpoint);
        Auth = new HttpAuthClient(transport, new StoredSession(Path.Combine(folder, "session.json")), clock);
        _web = new WebHttp(endpoint);
        Game = new GameRuntime(new PlatformServices
        {
            Settings = Settings, Audio = new SilentAudio(), Device = new LaunchedDevice(launch ?? new Dictionary<string, string>()), Random = new SeededRandom(7), Log = Log,
            CloudFunctions = new HttpCloudFunctions(transport, Auth), Auth = Auth, Http = _web,
            Ads = ads ?? new NoAdMediation(),
        });
        Game.Screen.Width = 1280;
        Game.Screen.Height = 720;
        GameScenes.Register(Game.Scenes);
        Game.Scenes.LoadNow(SplashSceneBuilder.Name);
    }

    /// <param name="clock">The client's clock; the server's unless given.</param>
    public static PlayerClient For(TestBackend backend, string player, TimeProvider? clock = null, IReadOnlyDictionary<string, string>? launch = null,
        IAdMediation? ads = null) =>
        new(BackendEndpoint.At(backend.Address), Path.Combine(backend.Folder, player), clock ?? backend.Clock, launch, ads);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Frame(Dt);
    }

    /// <summary>Steps frames until the condition holds; the replies come from a real server, so this waits for them (bounded).</summary>
    public async Task Until(Func<bool> condition, string what, int maxSeconds = 240)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited in vain for {what}. Log:\n" + string.Join("\n", Log.Lines.TakeLast(30)));
            Step();
            await Task.Delay(1);
        }
    }

    /// <summary>Steps a few frames and lets replies in flight arrive, for checking that something did not happen.</summary>
    public async Task Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// A call as a modified client would send it, with this player's sign-in but past the game's own rules; awaited,
    /// so a check that it gained nothing comes after the server's answer rather than after some time.
    /// </summary>
    public Task<BackendValue> Send(string callable, Dictionary<string, object>? data = null) => Game.Services.CloudFunctions.CallAsync(callable, data);

    public SceneObject Find(string name) => Game.Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}");

    public bool Shows(string name) => Game.Scene.Find(name) is { ActiveInHierarchy: true };

    public string Text(string name) => Find(name).GetComponent<TextLabel>()?.Text ?? throw new InvalidOperationException($"{name} has no text");

    /// <summary>A click at the pixel over the object's tap area: whatever is topmost there gets it.</summary>
    public SceneObject? Tap(string name)
    {
        var area = Find(name).GetComponent<TapArea>() ?? throw new InvalidOperationException($"{name} takes no taps");
        var pixel = Game.Camera.WorldToScreen(area.Centre, Game.Screen);
        var world = Game.Camera.ScreenToWorld(pixel, Game.Screen);
        Game.PressAt(world);
        var hit = Game.TapAt(world);
        Step();
        Game.ReleaseAt(world);
        return hit;
    }

    public void Type(string text)
    {
        foreach (var c in text) Game.Input.Type(c);
        Step();
    }

    public void Press(Key key, bool shift = false)
    {
        Game.Input.Shift = shift;
        Game.Input.Press(key);
        Step();
        Game.Input.Release(key);
        Game.Input.Shift = false;
    }

    public Task ReachMenu() => Until(() => Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");

    /// <summary>Opens the login panel from the player bar, on the register tab, and registers.</summary>
    public async Task Register(string email, string password, string name)
    {
        await ReachMenu();
        Tap("PlayerBarButton");
        Tap("RegisterTab");
        Tap("RegisterEmail");
        Type(email);
        Press(Key.Tab);
        Type(password);
        Press(Key.Tab);
        Type(name);
        Press(Key.Enter);
    }

    public async Task SignIn(string email, string password)
    {
        await ReachMenu();
        Tap("PlayerBarButton");
        Tap("LoginEmail");
        Type(email);
        Press(Key.Tab);
        Type(password);
        Tap("LoginButton");
    }

    /// <summary>Signed in, and the profile on screen: the bar shows the name the backend holds.</summary>
    public Task SignedInAs(string name) => Until(() => StaticValues.UserSignedIn && Text("PlayerName") == name, $"{name} in the player bar");

    public string UserId => Auth.CurrentUser?.UserId ?? throw new InvalidOperationException("nobody is signed in");

    public void Dispose()
    {
        foreach (var o in Game.Scene.Objects.ToList()) Game.Scene.Destroy(o);
        Game.Frame(Dt);
        UserData.instance = null;
        LoginHandler.instance = null;
        Auth.Dispose();
        _web.Dispose();
        _http.Dispose();
    }
}
