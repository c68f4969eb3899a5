using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Ends the window's wait for events from any thread. Raylib's event waiting blocks in the window layer until an
/// X event comes; this sends one, a ClientMessage to a small unmapped window of the window layer's own connection,
/// through a display connection of its own (Xlib connections are not shared between threads). Timed wakes (the
/// end of a --seconds run, feeding the music) come from a timer. Only on X11; elsewhere the loop never waits.
/// </summary>
public sealed unsafe class EventWaker : IDisposable
{
    private const int ClientMessage = 33;
    private readonly nint _x11;
    private readonly nint _own;
    private readonly nint _target;
    private readonly nint _windowDisplay;
    private readonly delegate* unmanaged<nint, nint, int, long, XClientMessageEvent*, int> _send;
    private readonly delegate* unmanaged<nint, int> _flush;
    private readonly Lock _lock = new();
    private readonly Timer _timer;
    private bool _disposed;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nint Window;
        public nint MessageType;
        public int Format;
        public fixed long Data[5];
    }

    private EventWaker(nint x11, nint own, nint windowDisplay, nint target)
    {
        _x11 = x11;
        _own = own;
        _windowDisplay = windowDisplay;
        _target = target;
        _send = (delegate* unmanaged<nint, nint, int, long, XClientMessageEvent*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
        _flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        _timer = new Timer(_ => Wake());
    }

    /// <summary>A waker for the current GL window (call on the frame thread after the window opened), or null where none can be made.</summary>
    public static EventWaker? TryCreate()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        string[] needed = ["XOpenDisplay", "XCloseDisplay", "XDefaultRootWindow", "XCreateSimpleWindow", "XDestroyWindow", "XSendEvent", "XFlush"];
        if (needed.Any(name => !NativeLibrary.TryGetExport(x11, name, out _))) return null;
        var windowDisplay = ((delegate* unmanaged<nint>)getDisplay)();
        if (windowDisplay == 0) return null;
        var own = ((delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(0);
        if (own == 0) return null;
        // Made on the window layer's connection, so the message arrives where it waits; never mapped, never seen.
        var root = ((delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(windowDisplay);
        var target = ((delegate* unmanaged<nint, nint, int, int, uint, uint, uint, nuint, nuint, nint>)NativeLibrary.GetExport(x11, "XCreateSimpleWindow"))(
            windowDisplay, root, 0, 0, 1, 1, 0, 0, 0);
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush"))(windowDisplay);
        if (target == 0) return null;
        return new EventWaker(x11, own, windowDisplay, target);
    }

    /// <summary>Ends the current or next wait for events; safe from any thread.</summary>
    public void Wake()
    {
        lock (_lock)
        {
            if (_disposed) return;
            var message = new XClientMessageEvent { Type = ClientMessage, Window = _target, Format = 32 };
            _send(_own, _target, 0, 0, &message);
            _flush(_own);
        }
    }

    /// <summary>Wakes the loop after <paramref name="delay"/> (replacing any timed wake set before); infinite clears it.</summary>
    public void WakeIn(TimeSpan delay) => _timer.Change(delay, Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        _timer.Dispose();
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            ((delegate* unmanaged<nint, nint, int>)NativeLibrary.GetExport(_x11, "XDestroyWindow"))(_windowDisplay, _target);
            _flush(_windowDisplay);
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_own);
        }
    }
}
