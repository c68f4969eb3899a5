using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanternfall.Audio;

/// <summary>
/// Renders the music into a WAV file a window of frames at a time, so no full-length buffer is ever held. The room,
/// the wet level and the master level are set against the whole loop; the loop's dry mix and the room's answer
/// wait for that in a scratch stream of floats, and are read back a window at a time. Any window length gives the
/// same file, byte for byte, as one window over the whole loop.
/// </summary>
internal static class MusicRender
{
    /// <summary>About 1.5 s: a few MB in memory; a note that reaches into two windows is rendered in part for each.</summary>
    public const int DefaultWindowFrames = 1 << 16;

    // Per frame in the scratch stream: dry left, dry right, and the send, which the room's left answer replaces, then its right.
    private const int Slots = 4;

    public static void Write(Stream output, Stream scratch, int windowFrames = DefaultWindowFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windowFrames, 1);
        int frames = MusicComposer.Frames;
        windowFrames = Math.Min(windowFrames, frames);
        var bus = new LoopBuffer(frames, windowFrames);
        var voices = new MusicVoices(bus, MusicComposer.SwellsPerLoop);
        var record = new float[windowFrames * Slots];
        var io = new Window(scratch, record);

        // The dry mix, and its level.
        double dryLeft = 0, dryRight = 0;
        for (int from = 0; from < frames; from += windowFrames)
        {
            int n = Math.Min(windowFrames, frames - from);
            bus.MoveTo(from, n);
            MusicComposer.Compose(voices);
            for (int i = 0; i < n; i++)
            {
                float l = bus.Left[i], r = bus.Right[i];
                dryLeft += (double)l * l;
                dryRight += (double)r * r;
                record[Slots * i] = l;
                record[Slots * i + 1] = r;
                record[Slots * i + 2] = bus.Send[i];
                record[Slots * i + 3] = 0;
            }
            io.Write(from, n);
        }

        // The room: it first hears the end, so its tail carries across the loop point.
        var roomLeft = Reverb.Left();
        var roomRight = Reverb.Right();
        int warmUp = Math.Min(frames, Mixer.Samples(MusicComposer.ReverbWarmUpSeconds));
        for (int from = frames - warmUp; from < frames; from += windowFrames)
        {
            int n = Math.Min(windowFrames, frames - from);
            io.Read(from, n);
            for (int i = 0; i < n; i++)
            {
                float send = record[Slots * i + 2];
                roomLeft.Step(send);
                roomRight.Step(send);
            }
        }
        double wetLeft = 0, wetRight = 0;
        for (int from = 0; from < frames; from += windowFrames)
        {
            int n = Math.Min(windowFrames, frames - from);
            io.Read(from, n);
            for (int i = 0; i < n; i++)
            {
                float send = record[Slots * i + 2];
                float l = roomLeft.Step(send), r = roomRight.Step(send);
                wetLeft += (double)l * l;
                wetRight += (double)r * r;
                record[Slots * i + 2] = l;
                record[Slots * i + 3] = r;
            }
            io.Write(from, n);
        }
        float wetGain = Reverb.WetGain(MusicComposer.WetLevel, Level(dryLeft, dryRight, frames), Level(wetLeft, wetRight, frames));

        // The offset of the wet mix, then its level without it.
        double sumLeft = 0, sumRight = 0;
        for (int from = 0; from < frames; from += windowFrames)
        {
            int n = io.Read(from, Math.Min(windowFrames, frames - from));
            for (int i = 0; i < n; i++)
            {
                sumLeft += Wet(record, i, 0, wetGain);
                sumRight += Wet(record, i, 1, wetGain);
            }
        }
        float meanLeft = (float)(sumLeft / frames), meanRight = (float)(sumRight / frames);
        double squaresLeft = 0, squaresRight = 0;
        for (int from = 0; from < frames; from += windowFrames)
        {
            int n = io.Read(from, Math.Min(windowFrames, frames - from));
            for (int i = 0; i < n; i++)
            {
                float l = Wet(record, i, 0, wetGain) - meanLeft, r = Wet(record, i, 1, wetGain) - meanRight;
                squaresLeft += (double)l * l;
                squaresRight += (double)r * r;
            }
        }
        float gain = (float)MusicComposer.MasterGain(Level(squaresLeft, squaresRight, frames));

        // The finished samples, interleaved, into the file.
        WavWriter.WriteHeader(output, 2, SoundSynth.SampleRate, frames);
        var interleaved = new float[windowFrames * 2];
        var pcm = new byte[windowFrames * 4];
        for (int from = 0; from < frames; from += windowFrames)
        {
            int n = io.Read(from, Math.Min(windowFrames, frames - from));
            for (int i = 0; i < n; i++)
            {
                interleaved[2 * i] = (Wet(record, i, 0, wetGain) - meanLeft) * gain;
                interleaved[2 * i + 1] = (Wet(record, i, 1, wetGain) - meanRight) * gain;
            }
            var samples = interleaved.AsSpan(0, 2 * n);
            Mixer.SoftLimit(samples, MusicComposer.LimiterKnee, MusicComposer.LimiterCeiling);
            WavWriter.WriteSamples(samples, pcm);
            output.Write(pcm, 0, 4 * n);
        }
    }

    /// <summary>A channel of the dry mix with the room's answer added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wet(float[] record, int frame, int channel, float wetGain) =>
        record[Slots * frame + channel] + record[Slots * frame + 2 + channel] * wetGain;

    /// <summary>The RMS of two channels together, from their sums of squares.</summary>
    private static double Level(double squaresLeft, double squaresRight, int frames)
    {
        double left = Math.Sqrt(squaresLeft / frames), right = Math.Sqrt(squaresRight / frames);
        return Math.Sqrt((left * left + right * right) / 2);
    }

    /// <summary>Frames of the scratch stream into and out of one buffer.</summary>
    private sealed class Window(Stream scratch, float[] record)
    {
        private const int FrameBytes = Slots * sizeof(float);

        public int Read(int from, int frames)
        {
            scratch.Position = (long)from * FrameBytes;
            scratch.ReadExactly(MemoryMarshal.AsBytes(record.AsSpan(0, frames * Slots)));
            return frames;
        }

        public void Write(int from, int frames)
        {
            scratch.Position = (long)from * FrameBytes;
            scratch.Write(MemoryMarshal.AsBytes(record.AsSpan(0, frames * Slots)));
        }
    }
}
