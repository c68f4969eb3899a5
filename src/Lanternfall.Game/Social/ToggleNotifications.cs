/*
 * Flips the stored notifications choice on a tap, passes it to the PushNotificationControl if one
 * is found, and shows the stored word on the button.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>The notifications on/off button of the settings panel.</summary>
public sealed class ToggleNotifications : Behaviour
{
    public TextLabel? ButtonText;

    public override void Start() => ShowValue();

    public override void OnTap()
    {
        var push = FindObjectOfType<PushNotificationControl>();
        var v = Services.Settings.GetString(PushNotificationControl.NotificationsKey, "On");
        if (v == "Off")
        {
            Services.Settings.SetString(PushNotificationControl.NotificationsKey, "On");
            // Without a control only the setting changes; PushNotificationControl reads it when a
            // token arrives, so the choice still counts then.
            push?.SubscribeToMessages();
        }
        else if (v == "On")
        {
            Services.Settings.SetString(PushNotificationControl.NotificationsKey, "Off");
            push?.UnsubscribeFromMessages();
        }
        ShowValue();
    }

    private void ShowValue()
    {
        if (ButtonText != null) ButtonText.Text = Services.Settings.GetString(PushNotificationControl.NotificationsKey, "Off");
    }
}
