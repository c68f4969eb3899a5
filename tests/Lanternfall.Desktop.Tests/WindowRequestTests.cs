namespace Lanternfall.Desktop.Tests;

/// <summary>The glance at the command line that lets the window open while the command line is read in full.</summary>
public sealed class WindowRequestTests
{
    public static TheoryData<string[], WindowRequest?> CommandLines => new()
    {
        { [], new WindowRequest(1280, 720, false) },
        { ["--scene", "GameScene", "--frames", "600", "--report-timing"], new WindowRequest(1280, 720, false) },
        { ["--size", "1024x768"], new WindowRequest(1024, 768, false) },
        { ["--size=800x600", "--fullscreen"], new WindowRequest(800, 600, true) },
        { ["--size:640x480"], new WindowRequest(640, 480, false) },
        // A size the full reading refuses opens the usual window, which then closes with the error.
        { ["--size", "wide"], new WindowRequest(1280, 720, false) },
        { ["--help"], null },
        { ["--scene", "GameScene", "-h"], null },
        { ["-?"], null },
        { ["--version"], null },
        { ["@more-arguments.txt"], null },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_window_is_asked_for_at_a_glance_unless_the_command_line_must_be_read_first(string[] args, WindowRequest? expected)
    {
        Assert.Equal(expected, WindowRequest.Scan(args));
    }
}
