namespace Lanternfall.Audio;

/// <summary>
/// State-variable filter (trapezoidal form): stable at any cutoff and gives low, band and high pass at once,
/// which is all the noise shaping the sounds need.
/// </summary>
internal struct StateVariableFilter
{
    private readonly float g;
    private readonly float k;
    private readonly float a1;
    private float ic1;
    private float ic2;

    public float Low;
    public float Band;
    public float High;

    public StateVariableFilter(double cutoffHz, double q)
    {
        double limited = Math.Min(cutoffHz, SoundSynth.SampleRate * 0.45);
        g = (float)Math.Tan(Math.PI * limited / SoundSynth.SampleRate);
        k = (float)(1.0 / q);
        a1 = 1f / (1f + g * (g + k));
    }

    public void Step(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * (ic1 + g * v3);
        float v2 = ic2 + g * v1;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

/// <summary>One-pole low pass, for gentle softening where a steep slope is not wanted.</summary>
internal struct OnePoleLowPass(double cutoffHz)
{
    private readonly float a = (float)(1.0 - Math.Exp(-Oscillators.TwoPi * cutoffHz / SoundSynth.SampleRate));
    private float y;

    public float Step(float x)
    {
        y += a * (x - y);
        return y;
    }
}
