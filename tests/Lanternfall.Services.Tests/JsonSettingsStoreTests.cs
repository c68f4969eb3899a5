/*
 * Checks JsonSettingsStore through a real file: defaults when it is missing, values read back
 * later, and unreadable content set aside. A second store on the same path plays the part of a
 * restart; nothing closes or flushes the first, so each Set call must have reached the disk by
 * itself. The stores in a test share one RecordingLog, which lets the test count what was
 * reported.
 */
using Lanternfall.Engine;
using Lanternfall.Services.Local;

namespace Lanternfall.Services.Tests;

public sealed class JsonSettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var store = new JsonSettingsStore(SettingsPath, _log);
        Assert.Equal(0, store.GetInt("SkinId"));
        Assert.Equal("false", store.GetString("GDPR_Confirmed", "false"));
        // A missing file is an ordinary first start, so it must not be reported like a corrupt
        // one.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_survive_a_restart_and_no_temp_file_is_left()
    {
        var store = new JsonSettingsStore(SettingsPath, _log);
        store.SetInt("SkinId", 2);
        store.SetString("GDPR_Confirmed", "GDPR accepted");

        var again = new JsonSettingsStore(SettingsPath, _log);
        Assert.Equal(2, again.GetInt("SkinId"));
        Assert.Equal("GDPR accepted", again.GetString("GDPR_Confirmed"));
        // Compares the whole folder listing, so any leftover file fails, whatever its name.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three ways to be unusable: JSON cut off midway, valid JSON whose root is an array instead of
    /// an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"SkinId\": 2, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_logged_once_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, content);

        var store = new JsonSettingsStore(SettingsPath, _log);

        Assert.Equal(0, store.GetInt("SkinId"));
        Assert.Single(_log.Lines);
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.False(File.Exists(SettingsPath));
        store.SetInt("SkinId", 1);
        Assert.Equal(1, new JsonSettingsStore(SettingsPath, _log).GetInt("SkinId"));
        // The store made on the line above used the same log, so a count still at one shows that
        // it read the rewritten file without complaint.
        Assert.Single(_log.Lines);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class RecordingLog : ILog
    {
        public readonly List<string> Lines = new();

        public void Log(string line) => Lines.Add(line);
    }
}
