using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>
/// A small room (parallel damped combs into series all-passes, one bank per ear with offset delays for width).
/// A loop is processed with the bank first hearing the end of the piece, so its tail carries across the loop point.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassDelays = [556, 441, 341];
    private const int StereoSpread = 23;
    private const float Feedback = 0.86f;
    private const float Damping = 0.3f;
    private const float AllPassFeedback = 0.5f;

    /// <summary>The left ear's bank.</summary>
    public static Bank Left() => new(0);

    /// <summary>The right ear's bank: its delays a little longer, for width.</summary>
    public static Bank Right() => new(StereoSpread);

    /// <summary>
    /// The gain that sets the room's answer at wetLevel against the dry mix (both as the RMS of their two channels),
    /// so retuning voices keeps the room in proportion.
    /// </summary>
    public static float WetGain(double wetLevel, double dry, double wet) => wet > 0 ? (float)(wetLevel * dry / wet) : 0f;

    /// <summary>One ear: six damped combs into three all-passes.</summary>
    public sealed class Bank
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
