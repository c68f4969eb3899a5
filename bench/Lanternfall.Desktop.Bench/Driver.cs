using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lanternfall.Game;
using Lanternfall.Game.Shell;

namespace Lanternfall.Desktop.Bench;

/// <summary>
/// Runs the bare loop and the real game, each in its own process under a virtual screen, in one go, and sets
/// their figures side by side against the targets.
/// </summary>
public static class Driver
{
    private const double FrameTimeTarget = 1.25, MemoryTarget = 1.2;

    /// <param name="only">Texts a row's name must contain to run (none: all); the bare loop always runs, and a warm-cache row after the cold-cache run that fills its cache.</param>
    public static int Run(string? gameDll, int frames, int runs, IReadOnlyList<string> only)
    {
        if (!OnPath("xvfb-run"))
        {
            Console.Error.WriteLine("xvfb-run is not installed (apt-get install xvfb); it gives every run the same virtual screen.");
            return 1;
        }
        if (gameDll == null)
        {
            if (Repository() is not { } repository)
            {
                Console.Error.WriteLine("The repository was not found above the bench; pass --game PATH.");
                return 1;
            }
            gameDll = GameBuild.Publish(repository);
            if (gameDll == null) return 1;
        }
        if (!File.Exists(gameDll))
        {
            Console.Error.WriteLine($"The game is not at {gameDll}.");
            return 1;
        }
        var self = Path.Combine(AppContext.BaseDirectory, "Lanternfall.Desktop.Bench.dll");
        var font = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");

        var idle = SceneCounts.OfGameScene(frames, autoplay: false);
        var playing = SceneCounts.OfGameScene(frames, autoplay: true);
        var most = new SceneCounts(Math.Max(idle.Sprites, playing.Sprites), Math.Max(idle.Labels, playing.Labels), Math.Max(idle.Shadows, playing.Shadows));
        Console.WriteLine($"The game scene draws up to {idle.Sprites} pictures and {idle.Labels} labels idle, {playing.Sprites} and {playing.Labels} with the bot playing;");
        Console.WriteLine($"the bare loop draws {most.Sprites} textured quads and {most.Labels} labels ({most.Shadows} with a shadow). {frames} frames a run, {runs} run(s) each, median taken.");
        Console.WriteLine($"game: {gameDll}");
        Console.WriteLine();

        string[] Bare(bool vsync) => [self, "--bare", "--frames", N(frames), "--sprites", N(most.Sprites), "--labels", N(most.Labels), "--shadows", N(most.Shadows), "--font", font, .. vsync ? ["--vsync"] : Array.Empty<string>()];
        string[] Game(params string[] more) => [gameDll, "--frames", N(frames), "--report-timing", "--scene", SceneNames.GameScene, .. more];
        // The game reports processor use over the last 10 s of the run; the first ones let start-up work finish.
        string[] Idle(string scene, params string[] more) => [gameDll, "--seconds", N(IdleSeconds + IdleLeadSeconds), "--report-timing", "--scene", scene, .. more];
        // As a player starts it: the splash first (which asks the embedded server for the settings, so the server is in
        // the peak), then the menu; the report says when the menu was up, and the 10 s window starts after that.
        string[] FromSplash(int seconds, params string[] more) => [gameDll, "--seconds", N(seconds), "--report-timing", .. more];
        // The game keeps painted pictures and its music in its cache folder: the first start makes them, later starts read them.
        // Sound: "null" plays through a null ALSA device, so the music is made and streamed as with a sound card.
        var all = new Config[]
        {
            new("bare loop, vsync off", Bare(false), Kind.Bare),
            new("bare loop, vsync hint", Bare(true), Kind.Bare),
            new("game, cold cache, sound", Game(), Kind.Cold, Sound: true),
            new("game, warm cache, sound", Game(), Kind.Warm, Sound: true),
            new("game, --autoplay, sound", Game("--autoplay"), Kind.Warm, Sound: true),
            new("idle: main menu", FromSplash(IdleSeconds + IdleLeadSeconds), Kind.Idle, Peak: true),
            new("idle: paused round", Idle(SceneNames.GameScene, "--input", "60:key:Escape"), Kind.Idle, Peak: true),
            new("idle: settled board", Idle(SceneNames.GameScene), Kind.Idle),
            new("idle: main menu, sound", FromSplash(IdleSeconds + IdleLeadSeconds), Kind.Idle, Sound: true),
            // Signed in as the last run left it: the menu also asks the embedded server for the profile and the daily reward.
            new("idle: main menu, signed in", FromSplash(IdleSeconds + IdleLeadSeconds), Kind.Idle, Sound: true, SignedIn: true),
            // A whole session's peak: the splash, the menu, Play tapped as a player taps it (its interstitial and all),
            // then the computer plays the game for a few seconds.
            new("session: menu, Play, bot", FromSplash(SessionSeconds, "--input", SessionInput), Kind.Session, Sound: true),
        };
        bool Chosen(Config c) => only.Count == 0 || only.Any(t => c.Name.Contains(t, StringComparison.OrdinalIgnoreCase));
        // The cold-cache run fills the cache the warm-cache rows read (all but the bare and cold ones, as a returning
        // player's start); it runs (unshown) whenever one of them does.
        var warmChosen = all.Any(c => c.Kind is Kind.Warm or Kind.Idle or Kind.Session && Chosen(c));
        var configs = all.Where(c => c == all[0] || Chosen(c) || (c.Kind == Kind.Cold && warmChosen)).ToArray();
        var shown = configs.Select(c => c == all[0] || Chosen(c)).ToArray();
        // Runs take turns, so a busy moment on the machine does not fall on one row only.
        var measured = configs.Select(_ => new List<Figures>()).ToArray();
        Console.WriteLine($"load average before: {LoadAverage()}");
        for (var r = 0; r < runs; r++)
        {
            var home = Path.Combine(Path.GetTempPath(), "lanternfall-desktop-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                for (var k = 0; k < configs.Length; k++) measured[k].Add(Measure(configs[k], home));
            }
            finally
            {
                if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
            }
        }
        Console.WriteLine($"load average after:  {LoadAverage()}");
        Console.WriteLine();
        var rows = configs.Select((cfg, k) => (Config: cfg, Figures: Median(measured[k]))).Where((_, k) => shown[k]).ToList();

        var bare = rows[0].Figures;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("run                          complete ms  menu ms  median ms   p99 ms  peak MB  idle CPU | complete/target  complete/bare  median/bare  p99/bare  peak/bare  server");
        Console.WriteLine("---------------------------  -----------  -------  ---------  -------  -------  -------- | ---------------  -------------  -----------  --------  ---------  ------");
        foreach (var (cfg, f) in rows)
        {
            var target = cfg.Kind == Kind.Cold ? ColdTargetMs : WarmTargetMs;
            var cpu = double.IsNaN(f.CpuPercent) || cfg.Kind != Kind.Idle ? "-" : f.CpuPercent.ToString("F2", c) + " %";
            var menu = double.IsNaN(f.MenuMs) ? "-" : f.MenuMs.ToString("F0", c);
            Console.WriteLine(string.Create(c,
                $"{cfg.Name,-27}  {f.CompleteMs,11:F1}  {menu,7}  {f.MedianMs,9:F3}  {f.P99Ms,7:F3}  {f.PeakMb,7:F1}  {cpu,8} | {(cfg.Kind is Kind.Cold or Kind.Warm ? Ratio(f.CompleteMs, target) : "-"),15}  {(cfg.Kind is Kind.Cold or Kind.Warm ? Ratio(f.CompleteMs, bare.CompleteMs) : "-"),13}  {Ratio(f.MedianMs, bare.MedianMs),11}  {Ratio(f.P99Ms, bare.P99Ms),8}  {Ratio(f.PeakMb, bare.PeakMb),9}  {(cfg.Kind == Kind.Bare ? "-" : f.ServerStarted ? "ran" : "no"),6}"));
        }
        Console.WriteLine();
        Console.WriteLine("start-up steps of the first run of each, ms from process start:");
        foreach (var (cfg, f) in rows) Console.WriteLine($"  {cfg.Name,-27}  {f.Startup}");
        Console.WriteLine();
        Console.WriteLine(string.Create(c, $"targets: game scene complete (no picture missing) <= {WarmTargetMs} ms warm, {ColdTargetMs} ms cold; frame time <= {FrameTimeTarget}x bare; peak memory with sound <= {MemoryTarget}x bare ({MemoryTarget * bare.PeakMb:F0} MB); idle CPU <= {IdleCpuTarget} % of one core over {IdleSeconds} s"));
        foreach (var (cfg, f) in rows.Where(r => r.Config.Kind != Kind.Bare))
        {
            // Peak memory is judged wherever a player sees the game: every row with sound, and the menu and the paused round.
            var peak = cfg.Kind == Kind.Idle && (cfg.Sound || cfg.Peak)
                ? $", peak memory {Verdict(f.PeakMb <= MemoryTarget * bare.PeakMb)} ({Ratio(f.PeakMb, bare.PeakMb)})" : "";
            // A row started on the splash is idle only once the menu is up: its window must begin after that.
            var menuFirst = cfg.Args.Contains("--scene") ? "" : double.IsNaN(f.MenuMs) ? ", the menu was NEVER SHOWN"
                : cfg.Kind == Kind.Session ? string.Create(c, $", menu up at {f.MenuMs:F0} ms")
                : f.MenuMs < f.WindowStartMs ? string.Create(c, $", menu up at {f.MenuMs:F0} ms, window from {f.WindowStartMs:F0} ms")
                : string.Create(c, $", the window STARTED BEFORE THE MENU WAS UP ({f.WindowStartMs:F0} ms, menu {f.MenuMs:F0} ms)");
            var verdicts = cfg.Kind == Kind.Session
                ? string.Create(c, $"peak memory {Verdict(f.PeakMb <= MemoryTarget * bare.PeakMb)} ({Ratio(f.PeakMb, bare.PeakMb)}){menuFirst}, ")
                    + (double.IsNaN(f.GameMs) ? "the game was NEVER SHOWN" : string.Create(c, $"game shown at {f.GameMs:F0} ms, {f.Frames} frames drawn"))
                : cfg.Kind == Kind.Idle
                // With sound the null device's audio thread is what keeps a core busy (see the note below): not judged.
                ? (cfg.Sound ? "idle CPU not judged (null sound device)" : $"idle CPU {Verdict(f.CpuPercent <= IdleCpuTarget)}")
                    + $" ({f.WindowFrames} frames drawn and {f.WindowLoops} turns of the loop in the 10 s){peak}{menuFirst}"
                : $"complete frame {Verdict(f.CompleteMs <= (cfg.Kind == Kind.Cold ? ColdTargetMs : WarmTargetMs))} ({Ratio(f.CompleteMs, bare.CompleteMs)} the bare loop's {bare.CompleteMs:F0} ms), median {Verdict(f.MedianMs <= FrameTimeTarget * bare.MedianMs)}, p99 {Verdict(f.P99Ms <= FrameTimeTarget * bare.P99Ms)}, peak memory {Verdict(f.PeakMb <= MemoryTarget * bare.PeakMb)}";
            Console.WriteLine($"  {cfg.Name}: {verdicts}");
        }
        Console.WriteLine("note: \"server\" says whether the game's embedded server ran in that run (in the same process, so in its peak): it starts");
        Console.WriteLine("      at the game's first call that needs it, which the splash makes (the settings); started on the game scene, no call needs it.");
        Console.WriteLine("note: \"menu ms\" is when the menu's first complete frame was up, from process start, in the rows that start on the splash.");
        Console.WriteLine("note: under a virtual screen the bare loop itself needs its complete ms from process start; complete/bare sets the game against it.");
        Console.WriteLine("note: a null ALSA device takes samples as fast as they come, so its audio thread keeps a core busy; idle CPU is therefore");
        Console.WriteLine("      judged without a sound device, and the \"sound\" idle row only shows that cost of the null device.");
        // The vsync-hint row runs only when chosen.
        if (rows.Where(r => r.Config.Name == all[1].Name).Select(r => r.Figures.MedianMs).FirstOrDefault() is var vsyncBare && vsyncBare > 12)
        {
            Console.WriteLine("note: a median near 16.7 ms means the vsync hint is honoured here; the game asks for it (ConfigFlags.VSyncHint in GameWindow.cs).");
        }
        else if (vsyncBare > 0)
        {
            Console.WriteLine("note: the virtual screen does not wait for vertical blank; the game rests out each frame to the display rate itself.");
        }
        return 0;
    }

