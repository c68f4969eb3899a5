/*
 * Signs players in, keeps their session usable and tells subscribers when the player changes. The
 * session is one immutable record, swapped whole through Volatile and Interlocked, so a reader
 * without a lock sees a user and tokens that belong together. The sign-in methods share
 * StartSessionAsync, which posts, parses the reply with ReadSession, publishes, saves and then
 * notifies. Calls that need a token go through GetIdTokenAsync, where a semaphore admits one
 * renewal at a time and a compare-exchange discards a result whose session was replaced meanwhile.
 * CheckAndFixDependenciesAsync has to run before a stored sign-in shows up in CurrentUser.
 */
using System.Net;
using System.Text.Json;
using Lanternfall.Engine;

namespace Lanternfall.Services.Backend;

/// <summary>
/// E-mail and provider sign-in against the backend's /v1/auth endpoints. Holds the session (an id token of an hour
/// and a rotating refresh token), renews the id token before it runs out and once when the backend refuses it, and
/// keeps the refresh token in the data folder so the next start restores the player. Tokens and passwords are
/// never logged and never leave this class except in request bodies and the Authorization header.
/// </summary>
public sealed class HttpAuthClient : IAuthClient, IIdTokenSource, IDisposable
{
    /// <summary>An id token this close to its end is renewed before use.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(5);

    /// <summary>
    /// IdToken is null for a session restored from disk, which makes Fresh fail and the first use
    /// renew it. Interlocked compares references, so even a copy with equal contents counts as
    /// another session.
    /// </summary>
    private sealed record Session(AuthUser User, string RefreshToken, string? IdToken, DateTimeOffset IdTokenExpires);

    private readonly BackendTransport _transport;
    private readonly StoredSession _stored;
    private readonly TimeProvider _clock;
    /// <summary>
    /// One permit, because the refresh token rotates: two renewals sending the same one side by
    /// side could leave the later one refused, and a refusal clears the session.
    /// </summary>
    private readonly SemaphoreSlim _renewing = new(1, 1);
    /// <summary>
    /// Guarded by a lock on the list itself.
    /// </summary>
    private readonly List<(FrameQueue Queue, EventHandler Handler)> _subscribers = new();
    private Session? _session;

    public HttpAuthClient(BackendTransport transport, StoredSession stored, TimeProvider? clock = null)
    {
        _transport = transport;
        _stored = stored;
        _clock = clock ?? TimeProvider.System;
    }

    public string AppName => "[DEFAULT]";

