namespace Lanternfall.Audio;

/// <summary>
/// "Lantern Walk": sixteen bars at 72 beats a minute in D major, looping. Pads and a plucked arpeggio carry
/// the harmony, a quiet melody joins for the second eight bars, and felt kick, brush and shaker keep time.
/// The tempo divides the sample rate exactly, so every note starts on a whole sample and the loop is exact.
/// </summary>
internal static class MusicComposer
{
    private const int Bpm = 72;
    private const int BeatFrames = SoundSynth.SampleRate * 60 / Bpm;
    private const int BeatsPerBar = 4;
    private const int BarsPerChord = 2;
    private const double BeatSeconds = 60.0 / Bpm;
    private const double TargetRmsDb = -20.0;

    private sealed record Chord(int Bass, int[] Pad, int[] Arp);

    private readonly record struct MelodyNote(int Bar, double Beat, int Midi, double Beats);

    // Dmaj9 Bm9 Gmaj7 Aadd9 | F#m7 Bm9 Em9 A7sus4: no leading-tone pull, nothing that asks for attention.
    private static readonly Chord[] Progression =
    [
        new(38, [50, 57, 61, 64, 66], [62, 66, 69, 73, 76]),
        new(35, [50, 54, 57, 61], [62, 66, 69, 71, 73]),
        new(43, [50, 54, 59, 62], [62, 66, 67, 71, 74]),
        new(45, [52, 57, 59, 61], [64, 69, 71, 73, 76]),
        new(42, [52, 57, 61, 64], [64, 66, 69, 73, 76]),
        new(47, [50, 54, 57, 61], [62, 66, 69, 71, 73]),
        new(40, [50, 55, 59, 66], [62, 64, 67, 71, 78]),
        new(45, [50, 55, 57, 64], [62, 64, 67, 69, 74]),
    ];

    // Indices into a chord's arpeggio tones per eighth note; −1 rests. The second bar thins out to breathe.
    private static readonly int[][] ArpPatterns =
    [
        [0, 2, 4, 3, 1, 3, 2, -1],
        [1, 3, 4, 2, 0, 2, -1, -1],
    ];

    private static readonly double[] EighthAccents = [1.0, 0.6, 0.8, 0.6, 0.9, 0.6, 0.75, 0.55];

    private static readonly MelodyNote[] Melody =
    [
        new(8, 0, 76, 2), new(8, 2, 73, 1), new(8, 3, 71, 1),
        new(9, 0, 69, 3), new(9, 3, 71, 1),
        new(10, 0, 73, 2), new(10, 2, 74, 2),
        new(11, 0, 76, 4),
        new(12, 0, 74, 2), new(12, 2, 71, 2),
        new(13, 0, 78, 3), new(13, 3, 76, 1),
        new(14, 0, 74, 2), new(14, 2, 76, 1), new(14, 3, 71, 1),
        new(15, 0, 69, 4),
    ];

    public static int Bars => Progression.Length * BarsPerChord;

    public static int Frames => Bars * BeatsPerBar * BeatFrames;

    /// <summary>Slow swells of the pads per loop, so the swell too lines up at the loop point.</summary>
    public const int SwellsPerLoop = 8;

    /// <summary>The room's answer against the dry mix.</summary>
    public const double WetLevel = 0.45;

    /// <summary>How much of the piece's end the room hears before its start: its older tail has died away by more than 60 dB.</summary>
    public const double ReverbWarmUpSeconds = 5.0;

    /// <summary>Only a rare coincidence of peaks reaches the limiter's knee; the limiter keeps them off full scale.</summary>
    public const float LimiterKnee = 0.7f, LimiterCeiling = 0.93f;

    /// <summary>The finished loop's loudness, RMS of both channels.</summary>
    public static double MasterGain(double rms) => Mixer.DbToGain(TargetRmsDb) / rms;

    /// <summary>Mixes every note that sounds in the bus's window, dry, with its reverb send.</summary>
    public static void Compose(MusicVoices voices)
    {
        for (int c = 0; c < Progression.Length; c++)
            PlayChord(voices, Progression[c], c * BarsPerChord);
        foreach (var n in Melody)
            voices.Lead(At(n.Bar, n.Beat), n.Midi, n.Beats * BeatSeconds * 0.95, 0.2);
        for (int bar = 0; bar < Bars; bar++)
            PlayRhythm(voices, bar);
    }

    private static void PlayChord(MusicVoices voices, Chord chord, int firstBar)
    {
        double chordSeconds = BarsPerChord * BeatsPerBar * BeatSeconds;
        foreach (int midi in chord.Pad)
            voices.Pad(At(firstBar, 0), midi, chordSeconds, 0.16);

        voices.Bass(At(firstBar, 0), chord.Bass, 2.4 * BeatSeconds, 0.21);
        voices.Bass(At(firstBar, 2.5), chord.Bass, 1.4 * BeatSeconds, 0.15);
        voices.Bass(At(firstBar + 1, 0), chord.Bass, 2.9 * BeatSeconds, 0.2);
        voices.Bass(At(firstBar + 1, 3), chord.Bass + 7, 0.9 * BeatSeconds, 0.14);

        for (int b = 0; b < BarsPerChord; b++)
        {
            int bar = firstBar + b;
            // Leave room for the melody in the second half.
            double level = bar >= Bars / 2 ? 0.17 : 0.22;
            int[] pattern = ArpPatterns[b % ArpPatterns.Length];
            for (int e = 0; e < pattern.Length; e++)
            {
                if (pattern[e] < 0) continue;
                int tone = chord.Arp[pattern[e]];
                // A few milliseconds of deterministic looseness keeps the arpeggio from sounding mechanical.
                long start = At(bar, e * 0.5) + Humanise(bar * 8 + e, 0.006);
                voices.Pluck(start, tone, level * EighthAccents[e], (tone - 69) / 14.0);
            }
        }
    }

    private static void PlayRhythm(MusicVoices voices, int bar)
    {
        voices.Kick(At(bar, 0), 0.35);
        voices.Kick(At(bar, 2.5), 0.2);
        voices.Brush(At(bar, 2) + Humanise(bar, 0.004), 0.09, (uint)(1000 + bar));
        for (int e = 0; e < 8; e++)
        {
            double level = e % 2 == 1 ? 0.12 : 0.06;
            voices.Shaker(At(bar, e * 0.5) + Humanise(bar * 16 + e + 7, 0.005), level, (uint)(2000 + bar * 8 + e));
        }
    }

    private static long At(int bar, double beat) => (long)Math.Round((bar * BeatsPerBar + beat) * BeatFrames);

    /// <summary>A repeatable offset within ±maxSeconds derived from an index.</summary>
    private static long Humanise(int index, double maxSeconds)
    {
        uint h = (uint)index * 2654435761u;
        h ^= h >> 15;
        double unit = (h & 0xFFFF) / 65535.0 * 2.0 - 1.0;
        return (long)Math.Round(unit * maxSeconds * SoundSynth.SampleRate);
    }
}
