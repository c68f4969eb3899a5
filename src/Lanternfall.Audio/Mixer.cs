/*
 * Measures and reshapes float sample buffers in place, keeping no state between calls. FinishClip
 * chains the passes for a mono clip: offset removal, edge fades, then one scaling to the wanted
 * peak. The music renderer instead works out its own offset and gain window by window, taking only
 * the decibel and time conversions and the limiter from here.
 */
using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>Level and cleanup passes over finished sample buffers.</summary>
internal static class Mixer
{
    /// <summary>
    /// Amplitude decibels: 0 gives 1, −20 gives 0.1.
    /// </summary>
    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Sums in double so that long buffers keep their small squares; an empty buffer gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += (double)s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> samples, double gain)
    {
        float g = (float)gain;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= g;
    }

    /// <summary>Subtracts the mean; an offset would thump when the sound starts and stops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> samples, int channels = 1)
    {
        // Channels are interleaved, so each gets its own mean by striding; the length must be a
        // multiple of channels.
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < samples.Length; i += channels)
                sum += samples[i];
            float mean = (float)(sum / (samples.Length / channels));
            for (int i = c; i < samples.Length; i += channels)
                samples[i] -= mean;
        }
    }

    /// <summary>Raised-cosine fades that reach exactly zero at the first and last sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> samples, int fadeIn, int fadeOut)
    {
        // Clamped to keep indices inside short buffers; where the two fades overlap, their gains
        // multiply.
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
    }

    /// <summary>Gentle curve above the knee; memoryless, so it is safe across a loop point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> samples, float knee, float ceiling)
    {
        float room = ceiling - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            float a = Math.Abs(s);
            if (a <= knee) continue;
            // The curve leaves the knee at slope 1, so there is no corner. With knee 0.7 and
            // ceiling 0.93, an input of 0.93 gives 0.7 + 0.23 × tanh(1), about 0.875.
            float over = (a - knee) / room;
            samples[i] = Math.Sign(s) * (knee + room * (float)Math.Tanh(over));
        }
    }

    /// <summary>Readies an effect clip: no offset, no edge clicks, peak at the wanted level.</summary>
    public static float[] FinishClip(float[] clip, double peakDb, double fadeInMs, double fadeOutMs)
    {
        // Must precede the fades: subtracting a mean afterwards would lift the zeroed ends.
        RemoveDc(clip);
        FadeEdges(clip, Samples(fadeInMs / 1000.0), Samples(fadeOutMs / 1000.0));
        // Measured last, since both earlier passes change the peak; a silent clip skips the
        // division.
        float peak = Peak(clip);
        if (peak > 0)
            Scale(clip, DbToGain(peakDb) / peak);
        return clip;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundSynth.SampleRate);
}
