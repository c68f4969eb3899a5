using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>
/// The one object that talks to the authentication client: prepares it at start, signs in, registers and signs
/// out, and reacts to every change of the signed-in user by closing the login panel and asking for the account
/// data. It lives for the whole run; the menu's login panel binds its inputs and buttons to it when it starts.
/// </summary>
public sealed class LoginHandler : Behaviour
{
    public static LoginHandler? instance;

    public SceneObject? LoginPanel;
    public IAuthClient? auth;
    public readonly Dictionary<string, AuthUser?> userByAuth = new();
    public TextInput? Email_text, Password_text, DisplayName_text;
    public SceneObject? LoginButton, RegisterButton, FacebookButton;
    public string email = "";
    public string password = "";
    public string displayName = "anonymous";
    public bool UIEnabled = true;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>What the panel tells the player about the last failed attempt; "" when there is nothing to tell.</summary>
    public string ErrorMessage = "";

    private bool _duplicate;

    public override void Start()
    {
        if (!CheckIfDuplicateExists()) return;
        if (DisplayName_text != null) DisplayName_text.Text = "anonymous";
        Services.Auth.CheckAndFixDependenciesAsync().ContinueOnFrame(Game.FrameQueue, t =>
        {
            dependencyStatus = t.IsCompletedSuccessfully ? t.Value : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available) InitializeAuth();
            else DebugLog("Could not resolve all dependencies: " + dependencyStatus);
        });
    }

    public bool CheckIfDuplicateExists()
    {
        if (RunInstance.Keep(ref instance, this)) return true;
        _duplicate = true;
        return false;
    }

    public void InitializeAuth()
    {
        auth = Services.Auth;
        auth.SubscribeStateChanged(Game.FrameQueue, AuthStateChanged);
    }

    public void AuthStateChanged(object? sender, EventArgs args)
    {
        if (auth == null || !ReferenceEquals(sender, auth)) return;
        userByAuth.TryGetValue(auth.AppName, out var previous);
        var current = auth.CurrentUser;
        if (current?.UserId == previous?.UserId) return;
        var signedIn = current != null;
        if (!signedIn && previous != null) DebugLog("Signed out " + previous.UserId);
        userByAuth[auth.AppName] = current;
        if (!signedIn || current == null) return;

        DebugLog("Signed in " + current.UserId);
        displayName = current.DisplayName ?? "";
        StaticValues.UserSignedIn = true;
        if (LoginPanel != null) FindObjectOfType<OpenLoginPanel>(includeInactive: true)?.ClosePanel();
        var user = FindObjectOfType<UserData>();
        if (user == null) return;
        user.GetCurrentUserProfileData();
        user.GetDailyRewardFunction();
        CreditNotificationCoins(user);
    }

    /// <summary>The coins of the "Free Coins" notification that opened the game, credited once at sign-in.</summary>
    private static void CreditNotificationCoins(UserData user)
    {
        var note = StaticValues.NotificationData_string;
        if (!note.Contains("Free Coins")) return;
        var colon = note.IndexOf(':');
        if (colon < 0 || !int.TryParse(note[(colon + 1)..].Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)) return;
        StaticValues.NotificationData_string = "";
        // The server owes a message's coins once; asked for as such, a repeated launch finds nothing left.
        user.AddRecordedCoins(n, Lanternfall.Protocol.CoinReasons.NotificationCoins);
    }

    public void SigninWithEmailAsync()
    {
        if (auth == null || !UIEnabled) return;
        email = Email_text?.Text.Trim() ?? "";
        password = Password_text?.Text ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            ErrorMessage = AuthErrorWords.MissingFields;
            return;
        }
        DebugLog($"Attempting to sign in as {email}...");
        ErrorMessage = "";
        DisableUI();
        auth.SignInWithEmailAndPasswordAsync(email, password).ContinueOnFrame(Game.FrameQueue, HandleSignInWithUser);
        ForgetPassword();
    }

    public void CreateUserWithEmailAsync()
    {
        if (auth == null || !UIEnabled) return;
        email = Email_text?.Text.Trim() ?? "";
        password = Password_text?.Text ?? "";
        displayName = DisplayName_text?.Text.Trim() ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            ErrorMessage = AuthErrorWords.MissingFields;
            return;
        }
        // Kept apart from displayName, which the state-change handler may overwrite meanwhile.
        var newDisplayName = displayName;
        DebugLog($"Attempting to create user {email}...");
        ErrorMessage = "";
        DisableUI();
        auth.CreateUserWithEmailAndPasswordAsync(email, password).ContinueOnFrame(Game.FrameQueue, t =>
        {
            EnableUI();
            if (!LogTaskCompletion(t.IsCanceled, t.Failure, "User Creation")) return;
            ClearPasswordField();
            UpdateUserProfileAsync(newDisplayName.Length > 0 ? newDisplayName : null);
        });
        ForgetPassword();
    }

    public Task UpdateUserProfileAsync(string? newDisplayName)
    {
        var user = auth?.CurrentUser;
        if (auth == null || user == null)
        {
            DebugLog("Not signed in, unable to update user profile");
            return Task.CompletedTask;
        }
        displayName = newDisplayName ?? displayName;
        DebugLog("Updating user profile");
        DisableUI();
        var update = auth.UpdateUserProfileAsync(newDisplayName, user.PhotoUrl);
        update.ContinueOnFrame(Game.FrameQueue, t =>
        {
            EnableUI();
            // The profile asked for at sign-in may have gone out before the new name was stored.
            if (LogTaskCompletion(t.IsCanceled, t.Failure, "User profile")) FindObjectOfType<UserData>()?.GetCurrentUserProfileData();
        });
        return update;
    }

    public void HandleSignInWithUser(CallOutcome<AuthUser> task)
    {
        EnableUI();
        if (!LogTaskCompletion(task.IsCanceled, task.Failure, "Sign-in")) return;
        ClearPasswordField();
        DebugLog($"{task.Value?.DisplayName} signed in");
    }

    /// <summary>Signs in with a Facebook access token; the continuation only logs and hides the panel.</summary>
    public void AuthWithFacebookToken(string token)
    {
        if (auth == null) return;
        auth.SignInWithCredentialAsync(new AuthCredential(AuthCredential.Facebook, token)).ContinueOnFrame(Game.FrameQueue, t =>
        {
            if (t.IsCanceled) DebugLog("SignInWithCredentialAsync was canceled.");
            else if (t.IsFaulted) DebugLog("SignInWithCredentialAsync encountered an error: " + t.Failure?.InnerException?.Message);
            else
            {
                DebugLog("User signed in successfully: " + t.Value?.DisplayName + " " + t.Value?.UserId);
                LoginPanel?.SetActive(false);
            }
        });
    }

    public void AuthWithAppleID(string appleIdToken, string rawNonce)
    {
        if (auth == null) return;
        auth.SignInWithCredentialAsync(new AuthCredential(AuthCredential.Apple, appleIdToken, rawNonce)).ContinueOnFrame(Game.FrameQueue, t =>
        {
            if (t.IsCanceled) DebugLog("SignInWithCredentialAsync was canceled.");
            else if (t.IsFaulted) DebugLog("SignInWithCredentialAsync encountered an error: " + t.Failure?.InnerException?.Message);
            else DebugLog($"User signed in successfully: {t.Value?.DisplayName} ({t.Value?.UserId})");
        });
    }

    public void SignOut()
    {
        DebugLog("Signing out.");
        auth?.SignOut();
        FindObjectOfType<UserData>()?.SignOutUserData();
    }

    /// <summary>Logs how an operation ended; a failure also becomes the words the panel shows.</summary>
    public bool LogTaskCompletion(bool canceled, AggregateException? failure, string operation)
    {
        if (canceled)
        {
            DebugLog(operation + " canceled.");
            return false;
        }
        if (failure != null)
        {
            DebugLog(operation + " encounted an error.");
            FrameContinuations.LogInnerErrors(Services.Log, failure, authErrors: true);
            ErrorMessage = AuthErrorWords.For(failure);
            return false;
        }
        DebugLog(operation + " completed");
        return true;
    }

    public void DisableUI() => SetUI(false);

    public void EnableUI() => SetUI(true);

    private void SetUI(bool enabled)
    {
        UIEnabled = enabled;
        SetButton(LoginButton, enabled);
        SetButton(RegisterButton, enabled);
        SetButton(FacebookButton, enabled);
    }

    /// <summary>A disabled button takes no taps and shows dimmed.</summary>
    private static void SetButton(SceneObject? button, bool enabled)
    {
        if (button == null || button.IsDestroyed) return;
        var area = button.GetComponent<TapArea>();
        if (area != null) area.Enabled = enabled;
        var sprite = button.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = Color.White.WithAlpha(enabled ? 1f : 0.45f);
    }

    /// <summary>The password is not kept once it was sent; the field keeps it until the attempt succeeds, for a retry.</summary>
    private void ForgetPassword() => password = "";

    private void ClearPasswordField()
    {
        if (Password_text != null && !Password_text.Object.IsDestroyed) Password_text.Text = "";
    }

    public void DebugLog(string line) => Services.Log.Log(line);

    public override void OnDestroy()
    {
        if (_duplicate) return;
        auth?.UnsubscribeStateChanged(AuthStateChanged);
        auth = null;
        if (instance == this) instance = null;
    }
}
