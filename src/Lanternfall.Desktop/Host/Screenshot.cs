using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>Saves what the window shows as a PNG (--screenshot).</summary>
public static class Screenshot
{
    /// <summary>0 when the file was written, 1 when not (and logged).</summary>
    public static int Save(string path, ILog log)
    {
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            log.Log($"Screenshot could not be written to {full}");
            return 1;
        }
        Console.WriteLine($"Screenshot saved to {full}");
        return 0;
    }
}
