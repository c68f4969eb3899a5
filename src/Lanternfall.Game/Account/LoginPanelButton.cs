/*
 * Routes a tap, according to Does, either to the shared LoginHandler for account actions or to the
 * assigned panel for tabs and closing.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>The login panel's buttons and tabs, bound to the login manager and the panel controller.</summary>
public sealed class LoginPanelButton : Behaviour
{
    public enum Action { SignIn, Register, SignOut, LoginTab, RegisterTab, Close }

    public Action Does;
    public OpenLoginPanel? Panel;

    public override void OnTap()
    {
        // Looked up at each tap rather than stored, since the instance is cleared when the handler
        // is destroyed; without one, the account actions do nothing.
        var handler = LoginHandler.instance;
        switch (Does)
        {
            case Action.SignIn: handler?.SigninWithEmailAsync(); break;
            case Action.Register: handler?.CreateUserWithEmailAsync(); break;
            case Action.SignOut: handler?.SignOut(); break;
            case Action.LoginTab: Panel?.SwitchToLoginSectio(); break;
            case Action.RegisterTab: Panel?.SwitchToRegisterSection(); break;
            case Action.Close: Panel?.ClosePanel(); break;
        }
    }
}
