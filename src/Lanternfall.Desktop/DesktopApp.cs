using System.Diagnostics;
using Lanternfall.Desktop.Art;
using Lanternfall.Desktop.Host;
using Lanternfall.Engine;

using Lanternfall.Game.Ads;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Services;
using Lanternfall.Services.Crash;
using Lanternfall.Services.Local;
using Raylib_cs;

namespace Lanternfall.Desktop;

/// <summary>The composition root and the frame loop: initialise, then read input, step the game, draw, repeat.</summary>
public static class DesktopApp
{
    private const float LongestFrame = 1f / 15f;

    public static int Run(Options options)
    {
        var timing = new FrameTiming();
        timing.Mark("main");
        var dataFolder = AppPaths.DataFolder();
        using var log = new FileLog(Path.Combine(dataFolder, "lanternfall.log"));
        // First, so that a crash anywhere after this leaves a report.
        var crashes = new DesktopCrashReporter(dataFolder, () => null, PlatformHttp.Shared, log);
        crashes.Start();
        var settings = new JsonSettingsStore(Path.Combine(AppPaths.ConfigFolder(), "settings.json"), log);
        var device = new DesktopDevice(log);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var script = InputScript.Parse(options.Input, out var scriptError);
        if (scriptError != null)
        {
            Console.Error.WriteLine(scriptError);
            return 2;
        }
        // The addresses are needed only when the player opens one; reading them must not hold up the window.
        var links = Task.Run(() => GameLinksFile.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "gamelinks.json"), log));
        var textures = new TextureCache(ArtCacheFolder.For(AppPaths.CacheFolder()));
        var firstPictures = GameScenes.FirstScreenPictures(settings).ToList();
        textures.StartReading(firstPictures);
        var fontBuilder = new FontBuilder(Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf"), 96);
        Raylib.InitWindow(options.Width, options.Height, "Lanternfall");
        if (!Raylib.IsWindowReady())
        {
            log.Log("The game window could not be opened (no display?).");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (it opens the settings panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        timing.Mark("window");
        var font = fontBuilder.Finish();
        timing.Mark("font");
        textures.SetFont(font);
        var audio = new RaylibAudio(log);
        timing.Mark("audio");
        var renderer = new SceneRenderer(textures, new TextDrawer(font));
        var input = new InputReader();

        var game = new GameRuntime(new PlatformServices
        {
            Settings = settings, Audio = audio, Device = device, Random = new SystemRandom(), Log = log,
            CrashReporter = crashes,
            // The demo plays on by itself; a house ad would stop it.
            Ads = options.AutoPlay ? new NoAdMediation() : new HouseAdMediation(),
        });
        GameScenes.Register(game.Scenes);
        foreach (var key in firstPictures)
        {
            textures.TryGet(key, out _);
            if (options.ReportTiming) timing.Mark(key);
        }
        timing.Mark("pictures");
        QueueAllPictures(textures, settings);
        game.Screen.Width = Raylib.GetScreenWidth();
        game.Screen.Height = Raylib.GetScreenHeight();
        game.Scenes.LoadNow(options.Scene != null && game.Scenes.IsRegistered(options.Scene) ? options.Scene : GameScenes.First);

        if (options.AutoPlay)
        {
            game.Scene.CreateObject("AutoPilot").AddBehaviour(new AutoPilot { GamesToPlay = int.MaxValue, ThinkFrames = 18, PanelPause = 2.5f });
        }
        timing.Mark("scene");
        var frames = 0;
        var exitCode = 0;
        while (!Raylib.WindowShouldClose() && !device.QuitRequested)
        {
            var frameStart = Stopwatch.GetTimestamp();
            // Screenshots step fixed frames so the same N always shows the same moment.
            var dt = options.Frames > 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), LongestFrame);
            game.Screen.Width = Raylib.GetScreenWidth();
            game.Screen.Height = Raylib.GetScreenHeight();
            input.Read(game);
            script.Run(frames, game);
            if (game.Input.WasPressed(Key.F11) || (game.Input.Alt && game.Input.WasPressed(Key.Enter))) Raylib.ToggleBorderlessWindowed();
            game.Frame(dt);
            audio.Update();

            // Painting pictures is spread over frames so no frame stalls; the first frame shows what is ready.
            textures.BeginFrame(frames == 0 ? 0 : 8.0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRaylib(game.Camera.Background));
            renderer.Draw(game);
            Raylib.EndDrawing();
            frames++;
            timing.FrameDone(frameStart);
            // Paint the pictures later screens need while this one is on show.
            textures.PrefetchSome(4.0);

            if (options.Frames > 0 && frames >= options.Frames)
            {
                if (options.Screenshot != null) exitCode = SaveScreenshot(options.Screenshot, log);
                break;
            }
        }
        if (options.ReportTiming) timing.Report(Console.Out);
        links.Wait(TimeSpan.FromSeconds(1));
        // Everything made on the GPU or the audio device goes before the window and device that own it.
        textures.Dispose();
        audio.Dispose();
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// What later screens will show, made a little each frame: the player's card design, the joker, the chosen table
    /// and the interface. The other designs and table are made when first shown (the settings previews).
    /// </summary>
    private static void QueueAllPictures(TextureCache textures, ISettingsStore settings)
    {
        var design = $"cards/{settings.GetInt("SkinId", 0)}/";
        var table = $"backgrounds/{settings.GetInt("BackgroundSkinId", 0)}";
        var keys = ArtCatalog.Keys.Where(k => k.StartsWith(design, StringComparison.Ordinal) || k == "cards/joker" || k == table
            || k.StartsWith("ui/", StringComparison.Ordinal));
        foreach (var key in keys.OrderBy(k => k.StartsWith("ui/", StringComparison.Ordinal) ? 1 : 0)) textures.QueuePrefetch(key);
    }

    private static int SaveScreenshot(string path, ILog log)
    {
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            log.Log($"Screenshot could not be written to {full}");
            return 1;
        }
        Console.WriteLine($"Screenshot saved to {full}");
        return 0;
    }
}
