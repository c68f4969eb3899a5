using System.Diagnostics;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.Backend;

namespace Lanternfall.Server.Tests.Social;

/// <summary>
/// One player's headless game against the real server: its own runtime, auth client and cloud-functions client.
/// The players share the process's game state (the server's replays of their rounds run in states of their own), so
/// each player's copy is put in place while that player acts and put aside afterwards; only one player acts at a time.
/// Taps land by screen position, as a mouse's do.
/// </summary>
public sealed partial class GameAtTheServer : IDisposable
{
    public const float Dt = 1f / 60f;
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(120); // only stops a hung test: a loaded machine is slow, not wrong

    private static GameAtTheServer? _acting;
    private SharedStateSnapshot _state;
    private readonly HttpClient _http;

    public GameRuntime Game { get; }
    public MemorySettingsStore Settings { get; } = new();
    public TestLog Log { get; } = new();
    public ClipboardDevice Device { get; } = new();
    public Player Account { get; }

    public GameAtTheServer(ServerFixture server, Player account, int width = 1280, int height = 720, int seed = 7)
    {
        Account = account;
        _http = BackendTransport.CreateClient();
        var transport = new BackendTransport(_http, BackendEndpoint.At(server.Http.BaseAddress!));
        var auth = new HttpAuthClient(transport, new StoredSession(null));
        // The player who acted last keeps his state aside; this one starts as a fresh process does.
        if (_acting != null) _acting._state = SharedStateSnapshot.Take();
        StaticValues.Reset();
        BackendData.Reset();
        Settings.SetInt(Lanternfall.Game.SettingsKeys.NotificationsFirstTime, 1);
        Settings.SetString(Lanternfall.Game.SettingsKeys.Consent, Lanternfall.Game.SettingsKeys.ConsentAccepted);
        Game = new GameRuntime(new PlatformServices
        {
            Settings = Settings, Audio = new SilentAudio(), Device = Device, Random = new SeededRandom(seed), Log = Log,
            CloudFunctions = new HttpCloudFunctions(transport, auth), Auth = auth,
        });
        Game.Screen.Width = width;
        Game.Screen.Height = height;
        GameScenes.Register(Game.Scenes);
        _state = SharedStateSnapshot.Take();
        _acting = this;
    }

    /// <summary>Puts this player's shared state in place (and the other player's aside).</summary>
    public GameAtTheServer Acts()
    {
        if (_acting == this) return this;
        if (_acting != null) _acting._state = SharedStateSnapshot.Take();
        _state.Restore();
        UserData.instance = Game.Scene.FindObjectOfType<UserData>(includeInactive: true);
        LoginHandler.instance = Game.Scene.FindObjectOfType<LoginHandler>(includeInactive: true);
        _acting = this;
        return this;
    }

    /// <summary>From the splash to the menu, then signed in through the login panel with the account's address and password.</summary>
    public async Task SignInAsync()
    {
        Acts();
        Game.Scenes.LoadNow(SplashSceneBuilder.Name);
        await UntilAsync(() => Game.Scenes.ActiveScene == MenuSceneBuilder.Name, "the menu");
        Step(2);
        CloseIfShown("GamesClose");
        CloseIfShown("NotificationsClose");
        Tap("PlayerBarButton");
        Tap("LoginEmail");
        Type(Account.Email);
        Tap("LoginPassword");
        Type(Account.Password);
        Tap("LoginButton");
        await UntilAsync(() => StaticValues.UserSignedIn && StaticValues.CurrentUserID == Account.Uid, "the sign-in");
        CloseIfShown("LoginClose");
        await UntilAsync(() => !Shows("LoginPanel"), "the login panel to close");
        // Every sign-in asks for the daily reward; its panel comes up over the menu when the reply is in.
        await UntilAsync(() => Shows("DailyRewardsPanel"), "the daily reward");
        Tap("DailyRewardButton");
        await UntilAsync(() => !Shows("DailyRewardsPanel"), "the daily reward to be collected");
    }

    /// <summary>The balance once the day's reward collected at sign-in has been paid and the game shows it.</summary>
    public async Task<int> SettledCoinsAsync(ServerFixture server)
    {
        for (var i = 0; i < 500; i++)
        {
            Step();
            // What is owed first: once nothing is, the balance read after it holds every payment.
            var owed = await server.Store.PendingCreditAsync(Account.Uid, CancellationToken.None);
            var coins = (int)await server.CoinsAsync(Account);
            Acts();
            // Settled: the reward recorded at sign-in has been paid out, and the game shows that balance.
            if (coins > 0 && owed == 0 && coins == StaticValues.TotalCoins) return coins;
        }
        throw new TimeoutException("the balance never settled");
    }

    public void CloseIfShown(string name)
    {
        if (Shows(name)) Tap(name);
    }

    public void Step(int frames = 1)
    {
        Acts();
        for (var i = 0; i < frames; i++) Game.Frame(Dt);
    }

    /// <summary>Runs frames until the condition holds; replies come over the network, so this waits for them (bounded).</summary>
    public async Task UntilAsync(Func<bool> condition, string what)
    {
        Acts();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > ReplyWait) throw new TimeoutException($"Waited in vain for {what}. Log:\n" + string.Join("\n", Log.Lines.TakeLast(30)));
            Game.Frame(Dt);
            await Task.Delay(2);
        }
    }

    /// <summary>Taps where the object's tap area is, through the camera; true when the object itself got it.</summary>
    public bool Tap(string name)
    {
        Acts();
        var obj = Find(name);
        var area = obj.GetComponent<TapArea>() ?? throw new InvalidOperationException($"{name} takes no taps");
        var hit = TapWorld(area.Centre);
        // A tap that lands on something else (a panel that came up in between) fails the test here, not later.
        return hit == obj ? true : throw new InvalidOperationException($"The tap meant for {name} landed on {hit?.Name ?? "nothing"}");
    }

    public SceneObject? TapWorld(Vector2 world)
    {
        Acts();
        if (!Game.InView(world)) throw new InvalidOperationException($"{world} is off the screen; a player cannot tap there");
        Game.PressAt(world);
        var hit = Game.TapAt(world);
        Game.Frame(Dt);
        Game.ReleaseAt(world);
        return hit;
    }

    public void Type(string text)
    {
        Acts();
        foreach (var c in text) Game.Input.Type(c);
        Game.Frame(Dt);
    }

    public void Press(Key key)
    {
        Acts();
        Game.Input.Press(key);
        Game.Frame(Dt);
        Game.Input.Release(key);
    }

    public void Wheel(float turn)
    {
        Acts();
        Game.Input.Wheel = turn;
        Game.Frame(Dt);
    }

    public SceneObject Find(string name) => Game.Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}");
    public bool Shows(string name) => Game.Scene.Find(name) is { ActiveInHierarchy: true };
    public string TextOf(string name) => Find(name).GetComponent<TextLabel>()?.Text ?? "";
    public T Get<T>() where T : class => Game.Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");

    public void Dispose()
    {
        if (_acting == this) _acting = null;
        _http.Dispose();
    }
}

public sealed class TestLog : ILog
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }
    public void Log(string line) { lock (_lines) _lines.Add(line); }
}

public sealed class ClipboardDevice : IDevice
{
    public string Clipboard { get; private set; } = "";
    public IReadOnlyDictionary<string, string> LaunchExtras { get; } = new Dictionary<string, string>();
    public void Vibrate() { }
    public void OpenUrl(string url) { }
    public void Quit() { }
    public void CopyToClipboard(string text) => Clipboard = text;
}
