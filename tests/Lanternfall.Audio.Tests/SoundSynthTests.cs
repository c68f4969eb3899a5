using System.Buffers.Binary;
using System.Text;

namespace Lanternfall.Audio.Tests;

public sealed class SoundSynthTests(SoundSynthTests.MusicFixture music) : IClassFixture<SoundSynthTests.MusicFixture>
{
    /// <summary>Every effect the game plays, with the longest it may last.</summary>
    public static TheoryData<string, double> Clips => new()
    {
        { "cardTouch", 0.12 },
        { "combo", 0.6 },
        { "towerCleared", 1.2 },
        { "roundComplete", 2.0 },
        { "buttonPress", 0.08 },
        { "lockCards", 0.4 },
    };

    public static TheoryData<string> ClipNames => new(Clips.Select(row => (string)row[0]));

    [Fact]
    public void ClipNames_are_the_six_effects_and_each_sounds_different()
    {
        var expected = Clips.Select(row => (string)row[0]).ToArray();
        Assert.Equal(expected, SoundSynth.ClipNames);

        var samples = expected.Select(name => WavFile.Parse(SoundSynth.Wav(name)).Samples).ToArray();
        for (int a = 0; a < samples.Length; a++)
            for (int b = a + 1; b < samples.Length; b++)
                Assert.False(samples[a].AsSpan().SequenceEqual(samples[b]), $"{expected[a]} and {expected[b]} are the same sound");
    }

