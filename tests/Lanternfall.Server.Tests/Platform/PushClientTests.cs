/*
 * Runs the push client against a live server: messages go out through the admin "notify" command
 * and must arrive in a headless game. One test boots the game from its splash scene and follows a
 * message to the toast, the desktop notifier and the coins held for the player. The other drives
 * the client directly through a dropped connection and through switching delivery off and on.
 * Network work needs real time while the game moves only when a frame is run, so the tests
 * alternate frames with short delays.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.Backend;
using Lanternfall.Services.Push;

namespace Lanternfall.Server.Tests.Platform;

/// <summary>The desktop's push client and the game's push pieces against the real server, end to end.</summary>
[Collection(SharedGameState.Name)]
public sealed class PushClientTests(PushSqliteServer server) : ServerTests<PushSqliteServer>(server), IAsyncLifetime
{
    private sealed class PlayerTokens(Player p) : IIdTokenSource
    {
        /// <summary>
        /// Reads the player's token at each call, so a refreshed one is picked up; the refused
        /// token is ignored.
        /// </summary>
        public Task<string?> GetIdTokenAsync(string? refused, CancellationToken ct) => Task.FromResult<string?>(p.IdToken);
    }

    private sealed class Shown : IDesktopNotifier
    {
        public readonly List<PushMessage> All = [];
        public void Show(PushMessage message) { lock (All) All.Add(message); }
    }

    private sealed class Lines : ILog
    {
        public readonly List<string> All = [];
        public void Log(string line) { lock (All) All.Add(line); }
    }

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-push-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so clients and folder belong to one
    /// test alone.
    /// </summary>
    private readonly List<IAsyncDisposable> _clients = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Clients go first, since they work in the folder that is deleted next. A skipped test may
        // have created neither.
        foreach (var c in _clients) await c.DisposeAsync();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private HttpPushMessaging Client(Player p, Shown? shown = null)
    {
        var client = new HttpPushMessaging(BackendEndpoint.At(Server.Http.BaseAddress!), new PlayerTokens(p), _folder, new Lines(), shown)
        {
            SignInWait = TimeSpan.FromMilliseconds(100),
        };
        _clients.Add(client);
        return client;
    }

    /// <summary>Runs frames, with real time passing for the network, until the condition holds (bounded).</summary>
    private static async Task FramesUntilAsync(GameRuntime game, Func<bool> done, float dt = 1f / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition was not reached in time");
            // Game time advances by dt per frame, whatever the real delay. At 1/60 a game second
            // takes 60 frames, at 0.25 just 4, which is how the caller below hurries through the
            // opening scenes.
            game.Frame(dt);
            await Task.Delay(5);
        }
    }

    private async Task NotifyAsync(params string[] args)
    {
        var (code, output) = await Server.AdminAsync(["notify", .. args]);
        Assert.True(code == 0, output);
    }

    [SkippableFact]
    public async Task A_studio_message_reaches_the_running_game_as_a_toast_and_a_desktop_notification()
    {
        var p = await Server.NewPlayerAsync();
        var shown = new Shown();
        var log = new Lines();
        var settings = new MemorySettingsStore();
        settings.SetString("GDPR_Confirmed", "GDPR accepted");
        settings.SetInt("GameRated", 1);
        settings.SetInt("GamesPromotion", 3);
        settings.SetInt("Notifications_firstTime", 1);
        // This state is static and outlives a test, so it is cleared before the runtime is built;
        // the shared collection keeps other tests that use it from running at the same time.
        StaticValues.Reset();
        var tokens = new PlayerTokens(p);
        var game = new GameRuntime(new PlatformServices
        {
            Settings = settings, Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = log,
            Push = Client(p, shown),
            CloudFunctions = new HttpCloudFunctions(new BackendTransport(new HttpClient(), BackendEndpoint.At(Server.Http.BaseAddress!)), tokens),
        });
        game.Screen.Width = 1280;
        game.Screen.Height = 720;
        GameScenes.Register(game.Scenes);
        game.Scenes.LoadNow(SplashSceneBuilder.Name);
        await FramesUntilAsync(game, () => log.All.Any(l => l.StartsWith("fcm token successfully sent", StringComparison.Ordinal)), 0.25f);
        Assert.Single(await Server.Store.PushTokensAsync(p.Uid, CancellationToken.None));

        // The client subscribes as it starts; the message goes out once it listens.
        await Task.Delay(500);
        await NotifyAsync("--topic", "All", "--title", "Lanternfall", "--body", "250 free coins for you", "--data", "Free Coins:250");
        // Looked up afresh on each check, because the scene can change between frames; it gives
        // null until the label exists.
        var label = () => game.Scene.Find("NotificationsText")?.GetComponent<TextLabel>()?.Text;
        await FramesUntilAsync(game, () => label() == "250 free coins for you");
        Assert.Equal("Free Coins:250", Assert.Single(shown.All).Data);
        // The "Free Coins:250" data also makes the server hold 250 coins for the player, besides
        // showing the text.
        Assert.Equal(250, await Server.Store.PendingCreditAsync(p.Uid, CancellationToken.None));
    }

    [SkippableFact]
    public async Task A_dropped_connection_loses_and_repeats_nothing_and_off_stops_delivery()
    {
        var p = await Server.NewPlayerAsync();
        var client = Client(p);
        // The runtime and the client share this queue, so received messages reach the list as
        // frames run. That is why a frame is run after each pause before the list is checked.
        var queue = new FrameQueue();
        var game = new GameRuntime(new PlatformServices
        {
            Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = new Lines(),
        }, queue);
        var got = new List<string>();
        client.Register(queue, _ => { }, m => got.Add(m.Body));
        await client.SubscribeAsync("/topics/users");
        await Task.Delay(600);
        await NotifyAsync("--topic", "/topics/users", "--title", "T", "--body", "one");
        await FramesUntilAsync(game, () => got.Count == 1);

        // Two messages are sent right after the drop, one by topic and one to the player, so the
        // client has to catch up on both kinds.
        client.DropConnection();
        await NotifyAsync("--topic", "/topics/users", "--title", "T", "--body", "two");
        await NotifyAsync("--player", p.Uid, "--title", "T", "--body", "three");
        await FramesUntilAsync(game, () => got.Count >= 3);
        // Allows time for a late duplicate to arrive; the exact comparison then catches a loss, a
        // repeat or a changed order.
        await Task.Delay(500);
        game.Frame(0.1f);
        Assert.Equal(["one", "two", "three"], got);

        client.SetDeliveryEnabled(false);
        await Task.Delay(600);
        await NotifyAsync("--topic", "/topics/users", "--title", "T", "--body", "not for you", "--data", "Free Coins:50");
        // Nothing can signal that a message did not come, so the test waits a fixed time and runs
        // a frame before it looks.
        await Task.Delay(800);
        game.Frame(0.1f);
        Assert.Equal(3, got.Count);
        // With delivery off, the message's 50 coins must not be credited either.
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, CancellationToken.None));

        client.SetDeliveryEnabled(true);
        await Task.Delay(600);
        await NotifyAsync("--topic", "/topics/users", "--title", "T", "--body", "back");
        await FramesUntilAsync(game, () => got.Count == 4 || got.Count > 4);
        Assert.Equal("back", got[^1]);
    }
}
