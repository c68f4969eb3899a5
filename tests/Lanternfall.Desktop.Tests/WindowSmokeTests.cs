namespace Lanternfall.Desktop.Tests;

/// <summary>Runs the real game in a window for a few frames and checks that it drew something.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-smoke-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_game_window_opens_draws_and_saves_a_screenshot()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");

        Directory.CreateDirectory(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        var (exit, output) = RunGame(launcher!, "--screenshot", shot, "--frames", "45");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 10_000, $"The screenshot is only {bytes.Length} bytes");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [SkippableFact]
    public void A_still_menu_rests_in_the_window_wait_and_a_timed_wake_still_ends_the_run()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");
        // Past the first-start prompts, whose timers keep the loop turning.
        var config = Path.Combine(_folder, "config", "Lanternfall");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [Lanternfall.Game.SettingsKeys.Consent] = Lanternfall.Game.Shell.GDPRControl.Accepted,
            [Lanternfall.Game.SettingsKeys.GameRated] = 1, [Lanternfall.Game.SettingsKeys.GamesPromotion] = 3,
        }));
        // The first start paints the pictures into the cache; the second finds them and has nothing left to make.
        var (first, firstOutput) = RunGame(launcher!, "--scene", "MainMenu", "--frames", "10");
        Assert.True(first == 0, $"The first start exited with {first}:\n{firstOutput}");

        var (exit, output) = RunGame(launcher!, "--scene", "MainMenu", "--seconds", "14", "--report-timing");

        // Only a wake from the timer ends a wait that no event ends: without it the run would not end at all.
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var loops = output.Split('\n').Select(l => l.Split(' ')).Where(p => p.Length == 2 && p[0] == "loops").Select(p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)).Single();
        // 14 s at the display's 60 Hz would be 840 turns; the menu's first seconds run timers, then the loop rests.
        Assert.True(loops < 420, $"{loops} turns of the loop in 14 s: it did not rest\n{output}");
    }

    [SkippableFact]
    public void A_bad_command_line_closes_the_window_it_opened_and_ends_with_the_usage()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");

        // The window opens while the command line is read; the unknown scene is found only in the full reading.
        var (exit, output) = RunGame(launcher!, "--scene", "Nowhere", "--frames", "5");

        Assert.True(exit == 2, $"exit {exit}:\n{output}");
        Assert.Contains("Nowhere", output);
        Assert.Contains("--screenshot <FILE>", output);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (exit, output) = RunGame(null, "--help");
        Assert.Equal(0, exit);
        Assert.Contains("--screenshot <FILE>", output);
        Assert.Contains("--frames <N>", output);
    }

    private (int Exit, string Output) RunGame(string? launcher, params string[] args) =>
        GameProcess.Run(GameProcess.Start(_folder, launcher, GameProcess.GameAssembly, args), TimeSpan.FromMinutes(2));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
