namespace Lanternfall.Services.Local;

/// <summary>The player's config and data folders, as each platform expects them.</summary>
public static class AppPaths
{
    public const string AppFolder = "Lanternfall";

    public static string ConfigFolder() => Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    public static string DataFolder() => Path.Combine(BaseFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    /// <summary>Where things the game can always make again are kept (painted pictures).</summary>
    public static string CacheFolder() => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? Path.Combine(DataFolder(), "Cache")
        : Path.Combine(BaseFolder("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData), AppFolder);

    private static string BaseFolder(string xdgVariable, string homeRelative, Environment.SpecialFolder windowsFolder)
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(windowsFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support");
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        // Relative XDG paths are invalid and must be ignored.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, homeRelative);
    }
}
