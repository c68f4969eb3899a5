using System.Diagnostics;
using Lanternfall.Engine;
using Lanternfall.Services.Local;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// The frame loop: read input, step the game, feed the audio, draw when the picture changed, rest, until the window
/// closes or the game quits. The game steps every turn whether or not it is drawn, so timers and the clock never
/// wait for a redraw; a fixed-step game takes the real time and steps as often as it needs.
/// </summary>
public sealed class FrameLoop(GameRuntime game, FrameParts parts, Options options, FrameTiming timing)
{
    private const float LongestFrame = 1f / 15f;
    // After a rest the steps catch up on the time it took, though at rest no step could tell; bounded so a wake is prompt.
    private const float LongestRest = 1f;
    // A streaming music buffer lasts about a tenth of a second; fed well before it runs dry.
    private static readonly TimeSpan MusicFeed = TimeSpan.FromMilliseconds(40);
    private const double CpuWindowSeconds = 10;
    private const double SceneLoadBudgetMs = 60;
    // Between frames, so it costs no frame its time: two card faces a turn on a software renderer, which a first start
    // needs to have the deck painted before the front row turns over, and still inside a 60 Hz frame's period.
    private const double PrefetchBudgetMs = 8;

    public int Frames { get; private set; }

    /// <summary>Runs until the window closes, the game asks to quit, or --frames or --seconds are done; the exit code of the run.</summary>
    public int Run()
    {
        var pacer = new FramePacer();
        var started = Stopwatch.GetTimestamp();
        // Screenshots step fixed frames and draw each one, so the same N always shows the same moment.
        var fixedFrames = options.Frames > 0;
        var dt = 1f / 60f;
        var sceneLoads = -1;
        var rested = false;
        if (parts.Waker is { } waker) game.FrameQueue.Posted = () => { if (Volatile.Read(ref _resting) == 1) waker.Wake(); };
        for (var turn = 0; !Raylib.WindowShouldClose() && !parts.Device.QuitRequested; turn++)
        {
            var turnStart = Stopwatch.GetTimestamp();
            game.Screen.Width = Raylib.GetScreenWidth();
            game.Screen.Height = Raylib.GetScreenHeight();
            parts.Input.Read(game);
            options.Input.Run(turn, game);
            // Asked of Raylib, not of the game's input: a press waits there until the next step, which may be frames away.
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (game.Input.Alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();
            // The rules step at a fixed rate; this turn runs the whole steps its time covers.
            var steps = game.Advance(fixedFrames ? 1f / 60f : Math.Min(dt, rested ? LongestRest : LongestFrame));
            FrameTrace.Span("step", turnStart);
            if (turn == 0) timing.Mark("first-step");
            if (game.Scenes.LoadCount != sceneLoads)
            {
                // A new screen: its pictures are read on workers together and shown as soon as they are there.
                // The first frame waits for all of them (or, on a first start, their painting), so it is complete.
                sceneLoads = game.Scenes.LoadCount;
                timing.SceneLoaded(game.Scenes.ActiveScene);
                var loadStart = Stopwatch.GetTimestamp();
                parts.Textures.KeepOnly(TextureCache.UsedBy(game.Scene));
                var shown = TextureCache.ShownBy(game.Scene);
                parts.Textures.Preload(shown, Frames == 0 ? double.PositiveInfinity : SceneLoadBudgetMs);
                // The deal is known now: the faces it turns over next are made in the turns before they show.
                parts.Textures.ShowSoon(PicturePlan.ShownNext(game.Scene));
                if (turn == 0)
                {
                    timing.Mark("first-pictures");
                    parts.Textures.RememberFirstScreen(game.Scenes.ActiveScene, shown);
                }
                FrameTrace.Span("scene pictures", loadStart);
            }
            parts.Audio.Update();

            // Painting pictures is spread over frames so no frame stalls; the first frame shows what is ready.
            var phase = Stopwatch.GetTimestamp();
            parts.Textures.BeginFrame(Frames == 0 ? 0 : 8.0);
            FrameTrace.Span("begin-frame", phase);
            phase = Stopwatch.GetTimestamp();
            var signature = parts.Renderer.Prepare(game);
            FrameTrace.Span("prepare", phase);
            var draw = fixedFrames || pacer.ShouldDraw(signature, parts.Input.SawInput || turn == options.Input.LastFrame, parts.Renderer.MissingPictures);
            var running = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // Turns that changed nothing, one after another, let the loop rest in the window's wait for events.
            rested = Rest(_idle.Observe(steps, game.Time.Reads, draw, Busy(turn, fixedFrames)), running);
            if (draw)
            {
                phase = Stopwatch.GetTimestamp();
                if (parts.Presenter is { } presenter) DrawChanged(presenter, fixedFrames);
                else
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(SceneRenderer.ToRaylib(game.Camera.Background));
                    parts.Renderer.Draw();
                    Raylib.EndDrawing();
                }
                FrameTrace.Span("draw", phase);
                pacer.Drawn(signature);
                // A panel just closed leaves its previews to nobody: they go now, not at the next scene.
                parts.Textures.ReleaseHidden(parts.Renderer.Order);
                Frames++;
                timing.FrameDone(turnStart, parts.Renderer.MissingPictures == 0);
                if (!_audioOpened && parts.Renderer.MissingPictures == 0)
                {
                    // The first complete frame is on screen: now the sound device may take its time to open.
                    _audioOpened = true;
                    parts.Audio.Open();
                    timing.Mark("audio-open");
                }
            }
            else
            {
                // EndDrawing reads the window's events; a turn that draws nothing reads them itself.
                Raylib.PollInputEvents();
                timing.Skipped();
            }
            // Make what this screen turns to next, then paint the pictures later screens need, while this one is on show.
            phase = Stopwatch.GetTimestamp();
            parts.Textures.PrefetchSome(PrefetchBudgetMs);
            FrameTrace.Span("prefetch-some", phase);

            if (fixedFrames && Frames >= options.Frames)
            {
                return options.Screenshot != null ? Screenshot.Save(options.Screenshot, parts.Log) : 0;
            }
            if (options.Seconds > 0)
            {
                // Read again: this turn may have rested in the wait for events.
                running = Stopwatch.GetElapsedTime(started).TotalSeconds;
                if (running >= options.Seconds - CpuWindowSeconds) timing.StartCpuWindow();
                if (running >= options.Seconds) return 0;
            }
            dt = fixedFrames ? 1f / 60f : pacer.Rest();
        }
        return 0;
    }

