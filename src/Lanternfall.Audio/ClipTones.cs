using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

internal enum NoiseBand { Low, Band, High }

/// <summary>Building blocks the effect recipes add into a mono buffer; times in seconds.</summary>
internal static class ClipTones
{
    private const double Rate = SoundSynth.SampleRate;

    /// <summary>
    /// A struck tone made of partials (frequency ratio, amplitude). Higher partials fade sooner,
    /// as on a bell or a plucked string, so the sound mellows as it rings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddStruck(float[] buffer, double start, double hz, double amplitude, double attack,
        double decay, ReadOnlySpan<double> ratios, ReadOnlySpan<double> amplitudes)
    {
        int first = Mixer.Samples(start);
        // The fundamental rings longest; seven time constants take it 60 dB down.
        int count = Math.Min(buffer.Length - first, Mixer.Samples(attack + decay * 7));
        // Only the attack needs shaping, so only it goes through a scratch buffer; the rest is added in place.
        int rise = Math.Min(count, Math.Max(1, Mixer.Samples(attack)));
        Span<float> head = rise <= 4096 ? stackalloc float[rise] : new float[rise];
        head.Clear();
        for (int p = 0; p < ratios.Length; p++)
        {
            double freq = hz * ratios[p];
            if (freq >= Rate * 0.45) continue; // would alias
            double partialDecay = decay / Math.Pow(ratios[p], 0.7);
            double level = amplitude * amplitudes[p];
            int length = Math.Min(count, Mixer.Samples(attack + partialDecay * 7));
            DampedSine.AddTo(head[..Math.Min(rise, length)], freq, level, partialDecay);
            if (length > rise)
                DampedSine.AddTo(buffer.AsSpan(first + rise, length - rise), freq, level, partialDecay, rise);
        }
        for (int i = 0; i < rise; i++)
            buffer[first + i] += head[i] * i / rise;
    }

    /// <summary>A sine whose pitch slides from one frequency towards another: the body of thuds and taps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGlide(float[] buffer, double start, double fromHz, double toHz, double glideTime,
        double amplitude, double attack, double decay)
    {
        int first = Mixer.Samples(start);
        int attackSamples = Math.Max(1, Mixer.Samples(attack));
        int count = Math.Min(buffer.Length - first, Mixer.Samples(attack + decay * 9));
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double slide = Math.Exp(-1.0 / (glideTime * Rate));
        double level = amplitude, offset = fromHz - toHz, phase = 0;
        for (int i = 0; i < count; i++)
        {
            double rise = i < attackSamples ? (double)i / attackSamples : 1.0;
            buffer[first + i] += (float)(level * rise * Oscillators.Lookup(Oscillators.Sine, phase));
            level *= fall;
            offset *= slide;
            phase = Oscillators.Advance(phase, (toHz + offset) / Rate);
        }
    }

    /// <summary>A filtered noise burst: paper, felt and air.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buffer, double start, double amplitude, double attack, double decay,
        double cutoffHz, double q, NoiseBand band, uint seed)
    {
        int first = Mixer.Samples(start);
        int attackSamples = Math.Max(1, Mixer.Samples(attack));
        int count = Math.Min(buffer.Length - first, Mixer.Samples(attack + decay * 9));
        double fall = Math.Exp(-1.0 / (decay * Rate));
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(cutoffHz, q);
        double level = amplitude;
        for (int i = 0; i < count; i++)
        {
            filter.Step(noise.Next());
            float shaped = band switch { NoiseBand.Low => filter.Low, NoiseBand.Band => filter.Band, _ => filter.High };
            double rise = i < attackSamples ? (double)i / attackSamples : 1.0;
            buffer[first + i] += (float)(level * rise * shaped);
            level *= fall;
        }
    }
}
