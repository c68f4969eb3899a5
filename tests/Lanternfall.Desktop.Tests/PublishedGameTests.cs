using System.Globalization;
using System.Text.Json;
using Lanternfall.Game;
using Lanternfall.Game.Shell;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The published build, started as a player starts it: what a plain build runs through the compiler as it goes must
/// also work where the code was compiled beforehand (reflection the publish could not see, serialisers, the server's
/// endpoints inside the game).
/// </summary>
public sealed class PublishedGameTests(PublishedGame published) : IClassFixture<PublishedGame>, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-player-" + Guid.NewGuid().ToString("N"));

    /// <summary>The login panel through the player bar, the Register tab, the three fields and Enter, by loop turn once the menu is up.</summary>
    private static readonly string Registration = string.Join(';',
        "240:tap:-19.6,12.6", "260:tap:5.5,8.7", "270:tap:0,5", "275:type:player@example.com", "280:tap:0,1.5",
        "285:type:a long enough password", "290:tap:0,-2", "295:type:Player", "300:key:Enter");

    [SkippableFact]
    public void A_player_registers_in_the_published_game_and_plays_rounds_its_embedded_server_verifies()
    {
        var screen = GameProcess.VirtualScreen();
        Skip.If(screen == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");
        Assert.True(published.Entry != null, published.Log);
        AnsweredFirstQuestions();

        var (exit, output) = GameProcess.Run(GameProcess.Start(_folder, screen, published.Entry, "--seconds", "12", "--input", Registration),
            TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        Assert.Contains("Backend: embedded server on", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, "data", "Lanternfall", "session.json")), "not signed in after registering:\n" + output);

        // Signed in on the next start: the demo starts games from the menu, each dealt and replayed by the server.
        (exit, output) = GameProcess.Run(GameProcess.Start(_folder, screen, published.Entry, "--seconds", "45", "--autoplay"), TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
        Assert.Contains("Signed in ", output, StringComparison.Ordinal);
        Assert.True(VerifiedRounds() > 0, "no round verified:\n" + output + "\n" + File.ReadAllText(Path.Combine(_folder, "data", "Lanternfall", "lanternfall.log")));
    }

    /// <summary>Consent given, the game rated, notifications answered: nothing covers the menu the scripts tap.</summary>
    private void AnsweredFirstQuestions()
    {
        var config = Path.Combine(_folder, "config", "Lanternfall");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, JsonElement>
        {
            [SettingsKeys.Consent] = JsonSerializer.SerializeToElement(GDPRControl.Accepted),
            [SettingsKeys.GameRated] = JsonSerializer.SerializeToElement(1),
            [SettingsKeys.GamesPromotion] = JsonSerializer.SerializeToElement(3),
            [SettingsKeys.NotificationsFirstTime] = JsonSerializer.SerializeToElement(1),
            [SettingsKeys.Notifications] = JsonSerializer.SerializeToElement("On"),
        }));
    }

    private long VerifiedRounds()
    {
        var database = Path.Combine(_folder, "data", "Lanternfall", "lanternfall.db");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM verified_rounds";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
