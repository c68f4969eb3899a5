/*
 * Keeps accounts and the current user in memory and answers each request with a task that has
 * already finished. Sign-in, account creation, restoring and sign-out meet in SetUser, which
 * changes the current user and posts a notification to each subscriber's queue. Handlers therefore
 * run when their queue is drained, not inside the call that caused the change.
 */
namespace Lanternfall.Engine;

/// <summary>
/// An authentication client with accounts in memory, for headless tests. Notifications are posted to the
/// subscribers' frame queues, as the real client does.
/// </summary>
public sealed class FakeAuthClient : IAuthClient
{
    /// <summary>
    /// Emails match regardless of case, passwords exactly.
    /// </summary>
    private readonly Dictionary<string, (string Password, AuthUser User)> _accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(FrameQueue Queue, EventHandler Handler)> _subscribers = new();
    private int _nextId;

    public string AppName => "[DEFAULT]";
    public AuthUser? CurrentUser { get; private set; }
    public DependencyStatus Status = DependencyStatus.Available;
    public int SignOuts;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Status);

    /// <summary>
    /// Signs nobody in; an email already present gets the new password and a user with a new id.
    /// </summary>
    public AuthUser AddAccount(string email, string password, string displayName)
    {
        var user = new AuthUser($"uid{++_nextId}", displayName, "");
        _accounts[email] = (password, user);
        return user;
    }

    /// <summary>Signs a user in as a restored sign-in would, without any request.</summary>
    public void Restore(AuthUser user) => SetUser(user);

    public void SubscribeStateChanged(FrameQueue queue, EventHandler handler)
    {
        _subscribers.Add((queue, handler));
        // A new subscriber is notified once without waiting for a change, so it can read the
        // current user.
        queue.Post(() => handler(this, EventArgs.Empty));
    }

    public void UnsubscribeStateChanged(EventHandler handler) => _subscribers.RemoveAll(s => s.Handler == handler);

    public int Subscribers => _subscribers.Count;

    public Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password)
    {
        // An unknown email and a wrong password give the same error.
        if (!_accounts.TryGetValue(email, out var account) || account.Password != password)
            return Fail(AuthError.WrongPassword, "INVALID_LOGIN_CREDENTIALS");
        SetUser(account.User);
        return Task.FromResult(account.User);
    }

    public Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password)
    {
        // The first failing check decides the error: a short password is reported even when the
        // email is already taken.
        if (!email.Contains('@')) return Fail(AuthError.InvalidEmail, "INVALID_EMAIL");
        if (password.Length < 8) return Fail(AuthError.WeakPassword, "WEAK_PASSWORD");
        if (_accounts.ContainsKey(email)) return Fail(AuthError.EmailAlreadyInUse, "EMAIL_EXISTS");
        // The display name is the part before the first @, so "ann@host" gives "ann".
        var user = AddAccount(email, password, email[..email.IndexOf('@')]);
        SetUser(user);
        return Task.FromResult(user);
    }

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential)
    {
        // The counter makes a new id on each call, so repeating a credential signs in a different
        // user.
        var user = new AuthUser($"{credential.ProviderId}:{++_nextId}", "social player", "");
        SetUser(user);
        return Task.FromResult(user);
    }

    public Task UpdateUserProfileAsync(string? displayName, string? photoUrl)
    {
        if (CurrentUser is not { } user) return Fail(AuthError.NotSignedIn, "not signed in");
        // Null keeps the old value; an empty string replaces it.
        var updated = user with { DisplayName = displayName ?? user.DisplayName, PhotoUrl = photoUrl ?? user.PhotoUrl };
        // The stored account is updated too, so a later sign-in returns the new details. A user
        // without an account changes only in CurrentUser.
        foreach (var (email, account) in _accounts.ToList())
            if (account.User.UserId == user.UserId) _accounts[email] = (account.Password, updated);
        // The same user with new details: no state change.
        CurrentUser = updated;
        return Task.CompletedTask;
    }

    public void SignOut()
    {
        SignOuts++;
        SetUser(null);
    }

    private void SetUser(AuthUser? user)
    {
        // The same id again is ignored, details included, but null passes: signing out notifies
        // even when nobody is signed in.
        if (CurrentUser?.UserId == user?.UserId && user != null) return;
        CurrentUser = user;
        foreach (var (queue, handler) in _subscribers.ToList()) queue.Post(() => handler(this, EventArgs.Empty));
    }

    /// <summary>
    /// The error travels in the task, so it surfaces when awaited, not at the call.
    /// </summary>
    private static Task<AuthUser> Fail(AuthError error, string message) => Task.FromException<AuthUser>(new AuthException(error, message));
}
