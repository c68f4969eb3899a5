using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>The one window of the game: opened with the game's flags, or refused with a message when there is no display.</summary>
public static class GameWindow
{
    public const string NotOpenedLog = "The game window could not be opened (no display?).";

    public static bool Open(Options options, ILog log)
    {
        using var probe = DisplayProbe.Connect();
        if (!probe.DisplayAvailable)
        {
            log.Log(NotOpenedLog);
            return false;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Lanternfall");
        if (!Raylib.IsWindowReady())
        {
            log.Log(NotOpenedLog);
            return false;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (it opens the settings panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }
}