    [Fact]
    public void An_unknown_clip_name_is_refused() =>
        Assert.Throws<ArgumentException>(() => SoundSynth.Wav("fanfare"));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_a_mono_16_bit_wav_within_its_length(string name, double maxSeconds)
    {
        var wav = WavFile.Parse(SoundSynth.Wav(name));

        Assert.Equal(1, wav.Channels);
        Assert.Equal(SoundSynth.SampleRate, wav.SampleRate);
        Assert.InRange(wav.Seconds, 0.03, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_peaks_a_few_dB_below_full_scale(string name)
    {
        var wav = WavFile.Parse(SoundSynth.Wav(name));

        Assert.InRange(WavFile.Db(wav.Peak(0)), -4.0, -1.0);
        Assert.DoesNotContain(wav.Samples, s => s is short.MaxValue or short.MinValue);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_starts_and_ends_at_rest_without_offset(string name)
    {
        var wav = WavFile.Parse(SoundSynth.Wav(name));

        // A sample far from zero at either end is a click on every play.
        Assert.InRange(wav.At(0, 0), -0.01, 0.01);
        Assert.InRange(wav.At(wav.Frames - 1, 0), -0.01, 0.01);
        Assert.InRange(wav.Samples.Average(s => s / 32768.0), -0.002, 0.002);
    }

    [Fact]
    public void Music_is_a_16_bit_wav_of_40_to_90_seconds_at_background_level()
    {
        var wav = music.Wav;

        Assert.InRange(wav.Channels, 1, 2);
        Assert.Equal(SoundSynth.SampleRate, wav.SampleRate);
        Assert.InRange(wav.Seconds, 40.0, 90.0);
        for (int c = 0; c < wav.Channels; c++)
        {
            Assert.InRange(WavFile.Db(wav.Rms(c, 0, wav.Frames)), -23.0, -17.0);
            Assert.True(WavFile.Db(wav.Peak(c)) < -1.0, $"channel {c} peaks too close to full scale");
        }
    }

    [Fact]
    public void Music_loop_end_meets_its_start()
    {
        var wav = music.Wav;
        int window = SoundSynth.SampleRate / 50; // 20 ms
        int level = SoundSynth.SampleRate / 5; // 200 ms

        for (int c = 0; c < wav.Channels; c++)
        {
            // The step across the loop point must look like any other step nearby, not like a click.
            double seam = Math.Abs(wav.At(0, c) - wav.At(wav.Frames - 1, c));
            double nearby = Math.Max(wav.MaxStep(c, wav.Frames - window, wav.Frames), wav.MaxStep(c, 0, window));
            Assert.True(seam <= nearby, $"channel {c}: seam step {seam:F4} exceeds the largest nearby step {nearby:F4}");

            // No fade to silence at either end: the loop keeps playing through the join.
            double end = WavFile.Db(wav.Rms(c, wav.Frames - level, wav.Frames));
            double start = WavFile.Db(wav.Rms(c, 0, level));
            Assert.True(end > -40 && start > -40, $"channel {c}: a quiet gap at the loop point ({end:F1} / {start:F1} dBFS)");
            Assert.InRange(start - end, -6.0, 6.0);
        }
    }

    /// <summary>Window lengths that cut notes, the reverb's warm-up and the loop point in different places.</summary>
    public static TheoryData<int> Windows => new() { MusicRender.DefaultWindowFrames, 100_003, 4_096 };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Music_rendered_a_window_at_a_time_is_the_same_file_as_in_one_piece(int window)
    {
        var bytes = Render(window);

        Assert.Equal(music.OnePiece.Length, bytes.Length);
        // Byte for byte: a note cut at a window's edge, a ring carried across the loop point, the room's tail and the
        // levels set over the whole loop all come out as they do with the whole loop in memory.
        int first = bytes.AsSpan().CommonPrefixLength(music.OnePiece);
        Assert.True(first == bytes.Length, $"the files differ from byte {first} (frame {(first - 44) / 4})");
    }

    /// <summary>
    /// The music as it sounded when the loop was still rendered whole in memory. A change to how it is rendered must
    /// leave this alone; a change to the music itself sets the new fingerprint here, after listening to it.
    /// </summary>
    private const string MusicSha256 = "978fcdc4603629336ff6a06ce7045fbd7324b2261a666f6c7acdf6e9a6bf880c";

    [SkippableFact]
    public void Music_is_the_file_it_has_been()
    {
        // Taken with glibc's maths on x64; another maths library may round a last bit of a sine differently.
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the fingerprint was taken on Linux x64");

        Assert.Equal(MusicSha256, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(music.OnePiece)));
    }

    [Fact]
    public void Music_render_never_holds_a_full_length_buffer()
    {
        using var output = new MemoryStream(music.OnePiece.Length);
        using var scratch = new MemoryStream();
        SoundSynth.WriteMusicWav(output, scratch);
        output.SetLength(0);
        scratch.Position = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        SoundSynth.WriteMusicWav(output, scratch);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // All of it together stays under a single channel of the loop as floats.
        long oneChannel = (music.OnePiece.Length - 44) / 4 * sizeof(float);
        Assert.True(allocated < oneChannel, $"{allocated / 1e6:F1} MB allocated while rendering; one channel is {oneChannel / 1e6:F1} MB");
    }

    [Theory]
    [InlineData(0, "whole")]
    [InlineData(1, "cut short")]
    [InlineData(2, "one byte long")]
    [InlineData(3, "header damaged")]
    [InlineData(4, "empty")]
    public void Only_a_whole_music_file_passes_the_check(int damage, string what)
    {
        var bytes = (byte[])music.OnePiece.Clone();
        var length = (long)bytes.Length;
        switch (damage)
        {
            case 1: length = bytes.Length / 2; break;
            case 2: length += 1; break;
            case 3: bytes[22] = 1; break; // one channel
            case 4: length = 0; break;
        }
        var head = bytes.AsSpan(0, (int)Math.Min(length, SoundSynth.MusicWavHeadBytes));

        Assert.True(SoundSynth.IsMusicWav(head, length) == (damage == 0), what);
    }

    private static byte[] Render(int window)
    {
        using var output = new MemoryStream();
        using var scratch = new MemoryStream();
        MusicRender.Write(output, scratch, window);
        return output.ToArray();
    }

    public sealed class MusicFixture
    {
        internal WavFile Wav { get; }

        /// <summary>The music rendered with one window over the whole loop.</summary>
        internal byte[] OnePiece { get; } = Render(int.MaxValue);

        public MusicFixture() => Wav = WavFile.Parse(OnePiece);
    }

    /// <summary>A strict reader of 16-bit PCM WAV files: it fails on any header that does not add up.</summary>
    internal sealed record WavFile(int Channels, int SampleRate, short[] Samples)
    {
        public int Frames => Samples.Length / Channels;

        public double Seconds => (double)Frames / SampleRate;

        public double At(int frame, int channel) => Samples[frame * Channels + channel] / 32768.0;

        public double Peak(int channel)
        {
            double peak = 0;
            for (int f = 0; f < Frames; f++)
                peak = Math.Max(peak, Math.Abs(At(f, channel)));
            return peak;
        }

        public double Rms(int channel, int from, int to)
        {
            double sum = 0;
            for (int f = from; f < to; f++)
                sum += At(f, channel) * At(f, channel);
            return Math.Sqrt(sum / (to - from));
        }

        public double MaxStep(int channel, int from, int to)
        {
            double max = 0;
            for (int f = from + 1; f < to; f++)
                max = Math.Max(max, Math.Abs(At(f, channel) - At(f - 1, channel)));
            return max;
        }

        public static double Db(double amplitude) => 20 * Math.Log10(amplitude);

        public static WavFile Parse(byte[] bytes)
        {
            Assert.True(bytes.Length >= 44, "too short for a WAV header");
            Assert.Equal("RIFF", Tag(bytes, 0));
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal("WAVE", Tag(bytes, 8));

            int channels = 0, rate = 0;
            short[]? samples = null;
            for (int at = 12; at + 8 <= bytes.Length;)
            {
                string id = Tag(bytes, at);
                int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
                var body = bytes.AsSpan(at + 8, size); // throws if the chunk overruns the file
                if (id == "fmt ")
                {
                    Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body)); // integer PCM
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                    Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                    Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                }
                else if (id == "data")
                {
                    Assert.True(channels > 0, "data chunk before fmt chunk");
                    Assert.Equal(0, size % (channels * 2));
                    samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
                at += 8 + size + (size & 1);
            }
            Assert.NotNull(samples);
            return new WavFile(channels, rate, samples);
        }

        private static string Tag(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);
    }
}
