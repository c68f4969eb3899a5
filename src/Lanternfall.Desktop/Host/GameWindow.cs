using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>The one window of the game: opened with the game's flags, or refused with a message when there is no display.</summary>
public static class GameWindow
{
    public const string NotOpenedLog = "The game window could not be opened (no display?).";

    /// <summary>Opens the window on this thread, which then draws every frame; false (the caller logs <see cref="NotOpenedLog"/>) when there is none to open.</summary>
    public static bool Open(int width, int height, bool fullscreen)
    {
        using var probe = DisplayProbe.Connect();
        if (!probe.DisplayAvailable) return false;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Lanternfall");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (it opens the settings panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }
}