    private const double ColdTargetMs = 400, WarmTargetMs = 250, IdleCpuTarget = 2;
    private const int IdleSeconds = 10, IdleLeadSeconds = 8;

    // The loop turns at the display rate while a script has steps left: Play about 4 s in, well after the menu is up,
    // and the computer takes over a second later, once the game scene is there; then it plays for about 10 s.
    private const int SessionSeconds = 16;
    private const string SessionInput = "240:tap:0,2.2;300:autoplay:on";

    private enum Kind { Bare, Cold, Warm, Idle, Session }

    /// <summary>Peak: its peak memory is judged even without sound (screens a player sits on). SignedIn: see <see cref="SignedInPlayer"/>.</summary>
    private sealed record Config(string Name, string[] Args, Kind Kind, bool Sound = false, bool Peak = false, bool SignedIn = false);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Ratio(double value, double reference) =>
        reference > 0 ? (value / reference).ToString("F2", CultureInfo.InvariantCulture) + "x" : "-";

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>A run's figures; Startup holds its start-up steps (ms from process start) as it printed them.</summary>
    /// MenuMs and GameMs: when the menu and the game scene were first shown complete; WindowStartMs: when the 10 s window began (all NaN when not).
    private sealed record Figures(double CompleteMs, double MedianMs, double P99Ms, double PeakMb, double CpuPercent, double Frames, string Startup,
        double WindowFrames = double.NaN, double WindowLoops = double.NaN, bool ServerStarted = false,
        double MenuMs = double.NaN, double GameMs = double.NaN, double WindowStartMs = double.NaN);

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static Figures Median(List<Figures> all)
    {
        static double Mid(IEnumerable<double> xs)
        {
            var s = xs.OrderBy(x => x).ToArray();
            return s[s.Length / 2];
        }
        return new Figures(Mid(all.Select(f => f.CompleteMs)), Mid(all.Select(f => f.MedianMs)), Mid(all.Select(f => f.P99Ms)), Mid(all.Select(f => f.PeakMb)),
            Mid(all.Select(f => f.CpuPercent)), Mid(all.Select(f => f.Frames)), all[0].Startup, Mid(all.Select(f => f.WindowFrames)), Mid(all.Select(f => f.WindowLoops)), all.Any(f => f.ServerStarted),
            Mid(all.Select(f => f.MenuMs)), Mid(all.Select(f => f.GameMs)), Mid(all.Select(f => f.WindowStartMs)));
    }

