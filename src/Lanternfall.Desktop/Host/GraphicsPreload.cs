using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Loads the system's OpenGL libraries on a worker while the program starts, so opening the window finds them
/// mapped and linked instead of doing it on the frame thread. A library not found is simply left to the window.
/// </summary>
public static class GraphicsPreload
{
    // The vendor-neutral GL entry, Mesa's GLX, and the X libraries the window layer opens one by one.
    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0", "libX11.so.6", "libXrandr.so.2", "libXi.so.6", "libXcursor.so.1", "libXinerama.so.1"];

    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The handles stay loaded for the life of the process, as the window's own loading would keep them.
        _ = Task.Run(() =>
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (var name in Libraries) NativeLibrary.TryLoad(name, out _);
            if (Driver() is { } driver) NativeLibrary.TryLoad(driver, out _);
        });
    }

    /// <summary>
    /// Mesa's driver file (one file holds all its drivers, a GPU's as the software one, and links the shader compiler,
    /// the largest library of all), where distributions put it.
    /// </summary>
    private static string? Driver()
    {
        foreach (var dir in new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/lib/aarch64-linux-gnu/dri" })
        {
            var file = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
