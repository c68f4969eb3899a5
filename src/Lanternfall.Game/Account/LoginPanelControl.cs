using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>
/// The login panel's keyboard and words: binds the panel's inputs and buttons to the login manager when the scene
/// starts, moves between fields with Tab and Shift+Tab, submits the open section with Enter, closes with Esc, shows
/// what went wrong and, for a signed-in player, the account section with the sign-out control. While the panel is
/// open, the menu's own keys are held back so nothing behind it reacts.
/// </summary>
public sealed class LoginPanelControl : Behaviour
{
    public OpenLoginPanel? Panel;
    public SceneObject? LoginSection, RegisterSection, AccountSection;
    public TextInput? LoginEmail, LoginPassword;
    public TextInput? RegisterEmail, RegisterPassword, RegisterName;
    public SceneObject? LoginButton, RegisterButton, CloseButton;
    public TextLabel? LoginError, RegisterError, AccountName, BusyText;
    /// <summary>The login and register tabs: hidden while a player is signed in, so only the account section shows.</summary>
    public List<SceneObject> Tabs = new();
    /// <summary>The menu's key behaviours, held back while the panel is open.</summary>
    public List<Behaviour> MenuKeys = new();

    private bool _wasOpen;
    private bool _wasSignedIn;

    public override void Start()
    {
        var handler = LoginHandler.instance;
        if (handler != null) handler.LoginPanel = Panel?.LoginPanel;
        Bind(LoginSection?.ActiveSelf != false);
    }

    public override void Update()
    {
        var panel = Panel?.LoginPanel;
        var open = panel != null && panel.ActiveInHierarchy;
        foreach (var keys in MenuKeys) keys.Enabled = !open;
        var signedIn = StaticValues.UserSignedIn;
        if (open && (!_wasOpen || signedIn != _wasSignedIn)) Opened(signedIn);
        _wasOpen = open;
        _wasSignedIn = signedIn;
        if (!open) return;

        var handler = LoginHandler.instance;
        var onRegister = RegisterSection?.ActiveSelf == true;
        // The manager reads whichever section's inputs are showing.
        Bind(!onRegister);
        var message = handler?.ErrorMessage ?? "";
        SetText(onRegister ? RegisterError : LoginError, message);
        SetText(onRegister ? LoginError : RegisterError, "");
        if (BusyText != null) BusyText.Object.SetActive(handler is { UIEnabled: false });
        if (AccountName != null) AccountName.Text = "Signed in as " + StaticValues.DisplayName;

        var input = Game.Input;
        if (input.WasPressed(Key.Tab)) MoveFocus(input.Shift ? -1 : 1);
        else if (input.WasPressed(Key.Enter) && !input.Alt) Game.Tap(AccountSection?.ActiveSelf == true ? null : onRegister ? RegisterButton : LoginButton);
        else if (input.WasPressed(Key.Escape)) Game.Tap(CloseButton);
    }

    private void Opened(bool signedIn)
    {
        if (LoginHandler.instance is { } handler) handler.ErrorMessage = "";
        AccountSection?.SetActive(signedIn);
        foreach (var tab in Tabs) tab.SetActive(!signedIn);
        if (signedIn)
        {
            LoginSection?.SetActive(false);
            RegisterSection?.SetActive(false);
            Game.Input.Focus(null);
            return;
        }
        if (RegisterSection?.ActiveSelf != true) Panel?.SwitchToLoginSectio();
        Game.Input.Focus(RegisterSection?.ActiveSelf == true ? RegisterEmail : LoginEmail);
    }

    private void Bind(bool login)
    {
        var handler = LoginHandler.instance;
        if (handler == null) return;
        handler.Email_text = login ? LoginEmail : RegisterEmail;
        handler.Password_text = login ? LoginPassword : RegisterPassword;
        handler.DisplayName_text = RegisterName;
        handler.LoginButton = LoginButton;
        handler.RegisterButton = RegisterButton;
    }

    private void MoveFocus(int step)
    {
        TextInput?[] fields = RegisterSection?.ActiveSelf == true
            ? [RegisterEmail, RegisterPassword, RegisterName]
            : [LoginEmail, LoginPassword];
        var at = Array.IndexOf(fields, Game.Input.Focused);
        var next = at < 0 ? (step > 0 ? 0 : fields.Length - 1) : (at + step + fields.Length) % fields.Length;
        Game.Input.Focus(fields[next]);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
