using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social;

/// <summary>Reads the data string of the notification that launched the game, once, when its scene starts.</summary>
public sealed class GetStringFromNotifications : Behaviour
{
    public const string Extra = "notificationDataString";
    public string notificationData = "";

    public override void Start() => GetString();

    public void GetString()
    {
        Services.Log.Log("Called GetString function");
        notificationData = Services.Device.LaunchExtras.TryGetValue(Extra, out var data) ? data : "";
        StaticValues.NotificationData_string = notificationData;
        Services.Log.Log("Got string from notifications: " + notificationData);
    }
}
