/*
 * Converts float samples to little-endian 16-bit PCM behind a 44-byte header. Pcm16 builds a
 * complete file in memory, with the samples starting at byte 44. The stream overload of
 * WriteHeader emits the header alone, so its caller must know the frame count before writing any
 * samples.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>Packs float samples into a canonical 16-bit PCM RIFF/WAVE file.</summary>
internal static class WavWriter
{
    private const int HeaderBytes = 44;

    /// <param name="interleaved">Samples in [-1, 1], channels interleaved frame by frame.</param>
    public static byte[] Pcm16(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // Testing channels first keeps the remainder from dividing by zero; an empty span passes
        // and gives a header with no data.
        if (channels < 1 || interleaved.Length % channels != 0)
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(interleaved));

        int dataBytes = interleaved.Length * 2;
        var wav = new byte[HeaderBytes + dataBytes];
        WriteHeader(wav, channels, sampleRate, dataBytes);
        WriteSamples(interleaved, wav.AsSpan(HeaderBytes));
        return wav;
    }

    /// <summary>The header of a 16-bit PCM file of that many frames, whose samples follow it.</summary>
    public static void WriteHeader(Stream output, int channels, int sampleRate, int frames)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, channels, sampleRate, frames * channels * 2);
        output.Write(header);
    }

    private static void WriteHeader(Span<byte> header, int channels, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }

    /// <summary>
    /// The pcm span must hold two bytes per sample, or the indexing throws; any room beyond that
    /// stays untouched.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteSamples(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud peaks from wrapping round to the opposite sign. Full scale
            // is 32767 both ways, so -1 gives -32767.
            int value = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[2 * i + 1] = (byte)(value >> 8);
        }
    }
}
