namespace Lanternfall.Audio;

/// <summary>
/// The six effect sounds. All sit in D major, the key of the music, so an effect over the music never clashes.
/// </summary>
internal static class ClipRecipes
{
    public const string CardTouch = "cardTouch";
    public const string Combo = "combo";
    public const string TowerCleared = "towerCleared";
    public const string RoundComplete = "roundComplete";
    public const string ButtonPress = "buttonPress";
    public const string LockCards = "lockCards";

    public static readonly IReadOnlyList<string> Names =
        [CardTouch, Combo, TowerCleared, RoundComplete, ButtonPress, LockCards];

    // Bell-like partials: slightly stretched upper partial for a glassy edge.
    private static readonly double[] ChimeRatios = [1.0, 2.0, 3.0, 4.2];
    private static readonly double[] ChimeLevels = [1.0, 0.3, 0.1, 0.05];
    private static readonly double[] BrightRatios = [1.0, 2.0, 3.0, 4.0, 5.1];
    private static readonly double[] BrightLevels = [1.0, 0.45, 0.25, 0.12, 0.06];
    private static readonly double[] HarpRatios = [1.0, 2.0, 3.0, 4.0];
    private static readonly double[] HarpLevels = [1.0, 0.4, 0.18, 0.08];

    // A detuned twin only needs its fundamental: that is where the slow beating is heard.
    private static readonly double[] TwinRatios = [1.0];
    private static readonly double[] TwinLevels = [1.0];

    public static float[] Render(string name) => name switch
    {
        CardTouch => RenderCardTouch(),
        Combo => RenderCombo(),
        TowerCleared => RenderTowerCleared(),
        RoundComplete => RenderRoundComplete(),
        ButtonPress => RenderButtonPress(),
        LockCards => RenderLockCards(),
        _ => throw new ArgumentException($"No sound effect is called \"{name}\".", nameof(name)),
    };

    private static float[] Buffer(double seconds) => new float[Mixer.Samples(seconds)];

    private static double Hz(int midi) => Oscillators.MidiHz(midi);

    /// <summary>A muffled tick of card on felt: played on every tap, so it must stay unobtrusive.</summary>
    private static float[] RenderCardTouch()
    {
        var b = Buffer(0.09);
        ClipTones.AddNoise(b, 0, 0.6, 0.0008, 0.006, 3000, 0.9, NoiseBand.Low, 11);
        ClipTones.AddNoise(b, 0, 0.35, 0.001, 0.012, 1200, 0.7, NoiseBand.Low, 12);
        ClipTones.AddGlide(b, 0, 260, 170, 0.015, 0.7, 0.001, 0.022);
        return Mixer.FinishClip(b, -3.0, 0.5, 15);
    }

    /// <summary>Three quick bell notes up a D major triad.</summary>
    private static float[] RenderCombo()
    {
        var b = Buffer(0.55);
        ClipTones.AddStruck(b, 0.00, Hz(81), 0.55, 0.002, 0.18, ChimeRatios, ChimeLevels);
        ClipTones.AddStruck(b, 0.07, Hz(86), 0.70, 0.002, 0.20, ChimeRatios, ChimeLevels);
        ClipTones.AddStruck(b, 0.14, Hz(90), 1.00, 0.002, 0.24, ChimeRatios, ChimeLevels);
        ClipTones.AddStruck(b, 0.14, Hz(78), 0.15, 0.004, 0.24, ChimeRatios, ChimeLevels);
        return Mixer.FinishClip(b, -2.0, 1, 100);
    }

    /// <summary>A quickly strummed, shimmering D major chord .</summary>
    private static float[] RenderTowerCleared()
    {
        var b = Buffer(1.1);
        int[] notes = [74, 78, 81, 86, 93];
        double[] levels = [1.0, 0.85, 0.8, 0.7, 0.35];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.018;
            double hz = Hz(notes[i]);
            ClipTones.AddStruck(b, at, hz, levels[i], 0.003, 0.42, BrightRatios, BrightLevels);
            ClipTones.AddStruck(b, at, hz * Oscillators.CentsRatio(5), levels[i] * 0.5, 0.003, 0.42, TwinRatios, TwinLevels);
        }
        ClipTones.AddNoise(b, 0, 0.12, 0.001, 0.02, 6500, 1.0, NoiseBand.High, 31);
        return Mixer.FinishClip(b, -2.0, 1, 200);
    }

    /// <summary>A harp run up two octaves that blooms into a sustained D major (add 9) chord.</summary>
    private static float[] RenderRoundComplete()
    {
        var b = Buffer(1.9);
        int[] run = [74, 78, 81, 86, 90, 93];
        for (int i = 0; i < run.Length; i++)
            ClipTones.AddStruck(b, i * 0.065, Hz(run[i]), 0.45 + 0.06 * i, 0.002, 0.35, HarpRatios, HarpLevels);

        const double bloom = 0.42;
        int[] chord = [62, 69, 74, 76, 78, 81];
        double[] levels = [0.55, 0.5, 0.6, 0.35, 0.55, 0.45];
        for (int i = 0; i < chord.Length; i++)
        {
            double hz = Hz(chord[i]);
            ClipTones.AddStruck(b, bloom, hz, levels[i], 0.025, 0.75, HarpRatios, HarpLevels);
            ClipTones.AddStruck(b, bloom, hz * Oscillators.CentsRatio(-6), levels[i] * 0.45, 0.04, 0.75, TwinRatios, TwinLevels);
        }
        ClipTones.AddStruck(b, bloom, Hz(98), 0.25, 0.002, 0.4, ChimeRatios, ChimeLevels);
        return Mixer.FinishClip(b, -1.5, 1, 350);
    }

    /// <summary>A crisp, dry tick.</summary>
    private static float[] RenderButtonPress()
    {
        var b = Buffer(0.06);
        ClipTones.AddStruck(b, 0, 1568, 0.6, 0.0005, 0.007, [1.0, 2.3], [1.0, 0.3]);
        ClipTones.AddGlide(b, 0, 900, 700, 0.01, 0.5, 0.0005, 0.012);
        ClipTones.AddNoise(b, 0, 0.25, 0.0003, 0.002, 4000, 0.9, NoiseBand.High, 51);
        return Mixer.FinishClip(b, -3.0, 0.3, 10);
    }

    /// <summary>A low, padded thud with a small wooden clack on top.</summary>
    private static float[] RenderLockCards()
    {
        var b = Buffer(0.35);
        ClipTones.AddGlide(b, 0, 130, 52, 0.05, 1.0, 0.002, 0.09);
        ClipTones.AddNoise(b, 0, 0.6, 0.001, 0.035, 500, 0.7, NoiseBand.Low, 61);
        ClipTones.AddStruck(b, 0, 392, 0.25, 0.0008, 0.018, [1.0, 2.7], [1.0, 0.4]);
        return Mixer.FinishClip(b, -2.0, 1, 60);
    }
}
