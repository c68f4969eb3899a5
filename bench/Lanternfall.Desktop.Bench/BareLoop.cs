/*
 * Opens a plain window, draws a synthetic scene for a set number of frames and prints timings that
 * serve as the reference for the real game. Run goes in a fixed order: window, font, painted
 * textures, frame loop, report, clean-up, with a time since process start noted after each
 * start-up step. Painted makes the textures and Draw places them. The driver starts this in its
 * own process and reads the figures from standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Bench;

/// <summary>
/// The yardstick: a plain Raylib-cs window that loads the game's font, paints a few pictures into mipmapped render
/// textures as the game does, and each frame draws as many textured quads and text labels as the game scene shows.
/// It reports in the game's --report-timing format.
/// </summary>
public static class BareLoop
{
    public static int Run(int frames, int sprites, int labels, int shadows, bool vsync, string fontPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare loop");
        if (!Raylib.IsWindowReady()) return 1;
        var windowMs = SinceStart();

        // The game's font: same file, atlas size and number of glyphs, mipmapped.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Enumerable.Range(0x2190, 43)).ToArray();
        // Asks for 234 glyphs: 95 from code 32, 96 from 160 and 43 arrows from 0x2190. It comes
        // after InitWindow because the atlas is uploaded to the window's graphics context.
        var font = Raylib.LoadFontEx(fontPath, 96, codepoints, codepoints.Length);
        var fontLoadMs = SinceStart();
        // Mipmaps come before the filter, since trilinear filtering blends between mip levels.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var fontMs = SinceStart();

        // What the game's first screen paints before its first frame: a table background and the card back.
        var background = Painted(1920, 1080, new Color(20, 90, 60, 255));
        var backgroundMs = SinceStart();
        var cards = new[] { Painted(256, 358, new Color(240, 236, 226, 255)) };
        var picturesMs = SinceStart();

        // The strings are built once here, so the frame loop measures drawing and not number
        // formatting.
        var texts = new string[labels];
        for (var i = 0; i < labels; i++) texts[i] = i % 3 == 0 ? "Round 1" : (i * 3600).ToString(CultureInfo.InvariantCulture);
        var times = new List<double>(frames);
        double? firstFrameMs = null;
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Pixels per world unit with 30 units to the window's height: 720 / 30 = 24, which
            // makes a card of 4 by 5.6 units 96 by 134.4 pixels.
            var ppu = Raylib.GetScreenHeight() / 30f;
            Draw(background.Texture, new Vector2(640, 360), 1280, 720, 0, Color.White);
            // Starts at 1 because the background already counts as one of the sprites.
            for (var i = 1; i < sprites; i++)
            {
                // Spread like the peaks and the stock; a few turn, as cards in flight do.
                var x = 640 + (-20 + 40f * (i % 11) / 10f) * ppu;
                // Eleven columns by five rows, so sprite 55 lands on the place of sprite 0. At 24
                // pixels per unit the rows run from y = 144 to 576, and the sine moves each card
                // up to 2 pixels.
                var y = 360 + (-9 + 18f * (i / 11 % 5) / 4f) * ppu + MathF.Sin((f + i) * 0.05f) * 2f;
                Draw(cards[i % cards.Length].Texture, new Vector2(x, y), 4 * ppu, 5.6f * ppu, i % 7 == 0 ? f % 360 : 0, Color.White);
            }
            for (var i = 0; i < labels; i++)
            {
                var at = new Vector2(MathF.Round(80 + i % 5 * 240), MathF.Round(40 + i / 5 * 130 + (f % 60) * 0.2f));
                var size = 0.9f * ppu;
                // The shadow goes first so that the label covers it; a shadowed label costs two
                // text draws.
                if (i < shadows) Raylib.DrawTextEx(font, texts[i], at + new Vector2(0, 2), size, 0.02f * size, new Color(0, 0, 0, 140));
                Raylib.DrawTextEx(font, texts[i], at, size, 0.02f * size, Color.White);
            }
            Raylib.EndDrawing();
            // Taken once, after EndDrawing has presented the first frame; later frames leave it
            // alone.
            firstFrameMs ??= SinceStart();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // The same summary and percentile rule as the game's FrameTiming.
        var sorted = times.Skip(Math.Min(10, times.Count / 2)).OrderBy(x => x).ToArray();
        // sorted leaves out the first 10 frames, or the first half of a run shorter than 20: of 12
        // frames 6 remain, and 0.5 picks index 3.
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        var c = CultureInfo.InvariantCulture;
        // Each line is a key, one space and a number in invariant format. Driver.Measure splits on
        // that and looks figures up by key, so renaming a key breaks it.
        Console.WriteLine(string.Create(c, $"startup-window-ms {windowMs:F1}"));
        Console.WriteLine(string.Create(c, $"startup-font-load-ms {fontLoadMs:F1}"));
        Console.WriteLine(string.Create(c, $"startup-font-ms {fontMs:F1}"));
        Console.WriteLine(string.Create(c, $"startup-background-ms {backgroundMs:F1}"));
        Console.WriteLine(string.Create(c, $"startup-pictures-ms {picturesMs:F1}"));
        Console.WriteLine(string.Create(c, $"first-frame-ms {firstFrameMs:F1}"));
        Console.WriteLine(string.Create(c, $"frames {times.Count}"));
        Console.WriteLine(string.Create(c, $"frame-ms-median {Percentile(0.5):F3}"));
        Console.WriteLine(string.Create(c, $"frame-ms-p99 {Percentile(0.99):F3}"));
        Console.WriteLine(string.Create(c, $"peak-working-set-mb {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1}"));

        // Textures and font are released before CloseWindow, which destroys the context they live
        // in.
        foreach (var rt in cards) Raylib.UnloadRenderTexture(rt);
        Raylib.UnloadRenderTexture(background);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Wall-clock time from the operating system's start of the process, so it includes loading the
    /// .NET runtime.
    /// </summary>
    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// The caller owns the result and must unload it.
    /// </summary>
    private static RenderTexture2D Painted(int w, int h, Color fill)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.DrawRectangleRounded(new Rectangle(2, 2, w - 4, h - 4), 0.08f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(8, 8, w - 16, h - 16), 0.08f, 8, 3, new Color(120, 30, 30, 255));
        Raylib.EndTextureMode();
        // GenTextureMipmaps records the new mip count in the struct it is given, so the changed
        // copy has to be stored back into rt.
        var texture = rt.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        rt.Texture = texture;
        return rt;
    }

    private static void Draw(Texture2D texture, Vector2 centre, float w, float h, float rotation, Color tint)
    {
        // Render textures are stored bottom row first; the negative height flips them upright. The
        // origin of half the size makes centre both the position and the pivot of the rotation.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), rotation, tint);
    }
}
