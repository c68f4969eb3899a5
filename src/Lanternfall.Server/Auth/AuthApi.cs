/*
 * Serves sign-up, sign-in, token refresh, sign-out and profile changes over HTTP. Each route goes
 * through Run, which awaits a handler and writes the object it returns; handlers refuse by
 * throwing CallableException. The handlers here read the body first, and those that sign up, sign
 * in or refresh ask the throttle before they reach the password hasher or the store. A session
 * pairs an id token with a refresh token, of which the store is given only the hash. AuthServices
 * carries the shared dependencies and the clock.
 */
using System.Security.Cryptography;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Auth;

/// <summary>
/// /v1/auth/*: tokens in, tokens out. Error messages are stable names ("EMAIL_EXISTS", ...) that the client
/// shows after "AuthError.". No reply carries an e-mail address.
/// </summary>
public static class AuthApi
{
    /// <summary>
    /// Sign-up cuts a longer name down to this length, while a profile update passes it as the
    /// limit for reading the name.
    /// </summary>
    private const int MaxNameLength = 64;
    private const int MaxPhotoUrlLength = 8 * PhotoAddresses.MaxLength; // read whole, so a long one gets INVALID_PHOTO_URL

    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/v1/auth");
        auth.MapPost("/signUp", (HttpContext c, AuthServices s) => Run(c, () => SignUpAsync(c, s))).WithName("SignUp");
        auth.MapPost("/signIn", (HttpContext c, AuthServices s) => Run(c, () => SignInAsync(c, s))).WithName("SignIn");
        auth.MapPost("/signInWithIdp", (HttpContext c, AuthServices s, IdentityProviders p, IIdentityStore i, ILogger<IdentityProviders> l) =>
            Run(c, () => IdpSignIn.SignInAsync(c, s, p, i, l))).WithName("SignInWithIdp");
        auth.MapPost("/refresh", (HttpContext c, AuthServices s) => Run(c, () => RefreshAsync(c, s))).WithName("Refresh");
        auth.MapPost("/signOut", (HttpContext c, AuthServices s) => Run(c, () => SignOutAsync(c, s))).WithName("SignOut");
        auth.MapPost("/updateProfile", (HttpContext c, AuthServices s) => Run(c, () => UpdateProfileAsync(c, s))).WithName("UpdateProfile");
        return app;
    }

    /// <summary>Writes the reply; a refusal thrown on the way leaves through the server's one error handler.</summary>
    private static async Task Run(HttpContext context, Func<Task<object>> action) =>
        await ApiResponses.WriteReplyAsync(context, await action());

    private static async Task<FunctionArgs> BodyAsync(HttpContext context) => new(await ApiResponses.ReadObjectBodyAsync(context, 16 * 1024));

    private static async Task ThrottleClientAsync(HttpContext context, AuthServices s) =>
        WaitIfAny(await s.Throttle.ClientWaitAsync(context.Connection.RemoteIpAddress));

    /// <summary>A wait of more than 0 ms is a refusal that says how long to wait.</summary>
    private static void WaitIfAny(long waitMs)
    {
        // Milliseconds are rounded up to whole seconds, so a client that waits as told does not
        // return early: 1 gives 1, 1500 gives 2 and 2000 gives 2. The Min keeps a huge wait within
        // int before the cast.
        if (waitMs > 0)
            throw new CallableException("RESOURCE_EXHAUSTED", "TOO_MANY_ATTEMPTS_TRY_LATER") { RetryAfterSeconds = (int)Math.Min(int.MaxValue, (waitMs + 999) / 1000) };
    }

    /// <summary>
    /// The address is normalized before it is checked, and that form is the one used for lookups
    /// and throttling. The password is returned as read, with no strength rule, so sign-up has to
    /// apply its own.
    /// </summary>
    private static (string Email, string Password) Credentials(FunctionArgs args)
    {
        var email = EmailAddresses.Normalize(args.Text("email", 1024, kind: TextKind.Name));
        if (!EmailAddresses.IsValid(email))
            throw CallableException.InvalidArgument("INVALID_EMAIL");
        var password = args.Text("password", 1024, kind: TextKind.Secret);
        return (email, password);
    }

    private static async Task<object> SignUpAsync(HttpContext context, AuthServices s)
    {
        var args = await BodyAsync(context);
        var (email, password) = Credentials(args);
        // Lengths 8 and 128 are both accepted. Sign-in does not repeat this rule and simply
        // compares what it was given.
        if (password.Length is < 8 or > 128)
            throw CallableException.InvalidArgument("WEAK_PASSWORD");
        var typed = args.Text("email", 1024, kind: TextKind.Name).Trim(); // the name keeps the case the player typed
        var name = CleanName(args.OptionalText("displayName", 1024, TextKind.Name)) ?? typed[..typed.IndexOf('@')];
        // Asked before hashing, so that a throttled client does not cost a password hash.
        await ThrottleClientAsync(context, s);
        var (salt, hash) = s.Hasher.Hash(password);
        var uid = NewUserId();
        // No lookup is made beforehand; the store itself reports a taken address by returning
        // false. CancellationToken.None keeps a client that disconnects from cancelling the write
        // halfway.
        var created = await s.Store.CreateUserAsync(new NewUser(uid, email, Truncate(name, MaxNameLength), PasswordHasher.Algorithm,
            s.Hasher.Iterations, salt, hash, s.Game.StartingBalance, s.Now), CancellationToken.None);
        if (!created)
            throw CallableException.FailedPrecondition("EMAIL_EXISTS");
        return await SessionAsync(s, uid);
    }

    private static async Task<object> SignInAsync(HttpContext context, AuthServices s)
    {
        var args = await BodyAsync(context);
        var (email, password) = Credentials(args);
        await ThrottleClientAsync(context, s);
        var client = context.Connection.RemoteIpAddress;
        // This second wait depends on the address and client together, whereas the one before it
        // depends on the client alone. Both come before the lookup and the password check, so a
        // refused attempt costs neither.
        WaitIfAny(await s.Throttle.BackoffAsync(email, client));
        var user = await s.Store.FindCredentialsAsync(email, context.RequestAborted);
        // With no such user a decoy check still runs, so that both paths do password work. Its
        // result must not be trusted alone, which is why the condition below tests for a null user
        // as well.
        var right = user is null
            ? s.Hasher.VerifyDecoy(password)
            : s.Hasher.Verify(password, user.PasswordAlgorithm, user.PasswordIterations, user.PasswordSalt, user.PasswordHash);
        if (user is null || !right)
        {
            // An unknown address costs the same as a wrong password, so the answer tells nothing about it.
            await s.Throttle.FailedAsync(email, client);
            throw CallableException.Unauthenticated("INVALID_LOGIN_CREDENTIALS");
        }
        await s.Throttle.SucceededAsync(email, client);
        return await SessionAsync(s, user.Id);
    }

    private static async Task<object> RefreshAsync(HttpContext context, AuthServices s)
    {
        var token = (await BodyAsync(context)).Text("refreshToken", 256, allowEmpty: false);
        WaitIfAny(await s.Throttle.RefreshWaitAsync(context.Connection.RemoteIpAddress));
        // The next token is made up front because the store takes the old and new hashes in one
        // call. Its plain text exists only here and in the reply.
        var next = TokenService.NewRefreshToken();
        var r = await s.Store.RotateRefreshTokenAsync(TokenService.HashRefreshToken(token), TokenService.HashRefreshToken(next), s.Now,
            s.RefreshPolicy, CancellationToken.None);
        // Every outcome other than Rotated gets the same answer, so the client cannot tell an
        // unknown token from an expired one. The UserId! below relies on this check.
        if (r.Outcome != RefreshOutcome.Rotated)
            throw CallableException.Unauthenticated("TOKEN_EXPIRED");
        var user = await s.Store.GetUserAsync(r.UserId!, context.RequestAborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");
        return Session(s, user, next);
    }

    /// <summary>
    /// The refresh token in the body is what this route acts on; it does not look at the signed-in
    /// user, so signing out works with an id token that has run out.
    /// </summary>
    private static async Task<object> SignOutAsync(HttpContext context, AuthServices s)
    {
        var token = (await BodyAsync(context)).Text("refreshToken", 256, allowEmpty: false);
        await s.Store.RevokeRefreshTokenAsync(TokenService.HashRefreshToken(token), s.Now, CancellationToken.None);
        return new SignedOutReply(true); // the same answer for an unknown token: nothing to learn from it
    }

    private static async Task<object> UpdateProfileAsync(HttpContext context, AuthServices s)
    {
        // The user id comes from the authenticated request and not from the body, so callers can
        // change only their own profile.
        var uid = context.User.Identity?.IsAuthenticated == true ? context.User.Identity.Name : null;
        // The marker in Items separates a token that has run out, which a refresh can cure, from
        // one that is missing or invalid.
        if (uid is null)
            throw CallableException.Unauthenticated(context.Items.ContainsKey(AuthWiring.ExpiredItem) ? "TOKEN_EXPIRED" : "INVALID_ID_TOKEN");
        var args = await BodyAsync(context);
        var name = args.OptionalText("displayName", MaxNameLength, TextKind.Name);
        // A name that was sent but is blank, such as "   ", is refused; a name that was not sent
        // stays null and passes.
        if (name is not null && CleanName(name) is null)
            throw CallableException.InvalidArgument("INVALID_DISPLAY_NAME");
        // Two spellings of the field are accepted; photoURL is read only when photoUrl gives null.
        var photo = args.OptionalText("photoUrl", MaxPhotoUrlLength) ?? args.OptionalText("photoURL", MaxPhotoUrlLength);
        if (photo is not null && !PhotoAddresses.IsAcceptable(photo, s.Game.AvatarBaseUrl))
            throw CallableException.InvalidArgument("INVALID_PHOTO_URL");
        if (!await s.Store.UpdateProfileAsync(uid, CleanName(name), photo, CancellationToken.None))
            throw CallableException.NotFound("USER_NOT_FOUND");
        // Read back after the update so that the reply shows the stored profile, including fields
        // this request did not send.
        var user = await s.Store.GetUserAsync(uid, context.RequestAborted) ?? throw CallableException.NotFound("USER_NOT_FOUND");
        return new ProfileUpdateReply(user.Id, user.DisplayName, user.PhotoUrl);
    }

    /// <summary>
    /// Opens a new session for a user who has already been authenticated or just created; callers
    /// must have established that, as nothing is checked here. The hash is stored before the reply
    /// is built, so the client never receives a refresh token the store has not been given.
    /// </summary>
    internal static async Task<object> SessionAsync(AuthServices s, string uid)
    {
        var refresh = TokenService.NewRefreshToken();
        await s.Store.StoreRefreshTokenAsync(TokenService.HashRefreshToken(refresh), uid, Guid.NewGuid().ToString("N"), s.Now, CancellationToken.None);
        var user = await s.Store.GetUserAsync(uid, CancellationToken.None) ?? throw CallableException.NotFound("USER_NOT_FOUND");
        return Session(s, user, refresh);
    }

    /// <summary>
    /// Shared by new sessions and refreshes, so both reply in the same shape. The lifetime is sent
    /// in whole seconds.
    /// </summary>
    private static SessionReply Session(AuthServices s, UserRecord user, string refreshToken) => new(
        s.Tokens.CreateIdToken(user.Id), refreshToken, (int)TokenService.IdTokenLifetime.TotalSeconds, user.Id, user.DisplayName, user.PhotoUrl);

    /// <summary>
    /// Null, empty and blank names all become null, and "  Ann " becomes "Ann". Sign-up then falls
    /// back to the e-mail name, while a profile update refuses a blank one.
    /// </summary>
    private static string? CleanName(string? name)
    {
        var trimmed = name?.Trim();
        return string.IsNullOrEmpty(trimmed) ? null : trimmed; // control and format characters were refused on reading
    }

    private static string Truncate(string text, int max) => ArgumentText.Truncate(text, max);

    /// <summary>
    /// Fifteen bytes are 120 bits, at 6 bits a character, so the id needs no padding.
    /// </summary>
    private static string NewUserId() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(15)); // 20 characters
}

/// <summary>What the auth endpoints need, bundled.</summary>
internal sealed class AuthServices(IGameStore store, PasswordHasher hasher, TokenService tokens, SignInThrottle throttle, GameOptions game, TimeProvider clock, AuthOptions options)
{
    public IGameStore Store => store;
    public PasswordHasher Hasher => hasher;
    public TokenService Tokens => tokens;
    public SignInThrottle Throttle => throttle;
    /// <summary>
    /// Built once per instance, unlike Now, which reads the clock again at each use, so two reads
    /// in one request can differ.
    /// </summary>
    public RefreshPolicy RefreshPolicy { get; } = options.RefreshPolicy();
    public GameOptions Game => game;
    public long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