    /// <summary>One process under its own virtual screen; the game's config, data and cache folders are under home, consent given.</summary>
    /// <param name="registering">The signed-in row's registering run, whose figures are not kept.</param>
    private static Figures Measure(Config config, string home, bool registering = false)
    {
        if (config.SignedIn && !registering && !SignedInPlayer.IsSignedIn(DataFolder(config, home)))
        {
            Measure(config with { Args = SignedInPlayer.Registration(config.Args[0]) }, home, registering: true);
            if (!SignedInPlayer.IsSignedIn(DataFolder(config, home))) throw new InvalidOperationException("The bench player could not register in the game's login panel.");
        }
        var dotnetArgs = config.Args;
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A free display is looked for from a random number, so runs started elsewhere at the same moment do not collide.
        // -noreset keeps the server from signalling xvfb-run at the game's exit, which can make it fail its clean-up.
        string[] xvfb = ["-a", "-n", N(Random.Shared.Next(100, 30000)), "-s", "-screen 0 1920x1080x24 -noreset"];
        foreach (var a in xvfb.Concat(GameBuild.Launch(dotnetArgs[0])).Concat(dotnetArgs.Skip(1))) start.ArgumentList.Add(a);
        if (config.Sound)
        {
            var soundHome = Path.Combine(home, "sound-home");
            Directory.CreateDirectory(soundHome);
            File.WriteAllText(Path.Combine(soundHome, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            start.Environment["HOME"] = soundHome;
        }
        if (config.Kind != Kind.Bare)
        {
            // The signed-in player's account and settings are its own: the other rows stay signed out.
            var configFolder = Path.Combine(home, config.SignedIn ? "signed-in-config" : "config");
            Directory.CreateDirectory(Path.Combine(configFolder, "Lanternfall"));
            Directory.CreateDirectory(DataFolder(config, home));
            var settings = new Dictionary<string, object> { [SettingsKeys.Consent] = GDPRControl.Accepted, [SettingsKeys.GameRated] = 1, [SettingsKeys.GamesPromotion] = 3 };
            if (config.SignedIn) SignedInPlayer.AnsweredNotifications(settings);
            File.WriteAllText(Path.Combine(configFolder, "Lanternfall", "settings.json"), JsonSerializer.Serialize(settings));
            start.Environment["XDG_CONFIG_HOME"] = configFolder;
            start.Environment["XDG_DATA_HOME"] = DataFolder(config, home);
            start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        var values = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
        }
        double Get(string key) => values.TryGetValue(key, out var v) ? v
            : throw new InvalidOperationException($"`dotnet {string.Join(' ', dotnetArgs)}` reported no {key} (exit {process.ExitCode}):\n{output}\n{errors.Result}");
        // The game marks every picture it paints before the first frame; only the named steps are kept.
        var startup = string.Join(", ", values.Where(kv => kv.Key.StartsWith("startup-", StringComparison.Ordinal) && !kv.Key.Contains('/'))
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key["startup-".Length..^"-ms".Length]} {kv.Value:F0}")));
        var complete = values.TryGetValue("first-complete-frame-ms", out var done) ? done : Get("first-frame-ms");
        double Mark(string step) => values.TryGetValue($"startup-{step}-ms", out var at) ? at : double.NaN;
        return new Figures(complete, Get("frame-ms-median"), Get("frame-ms-p99"), Get("peak-working-set-mb"),
            values.TryGetValue("cpu-percent", out var cpu) ? cpu : double.NaN, Get("frames"), startup,
            values.TryGetValue("cpu-window-frames", out var wf) ? wf : double.NaN, values.TryGetValue("cpu-window-loops", out var wl) ? wl : double.NaN,
            (output + errors.Result).Contains("Backend: embedded server on", StringComparison.Ordinal),
            Mark("shown-" + SceneNames.MainMenu), Mark("shown-" + SceneNames.GameScene), Mark("cpu-window"));
    }

    private static string DataFolder(Config config, string home) => Path.Combine(home, config.SignedIn ? "signed-in-data" : "data");

    private static string? Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));
}
