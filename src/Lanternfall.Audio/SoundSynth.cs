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
    /// Takes a good part of a second: build it off the main thread, once, and keep the file.
    /// </summary>
    public static void WriteMusicWav(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var bus = MusicComposer.Render();
        WavWriter.Pcm16Stereo(output, bus.Left, bus.Right, SampleRate);
    }

    /// <summary>The background music as a WAV file in memory.</summary>
    public static byte[] MusicWav()
    {
        var buffer = new MemoryStream();
        WriteMusicWav(buffer);
        return buffer.ToArray();
    }
}