    private readonly IdleWatch _idle = new();
    private bool _audioOpened;
    private int _resting;

    /// <summary>What keeps the loop turning though the picture stands still: input, posted work, pictures or music to make, a script.</summary>
    private bool Busy(int turn, bool fixedFrames) =>
        fixedFrames || parts.Waker == null || parts.Input.SawInput || game.FrameQueue.Count > 0 || parts.Renderer.MissingPictures > 0
        || !parts.Textures.Settled || parts.Audio.Loading || turn <= options.Input.LastFrame;

    /// <summary>
    /// Sets whether this turn's reading of events waits for one, and the timed wakes a rest needs (feeding the music,
    /// the end of a --seconds run); true when the loop rests.
    /// </summary>
    private bool Rest(bool atRest, double running)
    {
        if (parts.Waker is not { } waker) return false;
        var was = Interlocked.Exchange(ref _resting, atRest ? 1 : 0) == 1;
        // Work posted just before the flag went up is seen here; work posted after it wakes the wait.
        if (atRest && game.FrameQueue.Count > 0)
        {
            Volatile.Write(ref _resting, 0);
            atRest = false;
        }
        if (atRest)
        {
            if (!was) Raylib.EnableEventWaiting();
            var next = parts.Audio.Streaming ? MusicFeed : Timeout.InfiniteTimeSpan;
            if (options.Seconds > 0)
            {
                var left = (running < options.Seconds - CpuWindowSeconds ? options.Seconds - CpuWindowSeconds : options.Seconds) - running;
                var end = TimeSpan.FromSeconds(Math.Max(0.001, left));
                if (next == Timeout.InfiniteTimeSpan || end < next) next = end;
            }
            waker.WakeIn(next);
        }
        else if (was)
        {
            Raylib.DisableEventWaiting();
            waker.WakeIn(Timeout.InfiniteTimeSpan);
        }
        return atRest;
    }

    /// <summary>
    /// Redraws only the part of the window that changed since the frame on screen, and shows only that part. A frame
    /// that must be drawn whole (much changed, a picture it needs is not made yet, --frames) is swapped in as usual,
    /// which is quickest for a whole frame but leaves the back buffer undefined; once a few frames in a row changed
    /// little, one draws the whole window once more and copies it, after which the back buffer again holds what the
    /// window shows and frames redraw only their changes.
    /// </summary>
    private void DrawChanged(SubBufferPresenter presenter, bool whole)
    {
        var renderer = parts.Renderer;
        var window = new ScreenRect(0, 0, game.Screen.Width, game.Screen.Height);
        var area = _damage.Compute(renderer.FrameState, renderer.Order, renderer.States, renderer.Bounds, renderer.Missing, window.Width, window.Height);
        // Pictures are painted into textures of their own, which a clipped frame would clip too: made first, or drawn whole.
        if (whole || (area != window && !area.IsEmpty && !renderer.PicturesReady(area))) area = window;
        // While much keeps changing, whole frames and swaps are cheaper than copying the window back after each.
        _smallRun = area == window ? 0 : _smallRun + 1;
        var swap = area == window || (!_backHoldsFrame && _smallRun < SmallFramesBeforeCopying);
        Raylib.BeginDrawing();
        if (swap || !_backHoldsFrame)
        {
            Raylib.ClearBackground(SceneRenderer.ToRaylib(game.Camera.Background));
            renderer.Draw();
            if (swap)
            {
                var swapStart = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                FrameTrace.Span("swap", swapStart);
                _backHoldsFrame = false;
            }
            else
            {
                var presentStart = Stopwatch.GetTimestamp();
                presenter.Present(window);
                FrameTrace.Span("present whole", presentStart);
                _backHoldsFrame = true;
            }
        }
        else
        {
            if (!area.IsEmpty)
            {
                Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
                Raylib.ClearBackground(SceneRenderer.ToRaylib(game.Camera.Background));
                renderer.Draw(area);
                Raylib.EndScissorMode();
            }
            var partStart = Stopwatch.GetTimestamp();
            presenter.Present(area);
            FrameTrace.Span("present part", partStart);
        }
        _damage.Shown(renderer.FrameState);
    }

    private bool _backHoldsFrame;
    private int _smallRun;
    private const int SmallFramesBeforeCopying = 3;

    private readonly FrameDamage _damage = new();
}

/// <summary>
/// What the frame loop works with, made by the composition root; <paramref name="Presenter"/> where only changes are
/// shown, <paramref name="Waker"/> where the loop may rest in the window's wait for events.
/// </summary>
public sealed record FrameParts(InputReader Input, SceneRenderer Renderer, TextureCache Textures, RaylibAudio Audio, DesktopDevice Device, ILog Log,
    SubBufferPresenter? Presenter = null, EventWaker? Waker = null);
