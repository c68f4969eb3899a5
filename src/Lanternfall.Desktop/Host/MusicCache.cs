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
    /// <param name="notBefore">Making it (a first start) waits for this: its work would add to the pictures' painting.</param>
    public static Task<string?> Ensure(string cacheRoot, ILog log, Task? notBefore = null) => Task.Run(async () =>
    {
        var file = FileFor(cacheRoot);
        if (IsWhole(file)) return file;
        if (notBefore != null) await notBefore.ConfigureAwait(false);
        return await MakeInBackground(cacheRoot, file, log).ConfigureAwait(false);
    });

    private static string FileFor(string cacheRoot)
    {
        var build = typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        return Path.Combine(cacheRoot, $"music-{build}.wav");
    }

    /// <summary>A file cut short or with a damaged header is made again, not played.</summary>
    private static bool IsWhole(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> head = stackalloc byte[SoundSynth.MusicWavHeadBytes];
            return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && SoundSynth.IsMusicWav(head, stream.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes the file on a thread of its own below the frame thread's priority, where the system honours that.</summary>
    private static Task<string?> MakeInBackground(string cacheRoot, string file, ILog log)
    {
        var made = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var since = System.Diagnostics.Stopwatch.GetTimestamp();
                var result = Make(cacheRoot, file, log);
                FrameTrace.Span("music made", since);
                made.SetResult(result);
            }
            catch (Exception e)
            {
                made.SetException(e);
            }
        })
        { IsBackground = true, Name = "Music", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return made.Task;
    }

    private static string? Make(string cacheRoot, string file, ILog log)
    {
        if (IsWhole(file)) return file;
        try
        {
            Directory.CreateDirectory(cacheRoot);
            // Music of earlier builds, a damaged file, and temp files of runs that stopped half way.
            foreach (var old in Directory.GetFiles(cacheRoot, "music-*")) File.Delete(old);
            // Through a temp file, so a run that stops half way never leaves a file that looks finished. The loop
            // waits for its levels in a scratch file beside it, so it is never whole in memory.
            var temp = $"{file}.{Guid.NewGuid():N}.tmp";
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var scratch = new FileStream($"{temp}.scratch", FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose))
            {
                SoundSynth.WriteMusicWav(output, scratch);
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
