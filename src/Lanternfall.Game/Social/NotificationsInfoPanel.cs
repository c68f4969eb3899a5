/*
 * Stores a "yes" or "no" tap as the notifications choice "On" or "Off", then hides the question
 * and marks it as answered.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>A button of the one-time question whether the player wants notifications ("yes" or "no").</summary>
public sealed class NotificationsInfoPanel : Behaviour
{
    public const string FirstTimeKey = SettingsKeys.NotificationsFirstTime;
    public SceneObject? NotificationsPanel;
    public string notifications = "";

    public override void Start()
    {
        // Any stored value but 0 means the question was already answered.
        if (Services.Settings.GetInt(FirstTimeKey, 0) != 0) NotificationsPanel?.SetActive(false);
    }

    public override void OnTap()
    {
        if (notifications == "yes") Services.Settings.SetString(PushNotificationControl.NotificationsKey, "On");
        else if (notifications == "no") Services.Settings.SetString(PushNotificationControl.NotificationsKey, "Off");
        // Set for any button word, though only "yes" and "no" change the choice.
        Services.Settings.SetInt(FirstTimeKey, 1);
        NotificationsPanel?.SetActive(false);
    }
}
