using System.Diagnostics;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// When to draw and how long to rest. A frame is drawn when it would look different from the one on screen, when
/// input came, when a picture was missing, or when the window changed; otherwise the game is only stepped. Each turn
/// lasts at least one display refresh (so a virtual screen that ignores vsync still does not spin), longer while the
/// window is in the background or minimised.
/// </summary>
public sealed class FramePacer
{
    private const double UnfocusedHz = 30, MinimisedHz = 15;
    private readonly double _refreshHz;
    private int _shown;
    private bool _anyShown;
    private bool _wasFocused = true;
    private long _turnStart = Stopwatch.GetTimestamp();

    public FramePacer()
    {
        var monitorHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _refreshHz = monitorHz is >= 30 and <= 360 ? monitorHz : 60;
    }

    /// <summary>Whether this turn draws; <paramref name="signature"/> sums up what it would show.</summary>
    public bool ShouldDraw(int signature, bool sawInput, int missingPictures)
    {
        if (Raylib.IsWindowMinimized()) return false;
        var focused = Raylib.IsWindowFocused();
        var draw = !_anyShown || signature != _shown || sawInput || missingPictures > 0 || Raylib.IsWindowResized() || focused != _wasFocused;
        _wasFocused = focused;
        return draw;
    }

    public void Drawn(int signature)
    {
        _shown = signature;
        _anyShown = true;
    }

    /// <summary>Sleeps out the rest of this turn and starts the next; the seconds since the last turn began.</summary>
    public float Rest()
    {
        var hz = Raylib.IsWindowMinimized() ? MinimisedHz : Raylib.IsWindowFocused() ? _refreshHz : UnfocusedHz;
        var left = 1.0 / hz - Stopwatch.GetElapsedTime(_turnStart).TotalSeconds;
        // A vsync that is honoured has already used the turn up; sleeping is for when nothing waited.
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        var now = Stopwatch.GetTimestamp();
        var dt = (float)Stopwatch.GetElapsedTime(_turnStart, now).TotalSeconds;
        _turnStart = now;
        return dt;
    }
}
