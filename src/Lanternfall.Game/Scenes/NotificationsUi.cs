/*
 * Builds the notification pieces that scenes share: a toast for arriving messages, the menu's
 * yes-or-no question with the client's starter, and the toggle for a settings panel. The three
 * methods are independent and keep no state, so a scene calls only those it needs. Each creates
 * its visuals first and then passes them to the behaviour that drives them.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Social;

namespace Lanternfall.Game.Scenes;

/// <summary>The push-message pieces of a scene: the toast that shows a message, the client's starter, the one-time question.</summary>
public static class NotificationsUi
{
    /// <summary>
    /// Layer of the toast, well above the question's 150, so that a message is drawn over an open
    /// panel.
    /// </summary>
    private const int L = 800;

    /// <summary>The toast: a message that arrives while this scene is on shows here for a few seconds.</summary>
    public static void Toast(Scene scene)
    {
        var toast = SceneKit.Group(scene, "NotificationsToast", active: false);
        SceneKit.Sprite(scene, "NotificationsToastBack", toast, new Vector2(0, 9.6f), "ui/panel_wide", new Vector2(27f, 4.2f), L);
        SceneKit.Sprite(scene, "NotificationsToastIcon", toast, new Vector2(-11.4f, 9.6f), "ui/coin", new Vector2(2.2f, 2.2f), L + 1);
        // Centred at 1.2 with a wrap of 21, the text runs from -9.3 to 11.7 and so clears the
        // icon, whose right edge is at -10.3.
        var text = SceneKit.Label(scene, "NotificationsText", toast, new Vector2(1.2f, 9.6f), "", 1.0f, L + 1, SceneKit.Cream, wrap: 21f);
        // The control lives on its own object because the toast group starts inactive; it holds
        // the group to show and the label to fill.
        scene.CreateObject("NotificationsToastControl").AddBehaviour(new NotificationToast { Text = text, Toast = toast });
    }

    /// <summary>The client's starter and, until answered, the question whether the player wants notifications.</summary>
    public static void MenuPieces(Scene scene)
    {
        scene.CreateObject("PushNotificationControl").Add<PushNotificationControl>();
        const int l = 150;
        // Unlike the toast, this group is not switched off when it is built.
        var panel = SceneKit.Group(scene, "NotificationsPanel");
        SceneKit.Blocker(scene, "NotificationsBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "NotificationsBack", panel, Vector2.Zero, "ui/panel_wide", new Vector2(36f, 14f), l);
        SceneKit.Label(scene, "NotificationsTitle", panel, new Vector2(0, 4.0f), "Stay in the game?", 1.5f, l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "NotificationsQuestion", panel, new Vector2(0, 0.6f),
            "We can tell you about free coins, new tournaments and friends' games while Lanternfall is open. You can change this in the settings.",
            0.95f, l + 2, SceneKit.Cream, wrap: 30f);
        var yes = SceneKit.Button(scene, "NotificationsYes", panel, new Vector2(-6.5f, -3.6f), "ui/button_green", new Vector2(11f, 3.2f), l + 2, "Yes, please", 1.1f);
        // Both buttons use one behaviour and differ only in the answer string, which must stay in
        // the spelling that behaviour expects.
        yes.AddBehaviour(new NotificationsInfoPanel { NotificationsPanel = panel, notifications = "yes" });
        var no = SceneKit.Button(scene, "NotificationsNo", panel, new Vector2(6.5f, -3.6f), "ui/button_grey", new Vector2(11f, 3.2f), l + 2, "No, thanks", 1.1f);
        no.AddBehaviour(new NotificationsInfoPanel { NotificationsPanel = panel, notifications = "no" });
    }

    /// <summary>The on/off toggle of the settings panel.</summary>
    public static void Toggle(Scene scene, SceneObject panel, Vector2 at, int layer)
    {
        SceneKit.Label(scene, "NotificationsCaption", panel, at, "Notifications", 1.1f, layer, SceneKit.Cream, TextAlignment.Left);
        var button = SceneKit.Button(scene, "NotificationsToggle", panel, at + new Vector2(10.6f, 0), "ui/button_blue", new Vector2(4.6f, 2.4f), layer);
        var label = SceneKit.Label(scene, "NotificationsToggleText", button, at + new Vector2(10.6f, 0), "Off", 1.0f, layer + 1, SceneKit.Cream);
        // The behaviour receives the label so that it can replace the initial "Off".
        button.AddBehaviour(new ToggleNotifications { ButtonText = label });
    }
}
