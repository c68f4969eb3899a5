using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lanternfall.Audio;

/// <summary>Tone sources: interpolated single-cycle tables and a cheap deterministic noise.</summary>
internal static class Oscillators
{
    public const double TwoPi = 2.0 * Math.PI;
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int TableMask = TableSize - 1;

    public static readonly float[] Sine = BuildTable([1.0]);

    public static double MidiHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double CentsRatio(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>
    /// One cycle of a sum of harmonics (amplitude of harmonic k at index k-1), peak 1.
    /// Tables instead of per-sample Math.Sin keep the music render well inside its time budget.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BuildTable(ReadOnlySpan<double> harmonics)
    {
        var cycle = new double[TableSize];
        double peak = 0;
        for (int i = 0; i < TableSize; i++)
        {
            double x = 0;
            for (int h = 0; h < harmonics.Length; h++)
                x += harmonics[h] * Math.Sin(TwoPi * (h + 1) * i / TableSize);
            cycle[i] = x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        // One guard entry so interpolation never needs a wrap test.
        var table = new float[TableSize + 1];
        for (int i = 0; i < TableSize; i++)
            table[i] = (float)(cycle[i] / peak);
        table[TableSize] = table[0];
        return table;
    }

    /// <summary>Table value at a phase in cycles; any non-negative phase works.</summary>
    public static float Lookup(float[] table, double phase)
    {
        double p = phase * TableSize;
        long whole = (long)p;
        float frac = (float)(p - whole);
        int i = (int)(whole & TableMask);
        float a = table[i];
        return a + (table[i + 1] - a) * frac;
    }

    /// <summary>Advances a phase by one sample, keeping it in [0, 1) to hold precision over long notes.</summary>
    public static double Advance(double phase, double increment)
    {
        phase += increment;
        return phase >= 1.0 ? phase - 1.0 : phase;
    }
}

/// <summary>
/// Fixed-point phase (32 bits per cycle) reading a table: integer wrap-around is free and exact,
/// which matters for the many long pad notes.
/// </summary>
internal struct TableOscillator(float[] table, double hz, double startCycle = 0)
{
    private const double CycleUnits = 4294967296.0;
    private readonly float[] table = table;
    private uint phase = (uint)((long)(startCycle % 1.0 * CycleUnits) & 0xFFFFFFFF);
    private uint step = (uint)(hz / SoundSynth.SampleRate * CycleUnits);

    public void SetFrequency(double hz) => step = (uint)(hz / SoundSynth.SampleRate * CycleUnits);

    /// <summary>Moves on as many samples as <see cref="Next"/> would, exactly: the phase wraps the same either way.</summary>
    public void Skip(int samples) => phase += unchecked(step * (uint)samples);

    public float Next()
    {
        int i = (int)(phase >> 20);
        float frac = (phase & 0xFFFFF) * (1f / 0x100000);
        phase += step;
        float a = table[i];
        return a + (table[i + 1] - a) * frac;
    }
}

/// <summary>
/// Exponentially fading sines (struck partials), from the damped-resonator recursion
/// y[n+4] = 2r⁴cos(4w)·y[n] − r⁸·y[n−4]: four interleaved chains run side by side in one vector,
/// a fraction of a nanosecond a sample, which keeps all the clips together inside their start-up budget.
/// All sound is built once at start-up, so the hot loops are marked for full optimisation at once:
/// tier-0 code would otherwise run most of the build unoptimised.
/// </summary>
internal static class DampedSine
{
    /// <summary>
    /// Adds amplitude · e^(−t/decay) · sin(2π·hz·t), t counted from zero phase, to every sample of the span;
    /// the span's first sample receives sample number <paramref name="firstIndex"/> of the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTo(Span<float> destination, double hz, double amplitude, double decaySeconds, int firstIndex = 0)
    {
        double w = Oscillators.TwoPi * hz / SoundSynth.SampleRate;
        double r = Math.Exp(-1.0 / (decaySeconds * SoundSynth.SampleRate));
        double r4 = r * r * r * r;
        double c = 2.0 * r4 * Math.Cos(4.0 * w), d = r4 * r4;
        double a0 = At(-4), a1 = At(-3), a2 = At(-2), a3 = At(-1);
        double b0 = At(0), b1 = At(1), b2 = At(2), b3 = At(3);

        // Lane j of each vector holds sample 4m + j; single precision is ample because the recursion is damped.
        var cv = Vector128.Create((float)c);
        var dv = Vector128.Create((float)d);
        var older = Vector128.Create((float)a0, (float)a1, (float)a2, (float)a3);
        var newer = Vector128.Create((float)b0, (float)b1, (float)b2, (float)b3);
        ref float sample = ref MemoryMarshal.GetReference(destination);
        int n = 0;
        for (; n + 4 <= destination.Length; n += 4)
        {
            // The loop condition keeps every access inside the span.
            (Vector128.LoadUnsafe(ref sample, (nuint)n) + newer).StoreUnsafe(ref sample, (nuint)n);
            var next = cv * newer - dv * older;
            older = newer;
            newer = next;
        }
        for (int j = 0; n < destination.Length; j++, n++)
            destination[n] += newer[j];

        double At(int k) => amplitude * Math.Pow(r, firstIndex + k) * Math.Sin(w * (firstIndex + k));
    }
}

/// <summary>Xorshift white noise: the same seed always gives the same hiss, so builds are reproducible.</summary>
internal struct NoiseSource(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform value in [-1, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2.0f / (1 << 24)) - 1.0f;
    }
}
