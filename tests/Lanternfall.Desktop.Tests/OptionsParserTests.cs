/*
 * Feeds command lines to OptionsParser and checks the three things it hands back: the options, the
 * exit code and the text on two writers. Null options mean the run ends there, and the exit code
 * then tells help (0) from a bad command line (not 0). Help goes to the output writer, errors with
 * the usage to the error writer.
 */
namespace Lanternfall.Desktop.Tests;

public sealed class OptionsParserTests
{
    /// <summary>
    /// The parser accepts only the scene names it is given, so these stand in for the game's own
    /// list and "Nowhere" is refused.
    /// </summary>
    private static readonly string[] Scenes = ["Splash", "MainMenu", "GameScene"];

    /// <summary>
    /// Each row pairs a command line with a fragment its error must contain. "100x100" is well
    /// formed and still refused, so --size checks the range as well as the shape.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--scene", "Nowhere"], "Nowhere" },
        { ["--scene"], "--scene" },
        { ["--bogus"], "--bogus" },
        { ["--frames", "0"], "--frames needs a positive number" },
        { ["--frames", "many"], "--frames needs a positive number" },
        { ["--seconds", "0"], "--seconds needs a positive number" },
        { ["--size", "100x100"], "--size needs WIDTHxHEIGHT" },
        { ["--size", "wide"], "--size needs WIDTHxHEIGHT" },
        { ["--input", "5:key:NoSuchKey"], "names no known key" },
        { ["extra"], "extra" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_prints_the_error_and_the_usage_and_fails(string[] args, string error)
    {
        var (options, exit, output, errors) = Parse(args);

        Assert.Null(options);
        Assert.NotEqual(0, exit);
        Assert.Contains(error, errors);
        Assert.Contains("--screenshot <FILE>", errors);
        // Nothing may reach the normal output, so a caller reading it never takes an error for a
        // result.
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_prints_the_usage_and_ends_the_run_with_success()
    {
        var (options, exit, output, errors) = Parse(["--help"]);

        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--scene <NAME>", output);
        Assert.Equal("", errors);
    }

    [Fact]
    public void Good_options_are_read_with_their_values()
    {
        var (options, exit, _, errors) = Parse(["--scene", "GameScene", "--size", "1024x768", "--screenshot", "s.png", "--autoplay", "--input", "3:key:Space;9:tap:1,-2.5"]);

        // Checked this way instead of with NotNull so that a failure shows the parser's own error
        // text.
        Assert.True(options != null, errors);
        Assert.Equal(0, exit);
        Assert.Equal("GameScene", options.Scene);
        Assert.Equal((1024, 768), (options.Width, options.Height));
        Assert.Equal("s.png", options.Screenshot);
        // No --frames is given here, yet a limit comes back, while the empty command line in the
        // next test gives 0.
        Assert.Equal(120, options.Frames);
        Assert.True(options.AutoPlay);
        // The script's steps are at frames 3 and 9, and the later one counts.
        Assert.Equal(9, options.Input.LastFrame);
    }

    [Fact]
    public void No_options_start_the_first_scene_in_a_1280_by_720_window_until_it_closes()
    {
        var (options, _, _, _) = Parse([]);

        Assert.NotNull(options);
        Assert.Null(options.Scene);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        // Zero stands for no frame limit, so the window stays until it is closed.
        Assert.Equal(0, options.Frames);
    }

    private static (Options? Options, int Exit, string Output, string Errors) Parse(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new OptionsParser(Scenes).Parse(args, output, errors, out var exit);
        return (options, exit, output.ToString(), errors.ToString());
    }
}
