/*
 * Maps between screen pixels and world units for an orthographic view. One scale, taken from the
 * screen's height, serves both axes, so a wider window shows more world instead of stretching it.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units; y points up.</summary>
public sealed class Camera
{
    public Vector2 Position;
    public float OrthographicSize = 15f;
    public Color Background = Color.Black;

    public float VisibleHeight => OrthographicSize * 2f;

    public float VisibleWidth(Screen screen) => screen.Height <= 0 ? 0 : VisibleHeight * screen.Width / screen.Height;

    /// <summary>
    /// With the defaults, 720 pixels over 30 units gives 24 pixels per unit.
    /// </summary>
    public float PixelsPerUnit(Screen screen) => screen.Height / VisibleHeight;

    public Vector2 ScreenToWorld(Vector2 pixel, Screen screen)
    {
        var ppu = PixelsPerUnit(screen);
        // Pixel Y grows downwards and world Y upwards, hence the minus. With the defaults and the
        // camera at the origin, pixel (640, 0) maps to (0, 15).
        return new Vector2(
            Position.X + (pixel.X - screen.Width / 2f) / ppu,
            Position.Y - (pixel.Y - screen.Height / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world, Screen screen)
    {
        var ppu = PixelsPerUnit(screen);
        return new Vector2(
            screen.Width / 2f + (world.X - Position.X) * ppu,
            screen.Height / 2f - (world.Y - Position.Y) * ppu);
    }
}

/// <summary>The window's drawable size in pixels.</summary>
public sealed class Screen
{
    public int Width = 1280;
    public int Height = 720;
}
