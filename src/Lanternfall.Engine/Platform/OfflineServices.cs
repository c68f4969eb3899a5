/*
 * Takes the place of the backend, sign-in and HTTP when there is none, answering at once with
 * completed tasks. Backend and sign-in calls return faulted tasks that throw when awaited, while
 * HTTP requests finish normally with a reply whose Error is set. PlatformServices uses these
 * classes as defaults, so its callers have to handle both forms.
 */
namespace Lanternfall.Engine;

/// <summary>A backend that is never there: every call fails as unreachable. The default for tools and benchmarks.</summary>
public sealed class OfflineCloudFunctions : ICloudFunctions
{
    /// <summary>
    /// The exception travels in the task instead of being thrown at the call, so FrameContinuations
    /// can turn it into an outcome; its code makes IsUnreachable true.
    /// </summary>
    public Task<BackendValue> CallAsync(string name, IReadOnlyDictionary<string, object>? data = null, CancellationToken ct = default) =>
        Task.FromException<BackendValue>(new FunctionsException(FunctionsException.Unavailable, "no backend is configured"));
}

/// <summary>An authentication client that cannot be used, so nobody ever signs in.</summary>
public sealed class OfflineAuthClient : IAuthClient
{
    public string AppName => "offline";
    public AuthUser? CurrentUser => null;
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);
    public void SubscribeStateChanged(FrameQueue queue, EventHandler handler) { }
    public void UnsubscribeStateChanged(EventHandler handler) { }
    public Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password) => Fail();
    public Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password) => Fail();
    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential) => Fail();
    public Task UpdateUserProfileAsync(string? displayName, string? photoUrl) => Fail();
    public void SignOut() { }

    /// <summary>
    /// The exception's Code is the enum name, so LogInnerErrors with authErrors set writes
    /// "AuthError.NetworkRequestFailed: no backend is configured".
    /// </summary>
    private static Task<AuthUser> Fail() =>
        Task.FromException<AuthUser>(new AuthException(AuthError.NetworkRequestFailed, "no backend is configured"));
}

/// <summary>HTTP with no network: every request fails.</summary>
public sealed class OfflineHttp : IHttp
{
    public Task<HttpReply<Picture>> GetPictureAsync(string url, CancellationToken ct = default) =>
        Task.FromResult(HttpReply.Failure<Picture>("no network"));

    public Task<HttpReply<string>> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default) =>
        Task.FromResult(HttpReply.Failure<string>("no network"));
}
