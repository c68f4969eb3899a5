using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Asks whether a window can be opened at all before Raylib tries: its window code does not survive a missing
/// display (it crashes where it should report), so the game checks first and can end with its own message.
/// The probe's connection stays open until the window is: an X server with no clients left resets, and a window
/// opened during that reset fails.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private nint _x11;
    private nint _display;
    private nint _close;

    private DisplayProbe()
    {
    }

    public bool DisplayAvailable { get; private set; } = true;

    public static DisplayProbe Connect()
    {
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return probe;
        // Raylib's window layer speaks X11 here (Wayland sessions run it through XWayland).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            probe.DisplayAvailable = false;
            return probe;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out probe._x11)) return probe;
        if (NativeLibrary.TryGetExport(probe._x11, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(probe._x11, "XCloseDisplay", out probe._close))
        {
            probe._display = Open(open);
            probe.DisplayAvailable = probe._display != 0;
        }
        return probe;
    }

    private static unsafe nint Open(nint open) => ((delegate* unmanaged<nint, nint>)open)(0);

    public unsafe void Dispose()
    {
        if (_display != 0) ((delegate* unmanaged<nint, int>)_close)(_display);
        _display = 0;
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _x11 = 0;
    }
}
