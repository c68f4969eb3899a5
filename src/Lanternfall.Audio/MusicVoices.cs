using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>
/// The instruments of the background piece. Each call renders one note and mixes it into the bus: only as much of
/// the note as reaches into the bus's window, and nothing for a note that misses it.
/// </summary>
internal sealed class MusicVoices(LoopBuffer bus, int swellsPerLoop)
{
    private const double Rate = SoundSynth.SampleRate;

    // Soft-edged harmonic rolloff: warm like a bowed or blown pad, never buzzy.
    private static readonly float[] PadTable = Oscillators.BuildTable([1.0, 0.29, 0.14, 0.08, 0.055, 0.04, 0.03, 0.023, 0.018, 0.015]);
    private static readonly float[] BassTable = Oscillators.BuildTable([1.0, 0.12, 0.04]);
    private static readonly float[] LeadTable = Oscillators.BuildTable([1.0, 0.18, 0.06, 0.02]);
    private static readonly double[] PluckLevels = [1.0, 0.5, 0.28, 0.14, 0.07];
    private static readonly double[] PadDetuneCents = [-7.0, 0.0, 7.0];

    // A note's part in a window: a pad's is at most the window, any other note's at most the whole note.
    private float[] scratch = new float[Math.Max(bus.Left.Length, Mixer.Samples(4.0))];
    private float[] scratchRight = new float[Math.Max(bus.Left.Length, Mixer.Samples(4.0))];

    // The pads' slow swell follows absolute time, so it repeats exactly with the loop; one swell is kept.
    private readonly float[] breath = BreathCurve(bus.Frames, swellsPerLoop);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BreathCurve(int frames, int swells)
    {
        double hz = (double)swells * SoundSynth.SampleRate / frames;
        var curve = new float[frames / swells];
        for (int i = 0; i < curve.Length; i++)
            curve[i] = (float)(1.0 + 0.12 * Math.Sin(Oscillators.TwoPi * hz * i / Rate));
        return curve;
    }

    /// <summary>
    /// One sustained chord tone from three slightly detuned voices, left, centre and right:
    /// the slow beating between them is what makes the pad feel alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pad(long start, int midi, double seconds, double level)
    {
        const double attack = 1.2, release = 2.0, spread = 0.6;
        double hold = Math.Max(0, seconds - attack);
        int end = bus.Needed(start, Mixer.Samples(attack + hold + release), out int first);
        if (end == 0) return;
        double hz = Oscillators.MidiHz(midi);
        var left = new TableOscillator(PadTable, hz * Oscillators.CentsRatio(PadDetuneCents[0]), 0.0);
        var centre = new TableOscillator(PadTable, hz * Oscillators.CentsRatio(PadDetuneCents[1]), 1 / 3.0);
        var right = new TableOscillator(PadTable, hz * Oscillators.CentsRatio(PadDetuneCents[2]), 2 / 3.0);
        // Nothing in a pad but its oscillators' phases carries from sample to sample: a window that hears only its
        // end starts there.
        left.Skip(first);
        centre.Skip(first);
        right.Skip(first);
        // Constant-power gains for the outer voices at ±spread; the centre voice goes equally to both sides.
        double angle = (1 - spread) * Math.PI / 4;
        float near = (float)Math.Sin(Math.PI / 2 - angle), far = (float)Math.Sin(angle), mid = (float)Math.Sqrt(0.5);
        var noteLeft = Clear(end - first);
        var noteRight = Clear(end - first, second: true);
        int at = (int)((bus.Wrap(start) + (long)first) % breath.Length);
        for (int i = first; i < end; i++)
        {
            float gain = (float)(level / 3 * Envelope.Swell(i / Rate, attack, hold, release)) * breath[at];
            float l = left.Next(), c = centre.Next(), r = right.Next();
            noteLeft[i - first] = gain * (near * l + mid * c + far * r);
            noteRight[i - first] = gain * (far * l + mid * c + near * r);
            if (++at == breath.Length) at = 0;
        }
        bus.MixStereo(start + first, noteLeft, noteRight, 0.5);
    }

    /// <summary>A plucked string: partials that fade faster the higher they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pluck(long start, int midi, double level, double pan)
    {
        const double length = 2.6, fadeOut = 0.4, baseDecay = 0.9;
        int whole = Mixer.Samples(length), attack = Mixer.Samples(0.003), fadeStart = Mixer.Samples(length - fadeOut);
        int count = bus.Needed(start, whole);
        if (count == 0) return;
        var note = Clear(count);
        double hz = Oscillators.MidiHz(midi);
        for (int p = 0; p < PluckLevels.Length; p++)
        {
            int k = p + 1;
            DampedSine.AddTo(note, hz * k, level * PluckLevels[p], baseDecay / Math.Pow(k, 0.8));
        }
        for (int i = 0; i < Math.Min(attack, count); i++)
            note[i] *= (float)i / attack;
        for (int i = fadeStart; i < count; i++)
            note[i] *= (float)(1.0 - Envelope.Smooth((double)(i - fadeStart) / (whole - fadeStart)));
        bus.Mix(start, note, pan, 0.6);
    }

