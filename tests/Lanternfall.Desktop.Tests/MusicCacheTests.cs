/*
 * Calls MusicCache.Ensure on a folder of the test's own and checks the files it leaves there. One
 * test covers a first call beside old leftovers and a second call that must reuse the result; the
 * other damages the made file and expects the next call to restore it byte for byte.
 */
using Lanternfall.Desktop.Host;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

public sealed class MusicCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-music-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_music_is_made_once_and_an_earlier_builds_file_is_cleared_away()
    {
        Directory.CreateDirectory(_folder);
        var stale = Path.Combine(_folder, "music-000000000000.wav");
        File.WriteAllText(stale, "old");
        File.WriteAllText(Path.Combine(_folder, "music-000000000000.wav.1234.tmp"), "half");

        var first = await MusicCache.Ensure(_folder, new Quiet());
        Assert.NotNull(first);
        var written = File.GetLastWriteTimeUtc(first);
        var second = await MusicCache.Ensure(_folder, new Quiet());

        Assert.Equal(first, second);
        // An unchanged write time shows that the second call reused the file; an equal path alone
        // would also fit a file written again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(first));
        // The whole folder is compared, so both the old file and the half-written .tmp must be
        // gone.
        Assert.Equal([first], Directory.GetFiles(_folder));
        var head = new byte[12];
        using (var file = File.OpenRead(first)) file.ReadExactly(head);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(head, 8, 4));
        Assert.True(new FileInfo(first).Length > 1_000_000);
    }

    public static TheoryData<string> Damage => new() { "cut short", "header damaged" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_music_file_is_made_again_not_played(string damage)
    {
        var made = await MusicCache.Ensure(_folder, new Quiet());
        Assert.NotNull(made);
        var whole = await File.ReadAllBytesAsync(made);
        // The block also closes the stream before Ensure is called again, as a file still held
        // open could not be read or replaced everywhere.
        if (damage == "cut short")
        {
            // A disk that filled up while another copy of the game wrote it, say.
            using var file = new FileStream(made, FileMode.Open);
            // A third of the file still begins with an intact header, so the damage shows only in
            // the length.
            file.SetLength(whole.Length / 3);
        }
        else
        {
            var bytes = (byte[])whole.Clone();
            // Flipping one bit in the rate's lowest byte shifts it by 64 and leaves the file
            // length as it was, so a check of the size alone would miss it.
            bytes[24] ^= 0x40; // the sample rate
            await File.WriteAllBytesAsync(made, bytes);
        }

        var again = await MusicCache.Ensure(_folder, new Quiet());

        Assert.Equal(made, again);
        // Equal bytes also require that making the music gives the same result each time.
        Assert.Equal(whole, await File.ReadAllBytesAsync(again!));
        // The scratch file the loop waited in is gone too.
        Assert.Equal([again!], Directory.GetFiles(_folder));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
