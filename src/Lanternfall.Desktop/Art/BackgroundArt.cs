using System.Numerics;
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The two table backgrounds: green felt, and a dusk table lit by lanterns.</summary>
internal static class BackgroundArt
{
    private const int W = 1920, H = 1080;
    private const uint GrainSeed = 0x1A57E2;

    public static void Felt()
    {
        var edge = C(12, 66, 40); var centre = C(40, 136, 84);
        Gfx.DrawRectangle(0, 0, W, H, edge);
        SmoothRadial(W / 2f, H / 2f, 1300, 820, centre, edge, 48);
        Grain(0.06f, 0.10f);
        // A faint damask lattice, strongest towards the rim so the play area stays calm.
        var line = Fade(C(150, 220, 170), 0.045f);
        for (int d = -H; d < W + H; d += 90)
        {
            var a = new Vector2(d, 0); var b = new Vector2(d + H, H);
            if (Clip(ref a, ref b, 0, 0, W, H)) Gfx.DrawLineEx(a, b, 2, line);
            a = new Vector2(d, 0); b = new Vector2(d - H, H);
            if (Clip(ref a, ref b, 0, 0, W, H)) Gfx.DrawLineEx(a, b, 2, line);
        }
        for (int y = 0; y <= H + 45; y += 90)
            for (int x = (y / 90 % 2) * 45; x <= W + 45; x += 90)
                Star(x, y + 45, 9, 3, 4, 0, Fade(C(170, 230, 180), 0.05f));
        // Pinstripe of the table edge.
        RoundRectLines(46, 46, W - 92, H - 92, 60, 3, Fade(C(220, 190, 110), 0.22f));
        RoundRectLines(58, 58, W - 116, H - 116, 52, 1.5f, Fade(C(220, 190, 110), 0.14f));
        Vignette(0.45f, 170);
    }

    public static void Dusk()
    {
        Gfx.DrawRectangleGradientV(0, 0, W, H / 2, C(16, 18, 52), C(44, 30, 84));
        Gfx.DrawRectangleGradientV(0, H / 2, W, H / 2 + 1, C(44, 30, 84), C(58, 30, 70));
        // Warm pool of lantern light on the table.
        RadialEllipse(W / 2f, H * 0.62f, 1100, 520, Fade(C(120, 64, 96), 0.55f), Fade(C(120, 64, 96), 0f));
        Grain(0.05f, 0.08f);
        // Bokeh far away.
        for (int i = 0; i < 46; i++)
        {
            float x = Hash(i * 5) * W, y = Hash(i * 5 + 1) * H * 0.5f;
            float r = 14 + Hash(i * 5 + 2) * 46;
            var c = Hash(i * 5 + 3) < 0.5f ? C(255, 190, 110) : C(240, 120, 150);
            float a = 0.05f + Hash(i * 5 + 4) * 0.08f;
            Circle(x, y, r, Fade(c, a));
            Glow(x, y, r * 1.6f, Fade(c, a * 0.6f));
        }
        // Two strings of lanterns sagging across the top.
        LanternString(-60, 30, W + 60, 50, 70, 13, 3, 0.55f);
        LanternString(-120, -30, W + 120, -10, 190, 8, 0, 1f);
        Vignette(0.4f, 190);
    }

    private static void LanternString(float x0, float y0, float x1, float y1, float sag, int count, int seed, float near)
    {
        Vector2 At(float t) => new(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t + sag * 4 * t * (1 - t));
        var cord = C(30, 22, 40);
        var prev = At(0);
        for (int i = 1; i <= 60; i++)
        {
            var p = At(i / 60f);
            Gfx.DrawLineEx(prev, p, 3, cord);
            prev = p;
        }
        var hues = new[] { C(255, 168, 64), C(240, 96, 70), C(255, 206, 96), C(236, 120, 150) };
        for (int i = 0; i < count; i++)
        {
            float t = (i + 0.5f) / count;
            var p = At(t);
            float drop = (16 + Hash(i + seed * 31) * 30) * near, h = (80 + Hash(i * 3 + seed) * 30) * near;
            Gfx.DrawLineEx(p, new Vector2(p.X, p.Y + drop), 2, cord);
            var body = Mix(C(44, 30, 84), hues[(i + seed) % hues.Length], 0.45f + 0.55f * near);
            LanternShape.Draw(p.X, p.Y + drop + h * 0.6f, h, body, C(60, 30, 40), near);
        }
    }

    /// <summary>An elliptical radial gradient: inner colour at the centre to outer at the rim.</summary>
    private static void RadialEllipse(float cx, float cy, float rx, float ry, Color inner, Color outer)
    {
        Gfx.PushMatrix();
        Gfx.Translate(cx, cy);
        Gfx.Scale(rx / ry, 1);
        Gfx.DrawCircleGradient(0, 0, ry, inner, outer);
        Gfx.PopMatrix();
    }

    /// <summary>A smooth elliptical gradient from stacked ellipses, eased so no rim shows.</summary>
    private static void SmoothRadial(float cx, float cy, float rx, float ry, Color inner, Color outer, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            float k = 1f - i / (float)steps;
            float t = 1f - k;
            t = t * t * (3 - 2 * t);
            Ellipse(cx, cy, rx * k, ry * k, 0, Mix(outer, inner, t));
        }
    }

    /// <summary>Fine grain and broad mottling from two small noise textures, stretched.</summary>
    private static void Grain(float fine, float broad)
    {
        // Raylib seeds its generator from the clock when the window opens; a fixed seed paints the same table every start.
        var noise = Gfx.WhiteNoise(512, 512, 0.5f, GrainSeed);
        var cloud = Gfx.PerlinNoise(192, 108, 0, 0, 3f);
        var tn = Gfx.LoadTexture(noise, TextureFilter.Bilinear);
        var tc = Gfx.LoadTexture(cloud, TextureFilter.Bilinear);
        Gfx.UnloadImage(noise);
        Gfx.UnloadImage(cloud);
        Gfx.DrawTexturePro(tc, new Rectangle(0, 0, 192, 108), new Rectangle(0, 0, W, H), Vector2.Zero, 0, Fade(Color.White, broad));
        for (int y = 0; y < H; y += 1024)
            for (int x = 0; x < W; x += 1024)
                Gfx.DrawTexturePro(tn, new Rectangle(0, 0, 512, 512), new Rectangle(x, y, 1024, 1024), Vector2.Zero, 0, Fade(Color.White, fine));
        Gfx.DrawTexturePro(tn, new Rectangle(0, 0, 512, 512), new Rectangle(0, 0, W, H), Vector2.Zero, 0, Fade(Color.Black, fine));
        Gfx.Flush();
        Gfx.UnloadTexture(tn);
        Gfx.UnloadTexture(tc);
    }

    /// <summary>Darkens toward the rim and corners.</summary>
    private static void Vignette(float density, int alpha)
    {
        var img = Gfx.GradientRadial(128, 128, density, new Color(0, 0, 0, 0), new Color(0, 0, 0, alpha));
        var t = Gfx.LoadTexture(img, TextureFilter.Bilinear);
        Gfx.UnloadImage(img);
        Gfx.DrawTexturePro(t, new Rectangle(1, 1, 126, 126), new Rectangle(0, 0, W, H), Vector2.Zero, 0, Color.White);
        Gfx.Flush();
        Gfx.UnloadTexture(t);
    }
}
