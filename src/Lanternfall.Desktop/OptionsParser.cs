/*
 * Turns the argument strings into one checked Options record through a System.CommandLine root
 * command. The constructor attaches parsers and validators to the option fields and registers them
 * with the root; Parse then runs the root over the arguments and copies the typed values out. A
 * check reports failure by adding an error to its result, and the value it returns beside that
 * goes no further, because Parse returns null once there is an error. The usage text comes from
 * the same root, so it follows the option declarations.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Lanternfall.Desktop.Host;

namespace Lanternfall.Desktop;

/// <summary>
/// Reads the game's command line. An unknown option, a bad value or an unknown scene is an error: the caller prints
/// it with the usage and exits non-zero, so a typo never silently starts a different game.
/// </summary>
public sealed class OptionsParser
{
    public const int UsageExitCode = 2;

    private readonly Option<string> _screenshot = new("--screenshot") { Description = "Save a PNG of the window after the frames given by --frames, then exit.", HelpName = "FILE" };
    private readonly Option<int> _frames = new("--frames") { Description = "Frames to run before the screenshot (or before exiting); 120 with --screenshot.", HelpName = "N" };
    private readonly Option<int> _seconds = new("--seconds") { Description = "Run this long as in play, then exit; --report-timing then gives the processor use of the last 10 s.", HelpName = "N" };
    private readonly Option<string> _scene = new("--scene") { Description = "Start on this scene instead of the first one.", HelpName = "NAME" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles it while playing)." };
    private readonly Option<bool> _reportTiming = new("--report-timing") { Description = "Print start-up and frame times when the game ends." };
    /// <summary>
    /// The 1280x720 named in this text is applied in Parse and the 320x240 minimum is enforced in
    /// ParseSize, so change them together.
    /// </summary>
    private readonly Option<(int Width, int Height)> _size = new("--size") { Description = "Window size in pixels, at least 320x240; 1280x720 unless given.", HelpName = "WxH" };
    private readonly Option<bool> _autoPlay = new("--autoplay") { Description = "Let the computer play, round after round (a demo)." };
    private readonly Option<InputScript> _input = new("--input") { Description = "Scripted input: \"FRAME:key:NAME;FRAME:tap:X,Y;FRAME:type:TEXT;FRAME:autoplay:on\" (keys such as Space, Escape, Z; X,Y in world units; autoplay lets the computer play from there).", HelpName = "SCRIPT" };
    private readonly Option<Uri?> _server = new("--server") { Description = "Play against this game server (https unless on this computer) instead of the one built in.", HelpName = "URL" };
    private readonly Option<string> _notificationData = new("--notification-data") { Description = "The data of the notification that opened the game (what its action passes), e.g. \"Free Coins:250\".", HelpName = "TEXT" };
    // Options of the backend connection and of launch data join the root command here, each with its field in Options.
    private readonly RootCommand _root = new("Lanternfall — a peaks solitaire game.");

    public OptionsParser(IReadOnlyCollection<string> scenes)
    {
        _frames.CustomParser = r =>
        {
            // One whole number from 1 up passes: 60 gives 60, while 0, -5 and 1.5 each add an
            // error. A 0 in Options.Frames therefore means that neither --frames nor --screenshot
            // was given.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
            r.AddError("--frames needs a positive number.");
            return 0;
        };
        _seconds.CustomParser = r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
            r.AddError("--seconds needs a positive number.");
            return 0;
        };
        // Makes any other scene name a parse error, which is why the scene names must be known
        // before the command line is read.
        _scene.AcceptOnlyFromAmong([.. scenes]);
        _size.CustomParser = ParseSize;
        _input.CustomParser = r =>
        {
            var script = InputScript.Parse(r.Tokens.Count == 1 ? r.Tokens[0].Value : "", out var error);
            // Passes the script reader's own message on as a parse error, so it is printed with
            // the usage like the library's errors.
            if (error != null) r.AddError(error);
            return script;
        };
        _server.CustomParser = r =>
        {
            var uri = Backend.ServerAddress.Parse(r.Tokens.Count == 1 ? r.Tokens[0].Value : "", out var error);
            if (error != null) r.AddError(error);
            return uri;
        };
        _notificationData.Validators.Add(r =>
        {
            // 200 characters pass and 201 do not; a tab or line break is refused at any length.
            if (r.GetValueOrDefault<string>() is { } text && (text.Length > 200 || text.Any(char.IsControl)))
                r.AddError("--notification-data takes at most 200 characters and no control characters.");
        });
        // Only options registered here are recognised, so a new field must join this list as well
        // as the record built in Parse.
        foreach (var option in new Option[] { _screenshot, _frames, _seconds, _scene, _fullscreen, _reportTiming, _size, _autoPlay, _input, _server, _notificationData }) _root.Options.Add(option);
    }

    /// <summary>The options, or null when the run ends here: exitCode is 0 after --help, non-zero after an error; both printed.</summary>
    public Options? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args);
        exitCode = 0;
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            WriteUsage(error);
            exitCode = UsageExitCode;
            return null;
        }
        if (result.Action is HelpAction)
        {
            WriteUsage(output);
            return null;
        }
        var screenshot = result.GetValue(_screenshot);
        // An absent --size would read as (0, 0), the tuple's default, so the presence of a result
        // is tested before its value is used.
        var (width, height) = result.GetResult(_size) != null ? result.GetValue(_size) : (1280, 720);
        // An explicit --frames wins; without it, --screenshot alone gives 120 frames and neither
        // gives 0. Other absent options keep their type's default, such as 0 for Seconds and null
        // for Scene, except Input, where null becomes InputScript.None.
        return new Options
        {
            Screenshot = screenshot,
            Frames = result.GetResult(_frames) != null ? result.GetValue(_frames) : screenshot != null ? 120 : 0,
            Seconds = result.GetValue(_seconds),
            Scene = result.GetValue(_scene),
            Fullscreen = result.GetValue(_fullscreen),
            ReportTiming = result.GetValue(_reportTiming),
            Width = width,
            Height = height,
            AutoPlay = result.GetValue(_autoPlay),
            Input = result.GetValue(_input) ?? InputScript.None,
            Server = result.GetValue(_server),
            NotificationData = result.GetValue(_notificationData),
        };
    }

    /// <summary>
    /// Runs the root's own help action, with both streams sent to the given writer, so Parse can
    /// print the usage to either output or error.
    /// </summary>
    public void WriteUsage(TextWriter output) => _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });

    private static (int, int) ParseSize(ArgumentResult r)
    {
        var wh = (r.Tokens.Count == 1 ? r.Tokens[0].Value : "").Split('x');
        // 800x600 splits into two numbers and passes; 800X600 stays in one piece because the split
        // is on a lowercase x, and 320x239 falls below the minimum height.
        if (wh.Length == 2 && int.TryParse(wh[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(wh[1], CultureInfo.InvariantCulture, out var h) && w >= 320 && h >= 240)
        {
            return (w, h);
        }
        r.AddError("--size needs WIDTHxHEIGHT, at least 320x240.");
        return (1280, 720);
    }
}