    public AuthUser? CurrentUser => Volatile.Read(ref _session)?.User;

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // The stored sign-in is restored without the network: the first call renews its id token.
        var saved = await Task.Run(_stored.Load).ConfigureAwait(false);
        // A session already in memory at this check wins over the file, so a sign-in that finished
        // during the load is kept.
        if (saved != null && Volatile.Read(ref _session) == null)
            Volatile.Write(ref _session, new Session(new AuthUser(saved.UserId, saved.DisplayName, saved.PhotoUrl), saved.RefreshToken, null, DateTimeOffset.MinValue));
        return DependencyStatus.Available;
    }

    /// <summary>
    /// The handler is queued once straight away, so a new subscriber learns the current state
    /// without waiting for a change. It is listed before that post, so a change in between is not
    /// missed; at worst the handler runs twice.
    /// </summary>
    public void SubscribeStateChanged(FrameQueue queue, EventHandler handler)
    {
        lock (_subscribers) _subscribers.Add((queue, handler));
        queue.Post(() => handler(this, EventArgs.Empty));
    }

    public void UnsubscribeStateChanged(EventHandler handler)
    {
        // Delegates are equal when method and target match, so the same instance method passed
        // again finds its entry, on whichever queue. A call already posted still runs.
        lock (_subscribers) _subscribers.RemoveAll(s => s.Handler == handler);
    }

    public Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password) =>
        StartSessionAsync("v1/auth/signIn", new Dictionary<string, string> { ["email"] = email, ["password"] = password });

    public Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
        StartSessionAsync("v1/auth/signUp", new Dictionary<string, string> { ["email"] = email, ["password"] = password });

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential)
    {
        var body = new Dictionary<string, string> { ["providerId"] = credential.ProviderId, ["idToken"] = credential.Token };
        if (credential.RawNonce != null) body["rawNonce"] = credential.RawNonce;
        return StartSessionAsync("v1/auth/signInWithIdp", body);
    }

    /// <summary>
    /// Null means unchanged and is left out of the request. An empty photoUrl is left out as well,
    /// while an empty displayName is sent.
    /// </summary>
    public async Task UpdateUserProfileAsync(string? displayName, string? photoUrl)
    {
        var session = Volatile.Read(ref _session) ?? throw new AuthException(AuthError.NotSignedIn, "not signed in");
        var body = new Dictionary<string, string>();
        if (displayName != null) body["displayName"] = displayName;
        if (photoUrl is { Length: > 0 }) body["photoUrl"] = photoUrl;
        var json = JsonSerializer.SerializeToUtf8Bytes(body, ServicesJson.Default.DictionaryStringString);
        var (status, reply) = await SendWithTokenAsync("v1/auth/updateProfile", json).ConfigureAwait(false);
        if (status != HttpStatusCode.OK) throw ErrorOf(reply);
        using var doc = JsonDocument.Parse(reply);
        var root = doc.RootElement;
        // Fields the reply leaves out keep the values the session had when the call began.
        var user = session.User with
        {
            DisplayName = Text(root, "displayName") ?? session.User.DisplayName,
            PhotoUrl = Text(root, "photoUrl") ?? session.User.PhotoUrl,
        };
        // Read again because sending may have renewed the tokens: building on the session from the
        // start would put the old refresh token back. If the player signed out or another one
        // signed in meanwhile, the ids differ (null against "u1", say) and the reply is dropped.
        var current = Volatile.Read(ref _session);
        if (current?.User.UserId != user.UserId) return;
        var updated = current with { User = user };
        Volatile.Write(ref _session, updated);
        Save(updated);
    }

    public void SignOut()
    {
        // The exchange hands the old session to one caller, so two overlapping sign-outs notify
        // and post once. The file is cleared even when no session was in memory, and nothing here
        // waits for the network.
        var session = Interlocked.Exchange(ref _session, null);
        _stored.Clear();
        if (session == null) return;
        Notify();
        // The backend forgets the refresh token too; offline, it simply runs out unused.
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["refreshToken"] = session.RefreshToken }, ServicesJson.Default.DictionaryStringString);
        // Reading the exception marks a failed post as observed; its outcome changes nothing here.
        _ = _transport.PostJsonAsync("v1/auth/signOut", body, null, CancellationToken.None).ContinueWith(static t => _ = t.Exception,
            TaskScheduler.Default);
    }

    /// <summary>The id token to send, renewed first when it is about to run out; null when nobody is signed in.</summary>
    public async Task<string?> GetIdTokenAsync(string? refused, CancellationToken ct)
    {
        var session = Volatile.Read(ref _session);
        if (session == null) return null;
        // The usual path takes no lock. A refused token goes on to renewal even if its expiry is
        // far off, since the backend's word counts for more than the clock.
        if (refused == null && Fresh(session)) return session.IdToken;
        await _renewing.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // Read again after the wait, as the previous holder may have renewed or ended the
            // session. With refused "A" and "B" now stored, "B" is returned without a request;
            // with "A" still stored, a renewal is sent.
            session = Volatile.Read(ref _session);
            if (session == null) return null;
            // Renewed by another call meanwhile.
            if (Fresh(session) && session.IdToken != refused) return session.IdToken;
            var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["refreshToken"] = session.RefreshToken }, ServicesJson.Default.DictionaryStringString);
            var (status, reply) = await _transport.PostJsonAsync("v1/auth/refresh", body, null, ct).ConfigureAwait(false);
            if (status == HttpStatusCode.Unauthorized)
            {
                // The stored sign-in no longer holds (signed out elsewhere, or rotated away): forget it.
                if (Interlocked.CompareExchange(ref _session, null, session) == session)
                {
                    // Reached only if the refused session is still the current one, so a sign-in
                    // that completed during the request keeps its file and raises no event here.
                    _stored.Clear();
                    Notify();
                }
                return null;
            }
            // Statuses other than 401 throw and leave the session in place, so a passing server
            // error does not sign the player out.
            if (status != HttpStatusCode.OK) throw ErrorOf(reply);
            var renewed = ReadSession(reply, session.User);
            // A sign-out or new sign-in during the request has replaced the session; storing the
            // renewed one would bring the old player back. The caller then gets the current
            // session's token, or null after a sign-out.
            if (Interlocked.CompareExchange(ref _session, renewed, session) != session) return Volatile.Read(ref _session)?.IdToken;
            Save(renewed);
            return renewed.IdToken;
        }
        finally
        {
            _renewing.Release();
        }
    }

    public void Dispose() => _renewing.Dispose();

    /// <summary>
    /// With a lifetime of 3600 seconds a token is fresh for its first 55 minutes; at exactly five
    /// minutes left it no longer is.
    /// </summary>
    private bool Fresh(Session s) => s.IdToken != null && s.IdTokenExpires - _clock.GetUtcNow() > RenewBefore;

    /// <summary>
    /// Posts at most twice: after a 401 it passes the refused token back to force a renewal, and
    /// the second reply is returned whatever its status. The try also covers the renewals, so an
    /// unreachable backend surfaces as NetworkRequestFailed from either kind of request.
    /// </summary>
    private async Task<(HttpStatusCode, string)> SendWithTokenAsync(string path, byte[] json)
    {
        try
        {
            var token = await GetIdTokenAsync(null, CancellationToken.None).ConfigureAwait(false)
                ?? throw new AuthException(AuthError.NotSignedIn, "not signed in");
            var reply = await _transport.PostJsonAsync(path, json, token, CancellationToken.None).ConfigureAwait(false);
            if (reply.Status != HttpStatusCode.Unauthorized) return reply;
            token = await GetIdTokenAsync(token, CancellationToken.None).ConfigureAwait(false)
                ?? throw new AuthException(AuthError.NotSignedIn, "not signed in");
            return await _transport.PostJsonAsync(path, json, token, CancellationToken.None).ConfigureAwait(false);
        }
        catch (BackendUnreachableException e)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, e.Message, e);
        }
    }

    private async Task<AuthUser> StartSessionAsync(string path, Dictionary<string, string> body)
    {
        (HttpStatusCode Status, string Body) reply;
        try
        {
            reply = await _transport.PostJsonAsync(path, JsonSerializer.SerializeToUtf8Bytes(body, ServicesJson.Default.DictionaryStringString), null, CancellationToken.None).ConfigureAwait(false);
        }
        catch (BackendUnreachableException e)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, e.Message, e);
        }
        if (reply.Status != HttpStatusCode.OK) throw ErrorOf(reply.Body);
        var session = ReadSession(reply.Body, null);
        var previous = Interlocked.Exchange(ref _session, session);
        Save(session);
        // Signing in again as the same user replaces the tokens silently; going from nobody, or
        // from another user, raises the event.
        if (previous?.User.UserId != session.User.UserId) Notify();
        return session.User;
    }

    /// <summary>
    /// Known is the current user on a renewal and fills in the id, name and picture the reply
    /// omits. At sign-in it is null, so localId must be present. Both tokens are required either
    /// way.
    /// </summary>
    private Session ReadSession(string body, AuthUser? known)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            var idToken = Text(root, "idToken");
            var refresh = Text(root, "refreshToken");
            var uid = Text(root, "localId") ?? known?.UserId;
            if (idToken == null || refresh == null || uid == null) throw new AuthException(AuthError.Failure, "the sign-in reply is incomplete");
            // Without expiresIn, an hour is assumed. The end is reckoned from the local clock when
            // the reply is read, the same clock Fresh uses.
            var lifetime = root.TryGetProperty("expiresIn", out var e) && e.TryGetInt32(out var s) ? s : 3600;
            var user = new AuthUser(uid, Text(root, "displayName") ?? known?.DisplayName ?? "", Text(root, "photoUrl") ?? known?.PhotoUrl ?? "");
            return new Session(user, refresh, idToken, _clock.GetUtcNow().AddSeconds(lifetime));
        }
        catch (JsonException e)
        {
            throw new AuthException(AuthError.Failure, "the sign-in reply is not readable", e);
        }
    }

    /// <summary>
    /// A missing key, a JSON null or a number gives null, so callers can chain fallbacks with ??.
    /// The object check comes first because TryGetProperty throws on any other kind of element.
    /// </summary>
    private static string? Text(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void Save(Session s) => _stored.Save(new StoredSession.Saved(s.RefreshToken, s.User.UserId, s.User.DisplayName, s.User.PhotoUrl));

    private void Notify()
    {
        List<(FrameQueue Queue, EventHandler Handler)> subscribers;
        // Copied under the lock so that the posting happens outside it.
        lock (_subscribers) subscribers = _subscribers.ToList();
        foreach (var (queue, handler) in subscribers) queue.Post(() => handler(this, EventArgs.Empty));
    }

    /// <summary>The backend's error names, as the authentication client's codes.</summary>
    internal static AuthException ErrorOf(string body)
    {
        // A null from ReadError does not match the pattern, so a body without a readable error
        // ends as Failure.
        if (BackendJson.ReadError(body) is not var (status, message)) return new AuthException(AuthError.Failure, "the backend answered without an error");
        var code = Code(status, message);
        return new AuthException(code, message);
    }

    /// <summary>
    /// Matches by prefix, so a name followed by detail still counts: "WEAK_PASSWORD : too short"
    /// gives WeakPassword. The status is consulted only when no prefix fits, as with
    /// RESOURCE_EXHAUSTED and an unlisted message. Case matters.
    /// </summary>
    internal static AuthError Code(string status, string message) => message switch
    {
        _ when message.StartsWith("INVALID_EMAIL", StringComparison.Ordinal) => AuthError.InvalidEmail,
        _ when message.StartsWith("INVALID_LOGIN_CREDENTIALS", StringComparison.Ordinal) => AuthError.WrongPassword,
        _ when message.StartsWith("INVALID_PASSWORD", StringComparison.Ordinal) => AuthError.WrongPassword,
        _ when message.StartsWith("EMAIL_EXISTS", StringComparison.Ordinal) => AuthError.EmailAlreadyInUse,
        _ when message.StartsWith("WEAK_PASSWORD", StringComparison.Ordinal) => AuthError.WeakPassword,
        _ when message.StartsWith("TOO_MANY_ATTEMPTS", StringComparison.Ordinal) => AuthError.TooManyRequests,
        _ when message.StartsWith("USER_NOT_FOUND", StringComparison.Ordinal) => AuthError.UserNotFound,
        _ when message.StartsWith("USER_DISABLED", StringComparison.Ordinal) => AuthError.UserNotFound,
        _ when message.StartsWith("INVALID_DISPLAY_NAME", StringComparison.Ordinal) => AuthError.InvalidDisplayName,
        _ when message.StartsWith("OPERATION_NOT_ALLOWED", StringComparison.Ordinal) => AuthError.OperationNotAllowed,
        _ when message.StartsWith("TOKEN_EXPIRED", StringComparison.Ordinal) => AuthError.RequiresRecentLogin,
        _ when status == "RESOURCE_EXHAUSTED" => AuthError.TooManyRequests,
        _ => AuthError.Failure,
    };
}

/// <summary>Hands the callables client the id token to send.</summary>
public interface IIdTokenSource
{
    /// <summary>The token to send; with refused set (the token the backend just refused), a renewed one. Null when signed out.</summary>
    Task<string?> GetIdTokenAsync(string? refused, CancellationToken ct);
}
