namespace Lanternfall.Engine;

/// <summary>
/// The authentication client. Operations run without blocking; the state-changed notification is delivered on the
/// frame thread, through the frame queue given when subscribing. A user the client restores at start (from its
/// stored sign-in) is reported by a notification like a fresh sign-in.
/// </summary>
public interface IAuthClient
{
    /// <summary>The client's name, the key its users are remembered under.</summary>
    string AppName { get; }

    /// <summary>The signed-in user, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Prepares the client (and restores a stored sign-in); yields whether it can be used.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>
    /// Calls handler on the frame thread (posted to queue) after every change of the signed-in user, and once soon
    /// after subscribing, so a user restored at start is seen.
    /// </summary>
    void SubscribeStateChanged(FrameQueue queue, EventHandler handler);
    void UnsubscribeStateChanged(EventHandler handler);

    Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password);
    Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password);
    Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential);
    /// <summary>Updates the current user's display name and photo address; null keeps a value.</summary>
    Task UpdateUserProfileAsync(string? displayName, string? photoUrl);
    void SignOut();
}

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>A signed-in user as the game sees it. The same user keeps the same <see cref="UserId"/>.</summary>
public sealed record AuthUser(string UserId, string DisplayName, string PhotoUrl);

/// <summary>A sign-in made with another provider's token (a social network, a platform identity).</summary>
public sealed record AuthCredential(string ProviderId, string Token, string? RawNonce = null)
{
    public const string Facebook = "facebook.com";
    public const string Apple = "apple.com";
}

/// <summary>
/// The authentication client's error codes; <see cref="PlatformException.Code"/> holds their names, which follow
/// "AuthError." in the log.
/// </summary>
public enum AuthError
{
    Failure,
    InvalidEmail,
    WrongPassword,
    EmailAlreadyInUse,
    WeakPassword,
    TooManyRequests,
    NetworkRequestFailed,
    UserNotFound,
    InvalidDisplayName,
    RequiresRecentLogin,
    OperationNotAllowed,
    NotSignedIn,
}

public sealed class AuthException(AuthError error, string message, Exception? inner = null) : PlatformException(error.ToString(), message, inner)
{
    public AuthError Error { get; } = error;
}
