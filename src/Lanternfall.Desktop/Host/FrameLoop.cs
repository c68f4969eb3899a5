using System.Diagnostics;
using Lanternfall.Engine;
using Lanternfall.Services.Local;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>The frame loop: read input, step the game, feed the audio, draw, until the window closes or the game quits.</summary>
public sealed class FrameLoop(GameRuntime game, FrameParts parts, Options options, FrameTiming timing)
{
    private const float LongestFrame = 1f / 15f;

    public int Frames { get; private set; }

    /// <summary>Runs until the window closes, the game asks to quit or --frames are done; the exit code of the run.</summary>
    public int Run()
    {
        while (!Raylib.WindowShouldClose() && !parts.Device.QuitRequested)
        {
            var frameStart = Stopwatch.GetTimestamp();
            // Screenshots step fixed frames so the same N always shows the same moment.
            var dt = options.Frames > 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), LongestFrame);
            game.Screen.Width = Raylib.GetScreenWidth();
            game.Screen.Height = Raylib.GetScreenHeight();
            parts.Input.Read(game);
            options.Input.Run(Frames, game);
            // Asked of Raylib, not of the game's input: a press waits there until the next step, which may be frames away.
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (game.Input.Alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();
            // The rules step at a fixed rate; this display frame runs the whole steps its time covers.
            game.Advance(dt);
            parts.Audio.Update();

            // Painting pictures is spread over frames so no frame stalls; the first frame shows what is ready.
            parts.Textures.BeginFrame(Frames == 0 ? 0 : 8.0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRaylib(game.Camera.Background));
            parts.Renderer.Draw(game);
            Raylib.EndDrawing();
            Frames++;
            timing.FrameDone(frameStart);
            // Paint the pictures later screens need while this one is on show.
            parts.Textures.PrefetchSome(4.0);

            if (options.Frames > 0 && Frames >= options.Frames)
            {
                return options.Screenshot != null ? Screenshot.Save(options.Screenshot, parts.Log) : 0;
            }
        }
        return 0;
    }
}

/// <summary>What the frame loop works with, made by the composition root.</summary>
public sealed record FrameParts(InputReader Input, SceneRenderer Renderer, TextureCache Textures, RaylibAudio Audio, DesktopDevice Device, ILog Log);
