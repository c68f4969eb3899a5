using System.Numerics;
using Lanternfall.Desktop.Host;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Draws textures of different kinds, tinted, turned and drawn smaller (so mipmaps count), once with Raylib's default
/// shader and once with the copy of each one's kind, and compares the pixels. Exit 0: every copy draws exactly what
/// the default shader draws, each kind on a program of its own; 3: no window; 4: a copy is not a program of its own;
/// 5: a copy drew different pixels.
/// </summary>
public static class KindShadersDrawing
{
    public const string Command = "--kind-shaders-draw";

    /// <param name="folder">Where the drawn pixels are written to be compared.</param>
    public static int Run(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "kinds");
        if (!Raylib.IsWindowReady()) return 3;
        try
        {
            var textures = new[] { Make(64, 64, mipmaps: true), Make(100, 60, mipmaps: true), Make(90, 70, mipmaps: false) };
            using var kinds = new TextureKindShaders();
            foreach (var texture in textures)
            {
                var plain = DrawnWith(texture, null, Path.Combine(folder, "plain.png"));
                var copy = DrawnWith(texture, kinds, Path.Combine(folder, "copy.png"));
                if (!plain.SequenceEqual(copy))
                {
                    Console.Error.WriteLine($"The copy for a {texture.Width}x{texture.Height} texture ({texture.Mipmaps} levels) drew other pixels.");
                    return 5;
                }
            }
            var ids = kinds.Programs.Select(p => p.Id).ToList();
            if (ids.Count != textures.Length || ids.Distinct().Count() != ids.Count || ids.Contains(Rlgl.GetShaderIdDefault()))
            {
                Console.Error.WriteLine($"Programs {string.Join(", ", ids)} for {textures.Length} kinds; the default is {Rlgl.GetShaderIdDefault()}.");
                return 4;
            }
            foreach (var texture in textures) Raylib.UnloadTexture(texture);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Texture2D Make(int width, int height, bool mipmaps)
    {
        var image = Raylib.GenImageGradientLinear(width, height, 45, new Color(250, 40, 20, 255), new Color(20, 60, 250, 90));
        if (mipmaps) Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    private static byte[] DrawnWith(Texture2D texture, TextureKindShaders? kinds, string file)
    {
        var target = Raylib.LoadRenderTexture(160, 120);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(30, 30, 30, 255));
        kinds?.Use(texture);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(80, 60, texture.Width * 0.4f, texture.Height * 0.4f),
            new Vector2(texture.Width * 0.2f, texture.Height * 0.2f), 17f, new Color(200, 230, 160, 210));
        kinds?.End();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // The same pixels make the same file.
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return File.ReadAllBytes(file);
    }
}
