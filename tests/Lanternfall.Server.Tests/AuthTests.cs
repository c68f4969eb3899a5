/*
 * Exercises sign-up, sign-in, token refresh, sign-out, profile updates and attempt limits through
 * the server's HTTP endpoints, checking status, error name and body. The abstract suite runs
 * against both storage backends through its two sealed subclasses. Two further fixtures configure
 * a SQLite server with low limits and a known proxy, so that one test process can appear as
 * several clients by setting X-Forwarded-For. Time-dependent cases move the server's clock instead
 * of waiting, so the order of calls and clock advances within a test is part of what it checks.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Claims;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Tests;

public abstract class AuthTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Sign_up_trims_and_folds_the_address_and_defaults_the_name()
    {
        // Eight hex digits of a GUID keep the address unique when the database already holds
        // accounts; the mixed case is needed for the folding to show at all.
        var local = "Mixed.Case" + Guid.NewGuid().ToString("N")[..8];
        var signUp = await Server.AuthAsync("signUp", new { email = $"  {local}@Example.TEST ", password = "longenough" });
        Assert.Equal(local, signUp.Root.GetProperty("displayName").GetString());
        Assert.Equal(3600, signUp.Root.GetProperty("expiresIn").GetInt32());

        var signIn = await Server.AuthAsync("signIn", new { email = $"{local.ToUpperInvariant()}@example.test", password = "longenough" });
        Assert.Equal(signUp.Root.GetProperty("localId").GetString(), signIn.Root.GetProperty("localId").GetString());

        // A different password is sent on purpose: the address alone must cause the refusal, in
        // whatever case it is written.
        await Server.AuthAsync("signUp", new { email = $"{local.ToLowerInvariant()}@EXAMPLE.test", password = "otherpassword" })
            .ContinueWith(t => t.Result.ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "EMAIL_EXISTS"));
    }

    // email, password, expected error name
    public static TheoryData<string, string, string> BadSignUps => new()
    {
        { "no-at-sign.example.test", "longenough", "INVALID_EMAIL" },
        { "@example.test", "longenough", "INVALID_EMAIL" },
        { "two@@example.test", "longenough", "INVALID_EMAIL" },
        { "space in@example.test", "longenough", "INVALID_EMAIL" },
        { "nodomain@localhost", "longenough", "INVALID_EMAIL" },
        { new string('a', 250) + "@example.test", "longenough", "INVALID_EMAIL" },
        { "short@example.test", "7chars!", "WEAK_PASSWORD" },
        { "long@example.test", new string('p', 129), "WEAK_PASSWORD" },
    };

    /// <summary>
    /// Each row breaks one rule and keeps the other valid, so the error name points to a single
    /// cause. The passwords of 7 and 129 characters sit just outside the accepted range, and the
    /// long address has 250 + 13 = 263 characters.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadSignUps))]
    public async Task Sign_up_refuses_bad_addresses_and_weak_passwords(string email, string password, string error)
    {
        var reply = await Server.AuthAsync("signUp", new { email, password });
        reply.ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT", error);
    }

    /// <summary>
    /// These are the inclusive ends of the password range; together with the refused lengths 7 and
    /// 129 they pin both limits exactly.
    /// </summary>
    [SkippableFact]
    public async Task Passwords_of_8_and_128_characters_are_accepted()
    {
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("signUp", new { email = Server.NewEmail(), password = "12345678" })).Status);
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("signUp", new { email = Server.NewEmail(), password = new string('x', 128) })).Status);
    }

    /// <summary>
    /// The whole bodies are compared, not just the error names, so that no field of the reply can
    /// reveal whether an address has an account.
    /// </summary>
    [SkippableFact]
    public async Task Unknown_address_and_wrong_password_get_the_same_answer()
    {
        var p = await Server.NewPlayerAsync();
        var wrong = await Server.AuthAsync("signIn", new { email = p.Email, password = "wrong password" });
        var unknown = await Server.AuthAsync("signIn", new { email = Server.NewEmail("ghost"), password = p.Password });
        wrong.ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_LOGIN_CREDENTIALS");
        Assert.Equal(wrong.Body, unknown.Body);
    }

    /// <summary>
    /// A refresh token is good for one exchange and yields a successor. Presenting the old one
    /// again later closes the whole chain, which is why the second token, never used before, is
    /// refused as well.
    /// </summary>
    [SkippableFact]
    public async Task Refresh_rotates_and_a_spent_refresh_token_ends_the_session()
    {
        var p = await Server.NewPlayerAsync();
        var first = p.RefreshToken;
        var rotated = await Server.AuthAsync("refresh", new { refreshToken = first });
        var second = rotated.Root.GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(first, second);
        // The player must carry the new id token from here on; otherwise the next call would only
        // show that the sign-up token still works.
        p.IdToken = rotated.Root.GetProperty("idToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await Server.CallAsync(p, "getUserProfile")).Status);

        // The spent token again, past the window for a retry: refused, and the chain it belongs to is closed,
        // so the newer token dies too.
        Server.Clock.Advance(TimeSpan.FromSeconds(31));
        (await Server.AuthAsync("refresh", new { refreshToken = first })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        (await Server.AuthAsync("refresh", new { refreshToken = second })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
    }

    /// <summary>
    /// The account has two sessions here, one from its creation and one from the extra sign-in.
    /// Signing out names a refresh token, not an account, so it ends that one session and leaves
    /// the other able to refresh.
    /// </summary>
    [SkippableFact]
    public async Task Sign_out_revokes_the_refresh_token_but_not_other_sessions()
    {
        var p = await Server.NewPlayerAsync();
        var other = await Server.AuthAsync("signIn", new { email = p.Email, password = p.Password });
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("signOut", new { refreshToken = p.RefreshToken })).Status);
        (await Server.AuthAsync("refresh", new { refreshToken = p.RefreshToken })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        var otherRefresh = await Server.AuthAsync("refresh", new { refreshToken = other.Root.GetProperty("refreshToken").GetString() });
        Assert.Equal(HttpStatusCode.OK, otherRefresh.Status);
    }

    [SkippableFact]
    public async Task An_expired_id_token_is_refused_with_TOKEN_EXPIRED_and_refresh_recovers()
    {
        var p = await Server.NewPlayerAsync();
        // Sign-up reports a lifetime of 3600 seconds, so 62 minutes puts the id token two minutes
        // past its end. The refusal is expected from the callables and from the auth endpoints
        // alike.
        Server.Clock.Advance(TimeSpan.FromMinutes(62));
        (await Server.CallAsync(p, "getUserProfile")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        (await Server.AuthAsync("updateProfile", new { displayName = "x" }, p.IdToken)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        // The refresh token outlives the id token. The refreshed id token has to end up in the
        // same player object, because the next call is made with it.
        await Server.RefreshAsync(p);
        Assert.Equal(p.Uid, (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("id").GetString());
    }

    public static TheoryData<string> ForgedTokenKinds => ["other key", "changed subject", "no signature", "garbage"];

    /// <summary>
    /// Each kind names the victim in a token the server did not issue in that form. The call used
    /// is addCoins because it would leave a visible trace: an unchanged balance shows that the
    /// refusal came before any payment.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ForgedTokenKinds))]
    public async Task Forged_id_tokens_are_refused(string kind)
    {
        var victim = await Server.NewPlayerAsync();
        var attacker = await Server.NewPlayerAsync();
        // Taken from the server's clock, which other tests may have moved. With real time the
        // token could be refused for its dates, and the test would say nothing about the
        // signature.
        var now = Server.Clock.GetUtcNow().UtcDateTime;
        // Builds a well-formed token for the victim in which only the key should be wrong. Issuer,
        // audience and lifetime have to match what the server expects, or the refusal would have
        // another cause. The key used below is 48 bytes long, enough for HMAC-SHA256.
        string Sign(byte[] key) => new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "lanternfall", Audience = "lanternfall-game", IssuedAt = now, NotBefore = now, Expires = now.AddHours(1),
            Subject = new ClaimsIdentity([new Claim("sub", victim.Uid)]),
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(key), SecurityAlgorithms.HmacSha256),
        });
        // A signed JWT has three parts separated by dots: header, payload and signature. The cases
        // below decode the payload, swap the user id and encode it again.
        var parts = attacker.IdToken.Split('.');
        // "no signature" keeps the trailing dot, so the token still has three parts with an empty
        // last one and a header that declares the algorithm "none". "garbage" falls to the default
        // arm.
        var forged = kind switch
        {
            "other key" => Sign(Enumerable.Repeat((byte)42, 48).ToArray()),
            // The attacker's genuine signature over a payload naming the victim.
            "changed subject" => $"{parts[0]}.{Base64UrlEncoder.Encode(Base64UrlEncoder.Decode(parts[1]).Replace(attacker.Uid, victim.Uid, StringComparison.Ordinal))}.{parts[2]}",
            "no signature" => $"{Base64UrlEncoder.Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}")}.{Base64UrlEncoder.Encode(Base64UrlEncoder.Decode(parts[1]).Replace(attacker.Uid, victim.Uid, StringComparison.Ordinal))}.",
            _ => "not.a.token",
        };
        var before = await Server.CoinsAsync(victim);
        var reply = await Server.CallAsync(new Player(victim.Uid, "", "", "") { IdToken = forged }, "addCoins", new { amount = 500 });
        reply.ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
        Assert.Equal(before, await Server.CoinsAsync(victim));
    }

    /// <summary>
    /// The request has no field for a user id, so the token alone decides whose profile changes,
    /// and without a token the call is refused. The name is trimmed, and both values are read back
    /// through a separate call. A photo address with the javascript scheme is refused with its own
    /// error name.
    /// </summary>
    [SkippableFact]
    public async Task Update_profile_sets_name_and_photo_for_the_token_owner_only()
    {
        var p = await Server.NewPlayerAsync();
        var reply = await Server.AuthAsync("updateProfile", new { displayName = "  Lantern Keeper ", photoUrl = "https://pictures.example.test/me.png" }, p.IdToken);
        Assert.Equal("Lantern Keeper", reply.Root.GetProperty("displayName").GetString());
        var profile = (await Server.CallAsync(p, "getUserProfile")).Result;
        Assert.Equal("Lantern Keeper", profile.GetProperty("name").GetString());
        Assert.Equal("https://pictures.example.test/me.png", profile.GetProperty("photoURL").GetString());

        (await Server.AuthAsync("updateProfile", new { photoUrl = "javascript:alert(1)" }, p.IdToken)).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT", "INVALID_PHOTO_URL");
        (await Server.AuthAsync("updateProfile", new { displayName = "x" })).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }

    /// <summary>
    /// The answer is a failed precondition, not a failed login: the way of signing in is turned
    /// down whatever access token is sent.
    /// </summary>
    [SkippableFact]
    public async Task Sign_in_with_an_identity_provider_is_refused_rather_than_trusted_unchecked()
    {
        var reply = await Server.AuthAsync("signInWithIdp", new { providerId = "facebook.com", accessToken = "anything" });
        reply.ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "OPERATION_NOT_ALLOWED");
    }

    [SkippableFact]
    public async Task No_reply_and_no_log_line_carries_an_address_a_password_or_a_token()
    {
        var a = await Server.NewPlayerAsync();
        var b = await Server.NewPlayerAsync();
        // The calls run in this order because confirmFriend needs the request that addFriend made,
        // and the last profile is read once the two are friends. checkFriends sends an address in
        // its request, so its reply is the likeliest to echo one.
        var replies = new List<CallReply>
        {
            await Server.AuthAsync("signIn", new { email = a.Email, password = a.Password }),
            await Server.AuthAsync("signIn", new { email = a.Email, password = "wrong password" }),
            await Server.CallAsync(a, "checkFriends", new { users = new[] { b.Email } }),
            await Server.CallAsync(a, "addFriend", new { userId = b.Uid }),
            await Server.CallAsync(b, "getUserProfile"),
            await Server.CallAsync(b, "confirmFriend", new { userId = a.Uid }),
            await Server.CallAsync(a, "getUserProfile"),
        };
        foreach (var reply in replies)
        {
            // Case is ignored because addresses are folded by the server, so a leaked one might
            // not appear as it was typed.
            Assert.DoesNotContain(a.Email, reply.Body, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(b.Email, reply.Body, StringComparison.OrdinalIgnoreCase);
        }
        // The lines are joined so that one search covers the whole log. A known call name is
        // looked for first, because the checks for absence would also pass on an empty log.
        var log = string.Join('\n', Server.Logs.Lines);
        Assert.Contains("getUserProfile", log); // the request log is on
        foreach (var secret in new[] { a.Email, b.Email, a.Password, a.IdToken, a.RefreshToken, b.IdToken })
            Assert.DoesNotContain(secret, log, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>
/// xUnit does not run an abstract class, so these subclasses are what makes the shared tests run,
/// once per backend. A test added to the base class runs on both.
/// </summary>
public sealed class AuthTestsOnSqlite(SqliteServer server) : AuthTests<SqliteServer>(server);
public sealed class AuthTestsOnPostgres(PostgresServer server) : AuthTests<PostgresServer>(server);

/// <summary>A server behind a known proxy (the loopback address), so that tests can sign in from several clients.</summary>
public sealed class ThrottledServer : SqliteServer
{
    /// <summary>
    /// The limits are low so that a test reaches them in a few calls. With 12 free failures per
    /// client the thirteenth is still answered as a wrong login, and the fourteenth attempt meets
    /// the back-off.
    /// </summary>
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Server:KnownProxies"] = "127.0.0.1",
        ["Auth:SignInFreeFailuresPerClient"] = "12",
        ["Auth:RefreshesPerClientPerMinute"] = "3",
    };
}

/// <summary>
/// Each test uses client addresses of its own, so failures counted for a client in one test do not
/// carry over into another. Keep that up when adding tests.
/// </summary>
public sealed class SignInThrottleTests(ThrottledServer server) : ServerTests<ThrottledServer>(server)
{
    /// <summary>
    /// Builds the request by hand because the client is given in a header, which the server heeds
    /// since the loopback address is configured as a known proxy. RetryAfter is null when the reply
    /// has no such header or gives a date instead of a number of seconds.
    /// </summary>
    private async Task<CallReply> SignInFromAsync(string client, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/signIn")
        {
            Content = JsonContent.Create(new { email, password }),
        };
        request.Headers.Add("X-Forwarded-For", client);
        using var reply = await Server.Http.SendAsync(request);
        return new CallReply(reply.StatusCode, await reply.Content.ReadAsStringAsync()) { RetryAfter = reply.Headers.RetryAfter?.Delta };
    }

    /// <summary>
    /// Five failures are free and the sixth starts a wait of one second. The failure after that
    /// wait doubles it to two, so one second later one second is still left. A correct login after
    /// the wait succeeds.
    /// </summary>
    [SkippableFact]
    public async Task Wrong_passwords_past_five_earn_a_back_off_that_doubles_and_the_owner_gets_in_after_it()
    {
        var p = await Server.NewPlayerAsync();
        const string Owner = "198.51.100.20";
        for (var i = 0; i < 6; i++)
            (await SignInFromAsync(Owner, p.Email, "wrong password")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_LOGIN_CREDENTIALS");
        // The correct password is sent here on purpose: during a wait even the owner is turned
        // away, and the reply says for how long.
        var waiting = (await SignInFromAsync(Owner, p.Email, p.Password))
            .ShouldFail(HttpStatusCode.TooManyRequests, "RESOURCE_EXHAUSTED", "TOO_MANY_ATTEMPTS_TRY_LATER");
        Assert.Equal(TimeSpan.FromSeconds(1), waiting.RetryAfter);
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await SignInFromAsync(Owner, p.Email, "wrong password")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.FromSeconds(1), (await SignInFromAsync(Owner, p.Email, p.Password)).RetryAfter); // two seconds now
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await SignInFromAsync(Owner, p.Email, p.Password)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInFromAsync(Owner, p.Email, "wrong password")).Status); // started over
    }

    /// <summary>
    /// A different token is sent each time, so the limit can only be counting the client. Three
    /// refreshes per minute are allowed, and refused ones use up the allowance too: the first three
    /// get 401, the fourth 429.
    /// </summary>
    [SkippableFact]
    public async Task Refresh_is_limited_per_client()
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/refresh") { Content = JsonContent.Create(new { refreshToken = "not-a-token-" + i }) };
            request.Headers.Add("X-Forwarded-For", "198.51.100.99");
            using var reply = await Server.Http.SendAsync(request);
            statuses.Add(reply.StatusCode);
        }
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], statuses);
    }

    [SkippableFact]
    public async Task A_stranger_guessing_elsewhere_does_not_keep_the_owner_out()
    {
        var p = await Server.NewPlayerAsync();
        // The replies are not checked, since some of these guesses may already meet the back-off.
        // Ten stays below the 12 free failures per client, so the refusal that follows comes from
        // the count for this account, not from the one for the client.
        for (var i = 0; i < 10; i++)
            await SignInFromAsync("203.0.113.66", p.Email, "guess " + i);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInFromAsync("203.0.113.66", p.Email, "guess")).Status);
        // The same account at the same moment, but from another address: failures against an
        // account are held against the client that made them.
        Assert.Equal(HttpStatusCode.OK, (await SignInFromAsync("198.51.100.21", p.Email, p.Password)).Status);
    }

    [SkippableFact]
    public async Task One_client_guessing_across_accounts_is_slowed_down_too()
    {
        const string Guesser = "203.0.113.77";
        // Every guess goes to a fresh address, so no account collects more than one failure and
        // only the count per client can bring about the refusal.
        for (var i = 0; i < 13; i++)
            (await SignInFromAsync(Guesser, Server.NewEmail(), "guess")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
        (await SignInFromAsync(Guesser, Server.NewEmail(), "guess")).ShouldFail(HttpStatusCode.TooManyRequests, "RESOURCE_EXHAUSTED");
        // Another client in the same /64 of IPv6 is the same client; the next /64 is another one.
        const string Household = "2001:db8:1:2::10";
        for (var i = 0; i < 13; i++)
            await SignInFromAsync(Household, Server.NewEmail(), "guess");
        // The first four groups form the /64. This address shares 2001:db8:1:2 with the one above
        // and inherits its failures; 2001:db8:1:3 differs in the fourth group and starts with
        // none.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInFromAsync("2001:db8:1:2:ffff::1", Server.NewEmail(), "guess")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInFromAsync("2001:db8:1:3::10", Server.NewEmail(), "guess")).Status);
    }
}

/// <summary>A server behind a known proxy (the loopback address) with a per-client limit of two.</summary>
public sealed class ProxiedServer : SqliteServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Server:KnownProxies"] = "127.0.0.1",
        ["Auth:SignInAttemptsPerClientPerMinute"] = "2",
    };
}

public sealed class ProxiedSignInTests(ProxiedServer server) : ServerTests<ProxiedServer>(server)
{
    /// <summary>
    /// A new address for each attempt keeps the back-off for repeated failures on one account out
    /// of the picture, leaving the limit per client as the only one in play.
    /// </summary>
    private async Task<HttpStatusCode> SignInFromAsync(string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/signIn")
        {
            Content = new StringContent($"{{\"email\":\"{Server.NewEmail()}\",\"password\":\"whatever1\"}}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Forwarded-For", client);
        return (await Server.Http.SendAsync(request)).StatusCode;
    }

    [SkippableFact]
    public async Task Behind_a_known_proxy_the_limit_applies_per_forwarded_client()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, await SignInFromAsync("203.0.113.5"));
        Assert.Equal(HttpStatusCode.Unauthorized, await SignInFromAsync("203.0.113.5"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInFromAsync("203.0.113.5"));
        Assert.Equal(HttpStatusCode.Unauthorized, await SignInFromAsync("203.0.113.6"));
    }
}
