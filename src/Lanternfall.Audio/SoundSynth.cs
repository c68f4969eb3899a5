namespace Lanternfall.Audio;

/// <summary>
/// Every sound of the game, made by code at start-up and handed out as complete WAV files
/// the host can load from memory.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The effect clips: "cardTouch", "combo", "towerCleared", "roundComplete", "buttonPress", "lockCards".</summary>
    public static IReadOnlyList<string> ClipNames => ClipRecipes.Names;

    /// <summary>A 16-bit mono PCM WAV file of one effect clip.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="ClipNames"/>.</exception>
    public static byte[] Wav(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return WavWriter.Pcm16(ClipRecipes.Render(clipName), 1, SampleRate);
    }

    /// <summary>
    /// Writes the background music as a 16-bit stereo PCM WAV file (about 53 s) that loops without a seam.
    /// Takes a good part of a second: build it off the main thread, once, and keep the file. It is rendered a second
    /// or so at a time, in a few MB; the whole loop waits for its levels in the scratch stream (about 38 MB, a file
    /// beside the output is best), which it overwrites.
    /// </summary>
    public static void WriteMusicWav(Stream output, Stream scratch)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(scratch);
        MusicRender.Write(output, scratch);
    }

    /// <summary>
    /// Whether a file looks like a whole music file of this build: the header it is written with and the length that
    /// header gives. A file cut short (a full disk) or damaged in its header is made again rather than played.
    /// </summary>
    public static bool IsMusicWav(ReadOnlySpan<byte> head, long length)
    {
        var expected = new MemoryStream(44);
        WavWriter.WriteHeader(expected, 2, SampleRate, MusicComposer.Frames);
        return length == expected.Length + (long)MusicComposer.Frames * 4 && head.StartsWith(expected.GetBuffer().AsSpan(0, (int)expected.Length));
    }

    /// <summary>How many bytes of a file's start <see cref="IsMusicWav"/> reads.</summary>
    public const int MusicWavHeadBytes = 44;
}
