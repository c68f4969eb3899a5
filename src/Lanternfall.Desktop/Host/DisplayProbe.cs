using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Asks whether a window can be opened at all before Raylib tries: its window code does not survive a missing
/// display (it crashes where it should report), so the game checks first and can end with its own message.
/// </summary>
public static class DisplayProbe
{
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // Raylib's window layer speaks X11 here (Wayland sessions run it through XWayland).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            return CanConnect(open, close);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe bool CanConnect(nint open, nint close)
    {
        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }
}
