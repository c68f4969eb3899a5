using System.Runtime.InteropServices;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Shows a frame by copying the changed part of the back buffer to the window instead of swapping buffers, where a
/// software renderer draws the window: it pays for every pixel it fills, so a still board whose clock ticks would
/// otherwise cost a whole frame a second. A copy leaves the back buffer as it was, so while frames are shown this
/// way it holds the last frame whole and the next may redraw only what changed. Used only with X11's GLX and its
/// sub-buffer copy; a hardware renderer draws whole frames for next to nothing and keeps its ordinary swap.
/// </summary>
public sealed unsafe class SubBufferPresenter
{
    private const uint GlRenderer = 0x1F01;
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The presenter for this window, or null where the ordinary swap is the better way (or the only one).</summary>
    public static SubBufferPresenter? TryCreate(ILog log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!Export(gl, "glXGetCurrentDisplay", out var getDisplay) || !Export(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !Export(gl, "glXQueryExtensionsString", out var extensions) || !Export(gl, "glXGetProcAddressARB", out var getProc)
            || !Export(gl, "glGetString", out var getString))
        {
            return null;
        }
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return null;
        var renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, nint>)getString)(GlRenderer)) ?? "";
        if (!IsSoftware(renderer)) return null;
        var screen = NativeLibrary.TryLoad("libX11.so.6", out var x11) && Export(x11, "XDefaultScreen", out var defaultScreen)
            ? ((delegate* unmanaged<nint, int>)defaultScreen)(display) : 0;
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, nint>)getProc)(name);
        if (copy == 0) return null;
        log.Log($"Software renderer ({renderer}): frames show only what changed.");
        return new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
    }

    /// <summary>Renderers that fill pixels on the processor (Mesa's), where drawing less is worth it.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    private static bool Export(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address) && address != 0;

    /// <summary>Ends the frame begun with BeginDrawing: shows <paramref name="area"/> of it (window pixels) and reads the window's events.</summary>
    public void Present(ScreenRect area)
    {
        Rlgl.DrawRenderBatchActive();
        if (!area.IsEmpty)
        {
            // The copy counts in framebuffer pixels from the bottom left; the window in screen pixels from the top left.
            var sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            var sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
            var x = (int)MathF.Floor(area.X * sx);
            var w = (int)MathF.Ceiling(area.Right * sx) - x;
            var top = (int)MathF.Floor(area.Y * sy);
            var h = (int)MathF.Ceiling(area.Bottom * sy) - top;
            _copy(_display, _drawable, x, Raylib.GetRenderHeight() - (top + h), w, h);
        }
        Raylib.PollInputEvents();
    }
}
