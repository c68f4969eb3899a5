using System.Globalization;
using Lanternfall.Game;

namespace Lanternfall.Desktop.Bench;

/// <summary>
/// The signed-in row's player: registered once per run through the game's own login panel (the player bar, the
/// Register tab, the three fields, Enter) against its embedded server, so the measured start restores that sign-in
/// from the data folder as any returning player's start does.
/// </summary>
public static class SignedInPlayer
{
    /// <summary>The sign-in the game keeps between runs (in its data folder).</summary>
    public static bool IsSignedIn(string dataHome) => File.Exists(Path.Combine(dataHome, "Lanternfall", "session.json"));

    /// <summary>
    /// The registering run: the splash first, then taps on the menu's login panel by loop turn, well after the menu is up
    /// (the loop turns at the display rate while a script has steps left); a few seconds for the reply.
    /// </summary>
    public static string[] Registration(string gameDll) =>
    [
        gameDll, "--seconds", "12", "--report-timing", "--input",
        string.Join(';', Step(240, "tap:-19.6,12.6"), Step(260, "tap:5.5,8.7"),
            Step(270, "tap:0,5"), Step(275, "type:bench@example.com"),
            Step(280, "tap:0,1.5"), Step(285, "type:lantern-bench-1"),
            Step(290, "tap:0,-2"), Step(295, "type:Bench"), Step(300, "key:Enter")),
    ];

    /// <summary>A returning player has answered the notifications question (yes), so no panel covers the menu.</summary>
    public static void AnsweredNotifications(Dictionary<string, object> settings)
    {
        settings[SettingsKeys.NotificationsFirstTime] = 1;
        settings[SettingsKeys.Notifications] = "On";
    }

    private static string Step(int turn, string what) => turn.ToString(CultureInfo.InvariantCulture) + ":" + what;
}