    /// <summary>A round, soft bass note that blooms a little at its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bass(long start, int midi, double seconds, double level)
    {
        const double attack = 0.03, release = 0.25;
        int count = bus.Needed(start, Mixer.Samples(seconds + release));
        if (count == 0) return;
        var note = Clear(count);
        var osc = new TableOscillator(BassTable, Oscillators.MidiHz(midi));
        double bloom = 0.25, bloomFall = Math.Exp(-1.0 / (0.3 * Rate));
        for (int i = 0; i < count; i++)
        {
            double env = Envelope.Swell(i / Rate, attack, Math.Max(0, seconds - attack), release) * (0.75 + bloom);
            note[i] = (float)(level * env) * osc.Next();
            bloom *= bloomFall;
        }
        bus.Mix(start, note, 0, 0.1);
    }

    /// <summary>A breathy, ocarina-like melody voice with a vibrato that arrives late, as a player's would.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Lead(long start, int midi, double seconds, double level)
    {
        const double attack = 0.06, release = 0.5;
        int count = bus.Needed(start, Mixer.Samples(seconds + release));
        if (count == 0) return;
        var note = Clear(count);
        double hz = Oscillators.MidiHz(midi);
        var osc = new TableOscillator(LeadTable, hz);
        var vibrato = new TableOscillator(Oscillators.Sine, 4.8);
        double fade = 1.0, fadeFall = Math.Exp(-1.0 / (2.5 * Rate));
        for (int i = 0; i < count; i++)
        {
            double t = i / Rate;
            double env = Envelope.Swell(t, attack, Math.Max(0, seconds - attack), release) * fade;
            double depth = 0.0025 * Envelope.Smooth((t - 0.35) / 0.5);
            note[i] = (float)(level * env) * osc.Next();
            osc.SetFrequency(hz * (1.0 + depth * vibrato.Next()));
            fade *= fadeFall;
        }
        bus.Mix(start, note, 0.25, 0.7);
    }

    /// <summary>A felt-beater kick: a sine falling in pitch, more felt than heard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Kick(long start, double level)
    {
        int count = bus.Needed(start, Mixer.Samples(1.1)), attack = Mixer.Samples(0.002);
        if (count == 0) return;
        var note = Clear(count);
        double amp = level, fall = Math.Exp(-1.0 / (0.16 * Rate));
        double offset = 110.0 - 48.0, slide = Math.Exp(-1.0 / (0.04 * Rate)), phase = 0;
        for (int i = 0; i < count; i++)
        {
            double rise = i < attack ? (double)i / attack : 1.0;
            note[i] = (float)(amp * rise * Oscillators.Lookup(Oscillators.Sine, phase));
            amp *= fall;
            offset *= slide;
            phase = Oscillators.Advance(phase, (48.0 + offset) / Rate);
        }
        bus.Mix(start, note, 0, 0.05);
    }

    /// <summary>A light shaker grain (high-passed noise).</summary>
    public void Shaker(long start, double level, uint seed) =>
        Noise(start, level, 0.006, 0.035, 0.3, 5000, NoiseBand.High, seed, -0.3, 0.15);

    /// <summary>A brushed backbeat (band-passed noise with a longer fall).</summary>
    public void Brush(long start, double level, uint seed) =>
        Noise(start, level, 0.004, 0.11, 0.8, 2000, NoiseBand.Band, seed, 0.15, 0.35);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Noise(long start, double level, double attack, double decay, double length, double cutoff,
        NoiseBand band, uint seed, double pan, double send)
    {
        int count = bus.Needed(start, Mixer.Samples(length)), rise = Mixer.Samples(attack);
        if (count == 0) return;
        var note = Clear(count);
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(cutoff, 0.7);
        // Tames the top octave: the grain should read as seeds in a gourd, not as hiss.
        var soften = new OnePoleLowPass(9000);
        double amp = level, fall = Math.Exp(-1.0 / (decay * Rate));
        for (int i = 0; i < count; i++)
        {
            filter.Step(noise.Next());
            float shaped = band == NoiseBand.High ? filter.High : filter.Band;
            double ramp = i < rise ? (double)i / rise : 1.0;
            note[i] = (float)(amp * ramp) * soften.Step(shaped);
            amp *= fall;
        }
        bus.Mix(start, note, pan, send);
    }

    private Span<float> Clear(int count, bool second = false)
    {
        if (count > scratch.Length) scratch = new float[count];
        if (count > scratchRight.Length) scratchRight = new float[count];
        var span = (second ? scratchRight : scratch).AsSpan(0, count);
        span.Clear();
        return span;
    }
}
