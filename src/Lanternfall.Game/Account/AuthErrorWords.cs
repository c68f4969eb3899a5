using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>What the login panel tells the player when a sign-in or registration fails, from the client's error code.</summary>
public static class AuthErrorWords
{
    public const string MissingFields = "Enter your e-mail address and password.";

    public static string For(AuthError error) => error switch
    {
        AuthError.WrongPassword or AuthError.UserNotFound => "Wrong e-mail address or password.",
        AuthError.InvalidEmail => "That e-mail address does not look right.",
        AuthError.EmailAlreadyInUse => "An account with this e-mail address already exists. Log in instead.",
        AuthError.WeakPassword => "Choose a password of at least 8 characters.",
        AuthError.TooManyRequests => "Too many tries. Wait a minute, then try again.",
        AuthError.NetworkRequestFailed => "The game server cannot be reached. Play on, and try again later.",
        AuthError.InvalidDisplayName => "Choose another display name.",
        AuthError.OperationNotAllowed => "This way of signing in is not available.",
        _ => "Something went wrong. Please try again.",
    };

    /// <summary>The words for a failed operation: those of its first error of the client's own type.</summary>
    public static string For(AggregateException? failure)
    {
        foreach (var e in failure?.Flatten().InnerExceptions ?? [])
        {
            if (e is AuthException a) return For(a.Error);
            if (e is FunctionsException { IsUnreachable: true }) return For(AuthError.NetworkRequestFailed);
        }
        return For(AuthError.Failure);
    }
}
