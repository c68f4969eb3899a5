/*
 * Checks push notifications from client start to toast, with a fake push client that notes each
 * request as text in Calls. The client starts only after five seconds in the menu, so tests that
 * report a token or deliver a message go through StartedMenu first. Reports and messages are
 * handed in through the fake, and steps must follow before their effects can be read. The order of
 * the noted calls is part of what is checked.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Social;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Social;

public class PushNotificationTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no calls or settings carry
    /// over through this field.
    /// </summary>
    private readonly TestGame _t = new();

    /// <summary>
    /// Gives the backend call an answer up front, since each token report ends in it.
    /// </summary>
    public PushNotificationTests() => _t.Cloud.On("saveFCMToken", new Dictionary<string, object> { ["saved"] = true });

    /// <summary>
    /// Frames of a chosen length: with dt at 1, five calls reach the fifth second without hundreds
    /// of small steps.
    /// </summary>
    private void Frames(int n, float dt)
    {
        for (var i = 0; i < n; i++) _t.Game.Frame(dt);
    }

    /// <summary>
    /// Brings the menu just past the fifth second and proves that the client registered; later
    /// checks skip the calls made up to here.
    /// </summary>
    private void StartedMenu()
    {
        _t.Load(MenuSceneBuilder.Name);
        _t.StepSeconds(5.1f);
        Assert.Contains("register", _t.Push.Calls);
    }

    [Fact]
    public void The_client_starts_in_the_fifth_second_once_per_run_whatever_loads_again()
    {
        _t.Load(MenuSceneBuilder.Name);
        Frames(4, 1f);
        Assert.Empty(_t.Push.Calls);
        Frames(1, 1f);
        Assert.Equal(["register", "permission", "subscribe All"], _t.Push.Calls);

        // Eight more seconds in a newly loaded menu would be enough for a second start, so the
        // count must still be 1.
        _t.Game.Scenes.Load(MenuSceneBuilder.Name);
        Frames(8, 1f);
        Assert.Equal(1, _t.Push.Registrations);
    }

    // stored choice (null: never stored), what the token report asks of the client
    public static TheoryData<string?, string[]> TokenReports => new()
    {
        { null, ["unsubscribe /topics/all", "subscribe /topics/users"] },
        { "On", ["unsubscribe /topics/all", "subscribe /topics/users"] },
        { "Off", ["unsubscribe /topics/all", "delivery off"] },
    };

    [Theory]
    [MemberData(nameof(TokenReports))]
    public void A_token_report_follows_the_choice_and_always_goes_to_the_backend(string? stored, string[] asks)
    {
        // For null the key is left out entirely, which tests the default: it behaves like On.
        if (stored != null) _t.Settings.SetString("Notifications", stored);
        StartedMenu();
        var before = _t.Push.Calls.Count;
        _t.Push.ReportToken("device-token-1");
        _t.Step(2);
        Assert.Equal(asks, _t.Push.Calls.Skip(before));
        // The token goes to the backend even when the choice is Off; only the topics and the
        // delivery depend on the choice.
        var call = Assert.Single(_t.Cloud.Calls, c => c.Name == "saveFCMToken");
        Assert.Equal("device-token-1", call.Data!["fcmToken"]);
        Assert.Contains("Received Registration Token: ", _t.Log.Lines);
        // The log may say that a token came, but must not contain the token itself.
        Assert.DoesNotContain(_t.Log.Lines, l => l.Contains("device-token-1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_while_the_game_runs_shows_in_the_toast_and_the_toast_goes_again()
    {
        StartedMenu();
        _t.Push.Deliver(new PushMessage("Lanternfall", "Gift", "250 free coins are waiting for you", "Free Coins:250"));
        _t.Step(2);
        Assert.Equal("250 free coins are waiting for you", _t.Object("NotificationsText").GetComponent<TextLabel>()!.Text);
        Assert.True(_t.Object("NotificationsText").ActiveInHierarchy);
        Assert.Contains("Received a new message from: Lanternfall", _t.Log.Lines);
        // Waits slightly longer than the toast's own display time, so the check follows that
        // constant if it changes.
        _t.StepSeconds(NotificationToast.ShowSeconds + 0.1f);
        Assert.False(_t.Object("NotificationsToast").ActiveSelf);

        // After a scene change the handlers still work, on the new scene's label.
        _t.Game.Scenes.Load(GameSceneBuilder.Name);
        _t.Step(2);
        _t.Push.Deliver(new PushMessage("Lanternfall", "T", "Tournament starts now", ""));
        _t.Step(2);
        Assert.Equal("Tournament starts now", _t.Object("NotificationsText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Answering_no_then_one_toggle_tap_turns_notifications_on_and_joins_the_users_topic()
    {
        // A stored 0 makes the menu ask the question, so it has to be set before the menu is
        // loaded.
        _t.Settings.SetInt("Notifications_firstTime", 0);
        StartedMenu();
        Assert.True(_t.Object("NotificationsPanel").ActiveSelf);
        Assert.True(_t.Player.Tap("NotificationsNo"));
        Assert.False(_t.Object("NotificationsPanel").ActiveSelf);
        Assert.Equal("Off", _t.Settings.GetString("Notifications"));
        Assert.Equal(1, _t.Settings.GetInt("Notifications_firstTime"));
        // The games panel also opens by itself on a first start and would cover the settings
        // button, so it is hidden directly.
        _t.Object("GamesPanel").SetActive(false);

        Assert.True(_t.Player.Tap("SettingsButton"));
        Assert.Equal("Off", _t.Object("NotificationsToggleText").GetComponent<TextLabel>()!.Text);
        var before = _t.Push.Calls.Count;
        Assert.True(_t.Player.Tap("NotificationsToggle"));
        Assert.Equal("On", _t.Settings.GetString("Notifications"));
        Assert.Equal("On", _t.Object("NotificationsToggleText").GetComponent<TextLabel>()!.Text);
        Assert.Equal(["delivery on", "unsubscribe /topics/all", "subscribe /topics/users"], _t.Push.Calls.Skip(before));

        Assert.True(_t.Player.Tap("NotificationsToggle"));
        // Turning on added three calls after the earlier count, so before + 3 leaves only those of
        // turning off: the topic is left first, then delivery stops.
        Assert.Equal(["unsubscribe /topics/users", "delivery off"], _t.Push.Calls.Skip(before + 3));

        _t.Game.Scenes.Load(MenuSceneBuilder.Name);
        _t.Step();
        Assert.False(_t.Object("NotificationsPanel").ActiveSelf); // asked once only
    }

    // launch extras, the data string the game keeps
    public static TheoryData<string?, string> Launches => new()
    {
        { "Free Coins:250", "Free Coins:250" },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_launch_data_string_is_read_when_the_first_scene_starts(string? extra, string kept)
    {
        // The extras must be in place before the load, because the first scene reads them as it
        // starts. Without an entry the game keeps an empty string.
        if (extra != null) _t.Device.LaunchExtras = new Dictionary<string, string> { ["notificationDataString"] = extra };
        _t.Load(SplashSceneBuilder.Name).Step();
        Assert.Equal(kept, StaticValues.NotificationData_string);
        Assert.Contains("Got string from notifications: " + kept, _t.Log.Lines);
    }
}
