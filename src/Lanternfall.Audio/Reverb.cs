using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>
/// A small room (parallel damped combs into series all-passes, one bank per ear with offset delays for width).
/// Processed as a loop: the bank first hears the end of the piece, so its tail carries across the loop point.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassDelays = [556, 441, 341];
    private const int StereoSpread = 23;
    private const float Feedback = 0.86f;
    private const float Damping = 0.3f;
    private const float AllPassFeedback = 0.5f;

    /// <summary>
    /// Adds the room's answer to the send bus into the bus's left and right channels. The right answer is written
    /// over the send bus as it is read, which saves a full-length buffer; the send bus is spent afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(LoopBuffer bus, double wetLevel, double warmUpSeconds)
    {
        var left = new float[bus.Frames];
        var right = bus.Send;
        int warmUp = Math.Min(bus.Frames, Mixer.Samples(warmUpSeconds));
        var bankL = new Bank(0);
        var bankR = new Bank(StereoSpread);
        // The tail older than the warm-up has died away by more than 60 dB.
        for (int i = bus.Frames - warmUp; i < bus.Frames; i++)
        {
            bankL.Step(bus.Send[i]);
            bankR.Step(bus.Send[i]);
        }
        for (int i = 0; i < bus.Frames; i++)
        {
            float send = bus.Send[i];
            left[i] = bankL.Step(send);
            right[i] = bankR.Step(send);
        }

        // Wet level is set against the dry mix so retuning voices keeps the room in proportion.
        double dry = Math.Sqrt((Sq(Mixer.Rms(bus.Left)) + Sq(Mixer.Rms(bus.Right))) / 2);
        double wet = Math.Sqrt((Sq(Mixer.Rms(left)) + Sq(Mixer.Rms(right))) / 2);
        float gain = wet > 0 ? (float)(wetLevel * dry / wet) : 0f;
        for (int i = 0; i < bus.Frames; i++)
        {
            bus.Left[i] += left[i] * gain;
            bus.Right[i] += right[i] * gain;
        }
    }

    private static double Sq(double x) => x * x;

    private sealed class Bank
    {
        private readonly float[][] combs;
        private readonly int[] combAt;
        private readonly float[] combLow;
        private readonly float[][] allPasses;
        private readonly int[] allPassAt;

        public Bank(int spread)
        {
            combs = [.. CombDelays.Select(d => new float[d + spread])];
            combAt = new int[combs.Length];
            combLow = new float[combs.Length];
            allPasses = [.. AllPassDelays.Select(d => new float[d + spread])];
            allPassAt = new int[allPasses.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Step(float input)
        {
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                float[] line = combs[c];
                int at = combAt[c];
                float delayed = line[at];
                // Damping low-passes the feedback, so highs die first as in a furnished room.
                combLow[c] = delayed * (1 - Damping) + combLow[c] * Damping;
                line[at] = input + combLow[c] * Feedback;
                combAt[c] = at + 1 == line.Length ? 0 : at + 1;
                sum += delayed;
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                float[] line = allPasses[a];
                int at = allPassAt[a];
                float delayed = line[at];
                line[at] = sum + delayed * AllPassFeedback;
                sum = delayed - sum;
                allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
            }
            return sum;
        }
    }
}
