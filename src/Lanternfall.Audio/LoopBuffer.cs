using System.Runtime.CompilerServices;

namespace Lanternfall.Audio;

/// <summary>
/// A window onto the stereo mix bus of a loop whose end joins its start: a note ringing past the end continues at
/// the beginning, exactly as it would when the piece loops, so the loop point has no seam. Only the window's frames
/// are held; a note mixes in the part that falls inside it, so the loop is mixed a window at a time in little memory.
/// </summary>
internal sealed class LoopBuffer
{
    /// <summary>A window over the whole loop.</summary>
    public LoopBuffer(int frames) : this(frames, frames) => MoveTo(0, frames);

    /// <param name="frames">The loop's length.</param>
    /// <param name="capacity">The most frames a window holds.</param>
    public LoopBuffer(int frames, int capacity)
    {
        Frames = frames;
        Left = new float[capacity];
        Right = new float[capacity];
        Send = new float[capacity];
    }

    /// <summary>The loop's length in frames.</summary>
    public int Frames { get; }

    /// <summary>The loop frame the window starts at.</summary>
    public int WindowStart { get; private set; }

    /// <summary>How many frames the window holds (at most the capacity).</summary>
    public int WindowFrames { get; private set; }

    /// <summary>The window's frames; only the first <see cref="WindowFrames"/> count.</summary>
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Mono reverb send, summed from every voice that wants some room around it.</summary>
    public float[] Send { get; }

    /// <summary>Moves the window and clears it.</summary>
    public void MoveTo(int start, int frames)
    {
        WindowStart = start;
        WindowFrames = frames;
        Array.Clear(Left, 0, frames);
        Array.Clear(Right, 0, frames);
        Array.Clear(Send, 0, frames);
    }

    public int Wrap(long frame) => (int)(((frame % Frames) + Frames) % Frames);

    /// <summary>
    /// How many of a note's first samples reach into the window: a voice renders only those (0: none). A note
    /// rendered in part is sample for sample the same as the whole note, so the window holds what the whole loop would.
    /// </summary>
    public int Needed(long startFrame, int count) => Needed(startFrame, count, out _);

    /// <summary>As <see cref="Needed(long, int)"/>; first is the first sample that reaches into the window.</summary>
    public int Needed(long startFrame, int count, out int first)
    {
        int s = Wrap(startFrame);
        int needed = 0;
        first = count;
        // Where it plays before the loop point, and where its ring continues after it.
        if (Overlap(s, count, out int from, out int end))
        {
            needed = end;
            first = from;
        }
        if (s + count > Frames && Overlap(s - Frames, count, out from, out end))
        {
            needed = Math.Max(needed, end);
            first = Math.Min(first, from);
        }
        if (needed == 0) first = 0;
        return needed;
    }

    /// <summary>The note samples [from, to) of a note whose sample 0 falls on window frame start − <see cref="WindowStart"/>.</summary>
    private bool Overlap(int start, int count, out int from, out int to)
    {
        from = Math.Max(0, WindowStart - start);
        to = Math.Min(count, WindowStart + WindowFrames - start);
        return from < to;
    }

    /// <summary>Adds a mono note at a frame, panned (−1 left … +1 right) with constant power.</summary>
    public void Mix(long startFrame, ReadOnlySpan<float> note, double pan, double send)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float gl = (float)Math.Cos(angle), gr = (float)Math.Sin(angle), gs = (float)send;
        int s = Wrap(startFrame);
        if (Overlap(s, note.Length, out int from, out int to)) MixMono(note, from, to, s - WindowStart, gl, gr, gs);
        if (Overlap(s - Frames, note.Length, out from, out to)) MixMono(note, from, to, s - Frames - WindowStart, gl, gr, gs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixMono(ReadOnlySpan<float> note, int from, int to, int offset, float gl, float gr, float gs)
    {
        for (int i = from; i < to; i++)
        {
            float s = note[i];
            int at = offset + i;
            Left[at] += s * gl;
            Right[at] += s * gr;
            Send[at] += s * gs;
        }
    }

    /// <summary>Adds a note already rendered in stereo; the reverb hears the mid of the two channels.</summary>
    public void MixStereo(long startFrame, ReadOnlySpan<float> left, ReadOnlySpan<float> right, double send)
    {
        float gs = (float)(send * Math.Sqrt(0.5));
        int s = Wrap(startFrame);
        if (Overlap(s, left.Length, out int from, out int to)) MixStereo(left, right, from, to, s - WindowStart, gs);
        if (Overlap(s - Frames, left.Length, out from, out to)) MixStereo(left, right, from, to, s - Frames - WindowStart, gs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixStereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int from, int to, int offset, float gs)
    {
        for (int i = from; i < to; i++)
        {
            int at = offset + i;
            Left[at] += left[i];
            Right[at] += right[i];
            Send[at] += (left[i] + right[i]) * gs;
        }
    }
}
