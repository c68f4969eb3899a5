/*
 * Passes a tap on a consent button to the scene's GDPRControl, with Does choosing the call.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>One of the consent panel's three buttons.</summary>
public sealed class GDPRButton : Behaviour
{
    public enum Action { Accept, PrivacyPolicy, Quit }

    public Action Does;

    public override void OnTap()
    {
        // Inactive objects are searched too; if no control is found, the tap does nothing.
        var control = FindObjectOfType<GDPRControl>(includeInactive: true);
        if (control == null) return;
        switch (Does)
        {
            case Action.Accept: control.AcceptGDPR(); break;
            case Action.PrivacyPolicy: control.ViewPrivacyPolicy(); break;
            case Action.Quit: control.ExitGame(); break;
        }
    }
}
