using Lanternfall.Audio;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// The background music as a WAV file in the cache folder: made once per build of the sound code, then only read.
/// Raylib streams it from the file, so neither the synthesis buffers nor the samples stay in memory.
/// </summary>
public static class MusicCache
{
    /// <summary>Finds or makes the music file on a worker; null when it could not be written (the game plays without it).</summary>
    /// <param name="notBefore">Making it (a first start) waits for this: its buffers would add to the pictures' painting.</param>
    public static Task<string?> Ensure(string cacheRoot, ILog log, Task? notBefore = null) => Task.Run(async () =>
    {
        var file = FileFor(cacheRoot);
        if (File.Exists(file)) return file;
        if (notBefore != null) await notBefore.ConfigureAwait(false);
        return Make(cacheRoot, file, log);
    });

    private static string FileFor(string cacheRoot)
    {
        var build = typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        return Path.Combine(cacheRoot, $"music-{build}.wav");
    }

    private static string? Make(string cacheRoot, string file, ILog log)
    {
        if (File.Exists(file)) return file;
        try
        {
            Directory.CreateDirectory(cacheRoot);
            // Music of earlier builds, and temp files of runs that stopped half way.
            foreach (var old in Directory.GetFiles(cacheRoot, "music-*")) File.Delete(old);
            // Through a temp file, so a run that stops half way never leaves a file that looks finished.
            var temp = $"{file}.{Guid.NewGuid():N}.tmp";
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                SoundSynth.WriteMusicWav(output);
            }
            File.Move(temp, file, overwrite: true);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Music could not be written to the cache ({e.Message}); the game plays without it.");
            return null;
        }
    }
}
