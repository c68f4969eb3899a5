using System.Runtime;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// The runtime's record of the methods a start compiled as it ran (code not compiled ahead of time: generic code over
/// the game's own types, for one), kept in the cache folder: the next start compiles them on another core from its
/// first moment, before the threads that need them get there, instead of each thread stopping to compile its own.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// First thing in the process. A folder that cannot be made only leaves every start compiling for itself. The
    /// published game is compiled ahead of time and has nothing to record; the profile serves runs on the JIT.
    /// </summary>
    public static void Start(string cacheFolder)
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
