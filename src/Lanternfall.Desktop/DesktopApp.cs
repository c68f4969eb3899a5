using Lanternfall.Desktop.Backend;
using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social;
using Lanternfall.Services;
using Lanternfall.Services.Backend;
using Lanternfall.Services.Crash;
using Lanternfall.Services.Push;
using Lanternfall.Services.SignIn;
using Lanternfall.Services.Local;
using Raylib_cs;

namespace Lanternfall.Desktop;

/// <summary>
/// The composition root: makes the services, the window and the game, hands them to the frame loop, and takes
/// them down in the right order. Start-up work that does not need the window runs on workers while it opens.
/// </summary>
public static class DesktopApp
{
    /// <summary>
    /// Reads the command line and runs the game. The window opens on this thread at once, as the command line asks
    /// for it at a glance, while a worker reads the command line in full and starts everything that needs no window;
    /// a command line that turns out wrong closes the window again and ends with the usage. Help, and anything the
    /// glance does not understand, is read first and opens no window before it is understood.
    /// </summary>
    public static int Start(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (WindowRequest.Scan(args) is not { } asked)
        {
            StartWorkers();
            var options = Read(args, out var exitCode);
            return options == null ? exitCode : Run(options);
        }
        // A thread of its own, not the pool: the pool's first use takes a few milliseconds to set it up, which this
        // thread pays while the window opens.
        var preparing = new TaskCompletionSource<(Started? Started, int ExitCode)>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                StartWorkers();
                // What needs no options starts before the command line is read in full, which takes a while.
                var begun = Begin();
                var options = Read(args, out var exitCode);
                preparing.SetResult((options == null ? null : Prepare(begun, options), exitCode));
            }
            catch (Exception e)
            {
                preparing.SetException(e);
            }
        }) { Name = "Start-up", IsBackground = true }.Start();
        var opened = GameWindow.Open(asked.Width, asked.Height, asked.Fullscreen);
        var (started, code) = preparing.Task.GetAwaiter().GetResult();
        if (started == null)
        {
            if (opened) Raylib.CloseWindow();
            return code;
        }
        if (opened) asked.Correct(started.Options);
        return Run(started, opened);
    }

    /// <summary>What the rest of the start-up builds on, begun on workers at once.</summary>
    private static void StartWorkers()
    {
        // The GL libraries are mapped and linked on a worker, not inside the window's opening where it can be avoided.
        GraphicsPreload.Start();
        // The shared HTTP client (retries, timeouts) takes a while to build, and the crash reporter wants it first of all.
        _ = Task.Run(() => PlatformHttp.Shared);
        // The command line names scenes: the game's assemblies load beside the reading of it rather than in its way.
        _ = Task.Run(() => GameScenes.Names.Count);
    }

    private static Options? Read(string[] args, out int exitCode) =>
        new OptionsParser(GameScenes.Names).Parse(args, Console.Out, Console.Error, out exitCode);

    /// <summary>Runs the game with these options, the window opened after what needs no window has started.</summary>
    private static int Run(Options options)
    {
        var started = Prepare(Begin(), options);
        return Run(started, GameWindow.Open(options.Width, options.Height, options.Fullscreen));
    }

    /// <summary>What starts before the window is there (or while it opens on the main thread), all of it on workers or windowless.</summary>
    private sealed record Started(Options Options, FrameTiming Timing, FileLog Log, Task<JsonSettingsStore> Loading, DesktopDevice Device, Task<(BackendConnection Backend, HttpPushMessaging Push)> Connecting, Task Links,
        TextureCache Textures, Task<IReadOnlyList<string>> Later, FontBuilder FontBuilder, RaylibAudio Audio, Func<Built> Build, Task<Built>? Building);

    /// <summary>What starts before the options are known: none of it depends on them.</summary>
    private sealed record Begun(FrameTiming Timing, string DataFolder, FileLog Log, Task<JsonSettingsStore> Loading, Task Links,
        Task<Dictionary<string, byte[]>> Clips, FontBuilder FontBuilder);

    private static Begun Begin()
    {
        var timing = new FrameTiming();
        var dataFolder = AppPaths.DataFolder();
        var log = new FileLog(Path.Combine(dataFolder, "lanternfall.log"));
        // Read on a worker: nothing before the window needs the settings, and parsing them takes a moment.
        var loading = Task.Run(() => new JsonSettingsStore(Path.Combine(AppPaths.ConfigFolder(), "settings.json"), log));
        // The addresses are needed only when the player opens one; reading them must not hold up the window.
        var links = Task.Run(() => GameLinksFile.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "gamelinks.json"), log));
        var clips = RaylibAudio.MakeClips();
        var fontBuilder = new FontBuilder(Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf"), 96);
        return new Begun(timing, dataFolder, log, loading, links, clips, fontBuilder);
    }

    private static Started Prepare(Begun begun, Options options)
    {
        var (timing, dataFolder, log, loading, links, clips, fontBuilder) = begun;
        timing.Mark("main");
        // First, so that a crash anywhere after this leaves a report.
        var crashes = new DesktopCrashReporter(dataFolder, PlatformHttp.Shared, log);
        crashes.Start();
        var launch = new Dictionary<string, string>();
        if (options.NotificationData != null) launch[GetStringFromNotifications.Extra] = options.NotificationData;
        var device = new DesktopDevice(log, launch);
        // The backend's clients load and compile a good deal of code; that happens on a worker while the window opens.
        var connecting = Task.Run(() =>
        {
            var opened = DesktopBackend.Open(options, loading.Result, dataFolder, log);
            var push = new HttpPushMessaging(opened.Endpoint, (IIdTokenSource)opened.Auth, dataFolder, log, DesktopNotifier.Connect(log));
            timing.Mark("backend");
            return (Backend: opened, Push: push);
        });

        var textures = new TextureCache(ArtCacheFolder.For(AppPaths.CacheFolder()));
        // The first screen's pictures are read from the cache while the window opens: those it showed last time.
        var firstScene = options.Scene ?? GameScenes.First;
        textures.StartReading(textures.RememberedFirstScreen(firstScene));
        // What later screens show is worked out on a worker (the catalog of pictures is built the first time it is asked).
        var later = Task.Run(() => PicturePlan.LaterScreens(loading.Result));
        var music = MusicCache.Ensure(AppPaths.CacheFolder(), log, textures.PrefetchDone);
        var audio = new RaylibAudio(log, music, openNow: false, clips);
        // The game's rules need no window, so its first scene is built on a worker while the window opens; fullscreen
        // waits for the window, whose size the scene is laid out for. Until it is built only the build uses the
        // picture cache, which the frame thread takes over once it has the scene.
        Built Build()
        {
            // Those the settings name (the chosen cards and table), in case they changed since the last start.
            if (options.Scene == null) textures.StartReading(GameScenes.FirstScreenPictures(loading.Result));
            var built = BuildGame(options, connecting, audio, loading.Result, device, log, crashes, firstScene, timing);
            // The pictures the scene shows (a new deal shows other cards than last time) are read (or, on a first start,
            // painted on workers) as soon as it says which; the frame loop waits for them before its first frame.
            textures.StartReading(TextureCache.ShownBy(built.Game.Scene));
            return built;
        }
        return new Started(options, timing, log, loading, device, connecting, links, textures, later, fontBuilder, audio, Build,
            options.Fullscreen ? null : Task.Run(Build));
    }

    private static int Run(Started started, bool windowOpened)
    {
        var (options, timing, log, loading, device, connecting, links, textures, later, fontBuilder, audio, build, building) = started;
        using var fileLog = log;
        if (!windowOpened)
        {
            log.Log(GameWindow.NotOpenedLog);
            // The scene being built is waited for (bounded), so the backend's clients are not closed under it.
            building?.Wait(TimeSpan.FromSeconds(10));
            var (opened, pushing) = connecting.Result;
            pushing.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            DesktopBackend.Close(opened);
            return 1;
        }
        device.ClipboardWriter = Raylib.SetClipboardText;
        timing.Mark("window");
        var font = fontBuilder.Finish();
        timing.Mark("font");
        var (game, backend, push) = building?.GetAwaiter().GetResult() ?? build();
        timing.Mark("scene");
        textures.SetFont(font);
        textures.Pictures = game.Pictures;
        DesktopBackend.StartAfterFirstFrame(backend, game);
        PicturePlan.QueueLaterScreens(textures, later.GetAwaiter().GetResult());

        var waker = EventWaker.TryCreate();
        var renderer = new SceneRenderer(textures, new TextDrawer(font));
        var loop = new FrameLoop(game, new FrameParts(new InputReader(), renderer, textures, audio, device, log,
            SubBufferPresenter.TryCreate(log), waker), options, timing);
        var exitCode = loop.Run();
        game.FrameQueue.Posted = null;
        // Its window lives on the window's own display connection, closed with the window.
        waker?.Dispose();
        if (options.ReportTiming) timing.Report(Console.Out);
        links.Wait(TimeSpan.FromSeconds(1));
        push.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        DesktopBackend.Close(backend);
        // Everything made on the GPU or the audio device goes before the window and device that own it.
        renderer.Dispose();
        textures.Dispose();
        audio.Dispose();
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return exitCode;
    }

    private sealed record Built(GameRuntime Game, BackendConnection Backend, HttpPushMessaging Push);

    /// <summary>The services and the game on its first scene; touches no window, so it may run on a worker.</summary>
    private static Built BuildGame(Options options, Task<(BackendConnection Backend, HttpPushMessaging Push)> connecting, RaylibAudio audio,
        ISettingsStore settings, DesktopDevice device, ILog log, DesktopCrashReporter crashes, string firstScene, FrameTiming timing)
    {
        var (backend, push) = connecting.GetAwaiter().GetResult();
        crashes.Server = async ct => await backend.Endpoint.AddressAsync(ct).ConfigureAwait(false);
        crashes.Http = backend.Client;
        var services = new PlatformServices
        {
            Settings = settings, Audio = audio, Device = device, Random = new SystemRandom(), Log = log,
            CrashReporter = crashes,
            // The demo plays on by itself; a house ad would stop it.
            Ads = options.AutoPlay ? new NoAdMediation() : new HouseAdMediation(),
            CloudFunctions = backend.CloudFunctions, Auth = backend.Auth, Http = backend.Http, Push = push,
            ProviderSignIn = SignInProvider.From(settings) is { } provider
                ? new BrowserSignIn(provider, url => { device.OpenUrl(url); return true; })
                : new NoProviderSignIn(),
        };
        var game = new GameRuntime(services);
        GameScenes.Register(game.Scenes);
        // Every round is dealt from a seed of its own and recorded, so it can be checked and watched again.
        Lanternfall.Game.State.StaticValues.Reset();
        Lanternfall.Game.State.RoundDeal.LocalSeeds = true;
        // The window's size as asked for; the frame loop reads the real one before every step.
        game.Screen.Width = options.Fullscreen ? Raylib.GetScreenWidth() : options.Width;
        game.Screen.Height = options.Fullscreen ? Raylib.GetScreenHeight() : options.Height;
        game.Scenes.LoadNow(firstScene);
        if (options.AutoPlay)
        {
            DemoPlayer.Start(game);
        }
        timing.Mark("scene-built");
        return new Built(game, backend, push);
    }
}