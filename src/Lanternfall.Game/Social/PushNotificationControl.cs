using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>
/// Starts the push-messaging client about five seconds after the first one of these is created, keeps the device
/// token on the backend, follows the player's notifications choice with the topic subscriptions, and shows a
/// message that arrives while the game runs in the scene's "NotificationsText" label.
/// </summary>
public sealed class PushNotificationControl : Behaviour
{
    public const string NotificationsKey = SettingsKeys.Notifications;
    public float timer = 5.0f;

    // Started once per run; an earlier game in the same process (tests) counts as another run.
    private static GameRuntime? _startedFor;

    /// <summary>The client has been started in this process; never lowered.</summary>
    public static bool timer_active;

    private bool StartedHere => _startedFor == Game;

    public override void Update()
    {
        if (StartedHere) return;
        timer -= Time.DeltaTime;
        if (timer <= 0)
        {
            _startedFor = Game;
            timer_active = true;
            StartMessaging();
        }
    }

    public void StartMessaging()
    {
        var game = Game;
        // The handlers hold the runtime, not this object: they keep working after its scene is gone.
        Services.Push.Register(game.FrameQueue, token => OnTokenReceived(game, token), message => OnMessageReceived(game, message));
        _ = Services.Push.RequestPermissionAsync();
        _ = Services.Push.SubscribeAsync("All");
    }

    private static void OnTokenReceived(GameRuntime game, string token)
    {
        var services = game.Services;
        _ = services.Push.UnsubscribeAsync("/topics/all");
        if (services.Settings.GetString(NotificationsKey, "On") == "On") _ = services.Push.SubscribeAsync("/topics/users");
        else services.Push.SetDeliveryEnabled(false); // "Off" means nothing arrives, not only one topic fewer
        services.Log.Log("Received Registration Token: ");
        _ = SendFcmTokenAsync(services, token);
    }

    /// <summary>Every token goes up as it comes; the continuation runs where the call finishes and only logs.</summary>
    private static async Task SendFcmTokenAsync(PlatformServices services, string token)
    {
        var log = services.Log;
        try
        {
            var reply = await services.CloudFunctions.CallAsync("saveFCMToken", new Dictionary<string, object> { ["fcmToken"] = token }).ConfigureAwait(false);
            log.Log("fcm token successfully sent " + (reply.TryText("saved", out var saved) ? saved : reply.Kind.ToString()));
        }
        catch (OperationCanceledException)
        {
            log.Log("sending fcm token canceled");
        }
        catch (Exception e)
        {
            log.Log("sending fcm token task faulted " + e.Message);
        }
    }

    private static void OnMessageReceived(GameRuntime game, PushMessage message)
    {
        game.Services.Log.Log("Received a new message from: " + message.From);
        if (message.Body.Length == 0) return;
        var label = game.Scene.Find("NotificationsText")?.GetComponent<TextLabel>();
        if (label != null) label.Text = message.Body;
    }

    public void SubscribeToMessages()
    {
        Services.Push.SetDeliveryEnabled(true);
        _ = Services.Push.UnsubscribeAsync("/topics/all");
        _ = Services.Push.SubscribeAsync("/topics/users");
    }

    /// <summary>"Off" stops delivery on this device: it leaves "/topics/users" and hears nothing more until turned on.</summary>
    public void UnsubscribeFromMessages()
    {
        _ = Services.Push.UnsubscribeAsync("/topics/users");
        Services.Push.SetDeliveryEnabled(false);
    }
}
