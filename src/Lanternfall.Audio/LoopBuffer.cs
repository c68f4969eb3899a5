using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>
/// Stereo mix bus whose end joins its start: a note ringing past the end continues at the beginning,
/// exactly as it would when the piece loops, so the loop point has no seam.
/// </summary>
internal sealed class LoopBuffer(int frames)
{
    public int Frames { get; } = frames;
    public float[] Left { get; } = new float[frames];
    public float[] Right { get; } = new float[frames];

    /// <summary>Mono reverb send, summed from every voice that wants some room around it.</summary>
    public float[] Send { get; } = new float[frames];

    public int Wrap(long frame) => (int)(((frame % Frames) + Frames) % Frames);

    /// <summary>Adds a mono note at a frame, panned (−1 left … +1 right) with constant power.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(long startFrame, ReadOnlySpan<float> note, double pan, double send)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float gl = (float)Math.Cos(angle), gr = (float)Math.Sin(angle), gs = (float)send;
        int at = Wrap(startFrame);
        for (int i = 0; i < note.Length; i++)
        {
            float s = note[i];
            Left[at] += s * gl;
            Right[at] += s * gr;
            Send[at] += s * gs;
            if (++at == Frames) at = 0;
        }
    }

    /// <summary>Adds a note already rendered in stereo; the reverb hears the mid of the two channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixStereo(long startFrame, ReadOnlySpan<float> left, ReadOnlySpan<float> right, double send)
    {
        float gs = (float)(send * Math.Sqrt(0.5));
        int at = Wrap(startFrame);
        for (int i = 0; i < left.Length; i++)
        {
            Left[at] += left[i];
            Right[at] += right[i];
            Send[at] += (left[i] + right[i]) * gs;
            if (++at == Frames) at = 0;
        }
    }
}
