/*
 * Checks FileLog on real files in a temp folder: one test writes far past the byte cap, the other
 * starts from a file already over it. Both dispose the log before reading the files back. xUnit
 * makes a new instance of the class for each test, so each gets its own folder and Dispose removes
 * it.
 */
using Lanternfall.Services.Local;

namespace Lanternfall.Services.Tests;

public sealed class FileLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-log-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_log_rotates_at_its_cap_and_keeps_one_older_file()
    {
        var path = Path.Combine(_folder, "lanternfall.log");
        using (var log = new FileLog(path, maxBytes: 4096))
        {
            // Each line has at least 47 characters, so 1000 of them exceed 47 000 bytes, over
            // eleven times the cap, and one rotation cannot be enough.
            for (var i = 0; i < 1000; i++) log.Log($"line {i} {new string('x', 40)}");
        }

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(FileLog.OlderFile(path)).Length, 1, 4096);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        // The newest line is in the current file, whole.
        Assert.EndsWith($"line 999 {new string('x', 40)}", File.ReadAllLines(path)[^1]);
        Assert.Contains("line 99", File.ReadAllText(FileLog.OlderFile(path)) + File.ReadAllText(path));
    }

    [Fact]
    public void A_log_already_at_its_cap_from_an_earlier_run_rotates_on_the_first_line()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "lanternfall.log");
        File.WriteAllText(path, new string('o', 5000) + "\n");

        using (var log = new FileLog(path, maxBytes: 4096)) log.Log("fresh start");

        Assert.EndsWith("fresh start", File.ReadAllText(path).TrimEnd());
        Assert.StartsWith("ooo", File.ReadAllText(FileLog.OlderFile(path)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
