namespace Lanternfall.Audio;

/// <summary>Amplitude shapes, as functions of time in seconds since the note began.</summary>
internal static class Envelope
{
    /// <summary>Smooth rise, hold, smooth fall; zero outside [0, attack + hold + release].</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t <= 0) return 0;
        if (t < attack) return Smooth(t / attack);
        t -= attack;
        if (t < hold) return 1.0;
        t -= hold;
        return t < release ? 1.0 - Smooth(t / release) : 0.0;
    }

    /// <summary>Cubic ease with zero slope at both ends, so joins between stages never click.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3.0 - 2.0 * x);
}
