using System.Text.Json;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The painted-picture cache seen from outside: the real game under a virtual screen, its config, data and cache in a
/// folder of the test's own. A start that paints its pictures and a start that reads them back must show the same.
/// </summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-pictures-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void A_first_start_shows_exactly_what_later_starts_read_from_the_cache()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");

        var painted = Screenshot(launcher!, "painted.png");
        var read = Screenshot(launcher!, "read.png");
        // And painting is the same every time: a cache made again from nothing holds the same pictures.
        var cached = CachedPictures();
        Directory.Delete(Path.Combine(_folder, "cache"), recursive: true);
        var paintedAgain = Screenshot(launcher!, "painted-again.png");

        Assert.True(painted.SequenceEqual(read), "The screenshot of the start that painted the pictures differs from the one that read them back.");
        Assert.True(painted.SequenceEqual(paintedAgain), "Two first starts painted different pictures.");
        // Pictures of later screens are painted a few a frame, so each run may have reached a different few.
        var again = CachedPictures();
        Assert.Contains("backgrounds_0.png", again.Keys);
        foreach (var (name, bytes) in cached.Where(p => again.ContainsKey(p.Key))) Assert.True(bytes.SequenceEqual(again[name]), $"{name} was painted differently the second time.");
    }

    [SkippableTheory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void A_damaged_cached_picture_is_painted_again(string damage)
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");
        var first = Screenshot(launcher!, "first.png");
        var pictures = CachedPictures();
        // The menu's table and one of its buttons: one screen-sized picture, one small mipmapped one.
        string[] damaged = ["backgrounds_0.png", "ui_button_green.png"];
        var folder = ArtFolder();
        foreach (var name in damaged)
        {
            var file = Path.Combine(folder, name);
            Assert.True(File.Exists(file), $"The first start left no {name} in the cache.");
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, damage switch
            {
                "garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray(),
                "truncated" => bytes[..(bytes.Length / 2)],
                _ => [],
            });
        }

        var again = Screenshot(launcher!, "again.png");

        Assert.True(first.SequenceEqual(again), $"With {string.Join(", ", damaged)} damaged ({damage}) the menu looked different.");
        foreach (var name in damaged) Assert.True(pictures[name].SequenceEqual(File.ReadAllBytes(Path.Combine(folder, name))), $"{name} was not painted and saved again.");
    }

    [SkippableFact]
    public void The_first_frame_of_the_game_scene_lacks_no_picture_on_a_first_start_and_after()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");
        foreach (var start in new[] { "painting its pictures", "reading them from the cache" })
        {
            var (exit, output) = RunGame(launcher!, "--scene", "GameScene", "--frames", "5", "--report-timing");
            Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
            var figures = output.Split('\n').Select(l => l.Trim().Split(' ')).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => p[1]);
            Assert.True(figures["first-frame-complete"] == "1",
                $"A start {start} drew its first frame at {figures["first-frame-ms"]} ms with a picture missing, the first complete one at {figures["first-complete-frame-ms"]} ms.");
        }
    }

    [SkippableFact]
    public void The_settings_previews_are_painted_small_on_opening_and_look_the_same_read_back()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");

        // Esc on the second frame opens the panel before any of its pictures can be there; it must fill in and finish.
        _notificationsAnswered = true;
        var painted = Screenshot(launcher!, "settings-painted.png", "1:key:Escape");
        var read = Screenshot(launcher!, "settings-read.png", "1:key:Escape");

        Assert.True(painted.SequenceEqual(read), "The settings panel painting its previews differs from the one reading them back.");
        var cached = CachedPictures();
        Assert.Contains("previews_backgrounds_1.png", cached.Keys);
        // The other table is only previewed: its screen-sized picture is never made for the panel.
        Assert.DoesNotContain("backgrounds_1.png", cached.Keys);
    }

    private byte[] Screenshot(string launcher, string name, string? input = null)
    {
        var shot = Path.Combine(_folder, name);
        string[] script = input == null ? [] : ["--input", input];
        var (exit, output) = RunGame(launcher, ["--scene", "MainMenu", "--screenshot", shot, "--frames", "30", .. script]);
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        return File.ReadAllBytes(shot);
    }

    // Past the notifications question too, so Esc opens the settings.
    private bool _notificationsAnswered;

    private string ArtFolder() => Directory.GetDirectories(Path.Combine(_folder, "cache", "Lanternfall"), "art-*").Single();

    private Dictionary<string, byte[]> CachedPictures() =>
        Directory.GetFiles(ArtFolder(), "*.png").Where(f => !f.EndsWith(".tmp.png", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [SkippableFact]
    public void A_picture_the_splash_and_the_menu_both_show_is_read_from_the_cache_once()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs xvfb-run.");
        // The first start paints the pictures into the cache; the second reads them, its splash handing over to the menu.
        var (painting, painted) = RunGame(launcher!, "--frames", "90");
        Assert.True(painting == 0, painted);
        var trace = Path.Combine(_folder, "trace.txt");
        var (exit, output) = RunGame(launcher!, trace, ["--frames", "90", "--report-timing"]);

        Assert.True(exit == 0, output);
        Assert.Contains("startup-shown-MainMenu-ms ", output, StringComparison.Ordinal);
        var events = File.ReadAllLines(trace).SkipWhile(l => !l.StartsWith("# events", StringComparison.Ordinal)).ToList();
        // The table, on the GPU since the splash: a second copy decoded for the menu would only sit in memory.
        Assert.Single(events, l => l.EndsWith(" read backgrounds/0", StringComparison.Ordinal));
    }

    private (int Exit, string Output) RunGame(string launcher, params string[] args) => RunGame(launcher, null, args);

    private (int Exit, string Output) RunGame(string launcher, string? trace, string[] args)
    {
        // Past the first-start prompts, so every start shows the same menu.
        var config = Path.Combine(_folder, "config", "Lanternfall");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [Lanternfall.Game.SettingsKeys.Consent] = Lanternfall.Game.Shell.GDPRControl.Accepted,
            [Lanternfall.Game.SettingsKeys.GameRated] = 1, [Lanternfall.Game.SettingsKeys.GamesPromotion] = 3,
            [Lanternfall.Game.SettingsKeys.NotificationsFirstTime] = _notificationsAnswered ? 1 : 0,
        }));
        var start = GameProcess.Start(_folder, launcher, GameProcess.GameAssembly, args);
        if (trace != null) start.Environment["LANTERNFALL_FRAME_TRACE"] = trace;
        return GameProcess.Run(start, TimeSpan.FromMinutes(2));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
