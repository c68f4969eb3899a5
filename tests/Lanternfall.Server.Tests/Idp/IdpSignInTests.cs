using System.Net;
using System.Security.Cryptography;
using Lanternfall.Server.Auth;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Tests.Idp;

/// <summary>The server with the test provider listed twice: as "apple.com" (hashed nonce) and as "desktop" (plain nonce).</summary>
public static class IdpSettings
{
    public static IDictionary<string, string?> For(TestIdentityProvider idp) => new Dictionary<string, string?>
    {
        ["Auth:Providers:apple.com:Issuer"] = idp.Issuer,
        ["Auth:Providers:apple.com:Audience"] = TestIdentityProvider.ClientId,
        ["Auth:Providers:desktop:Issuer"] = idp.Issuer,
        ["Auth:Providers:desktop:Audience"] = TestIdentityProvider.ClientId,
        ["Auth:Providers:desktop:NonceHashed"] = "false",
    };
}

public sealed class IdpSqliteServer : SqliteServer
{
    public TestIdentityProvider Idp { get; } = new();
    protected override IDictionary<string, string?> ExtraSettings => IdpSettings.For(Idp);
    protected override async Task PrepareAsync()
    {
        await Idp.StartAsync();
        Idp.Now = () => Clock.GetUtcNow().UtcDateTime;
    }
    protected override async Task CleanUpAsync() => await Idp.DisposeAsync();
}

public sealed class IdpPostgresServer : PostgresServer
{
    public TestIdentityProvider Idp { get; } = new();
    protected override IDictionary<string, string?> ExtraSettings => IdpSettings.For(Idp);
    protected override async Task PrepareAsync()
    {
        await base.PrepareAsync();
        await Idp.StartAsync();
        Idp.Now = () => Clock.GetUtcNow().UtcDateTime;
    }
    protected override async Task CleanUpAsync()
    {
        await Idp.DisposeAsync();
        await base.CleanUpAsync();
    }
}

public abstract class IdpSignInTests<TServer>(TServer server, Func<TServer, TestIdentityProvider> idp) : ServerTests<TServer>(server)
    where TServer : ServerFixture
{
    private TestIdentityProvider Idp => idp(Server);

    private static string NewNonce() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24));

    private Task<CallReply> SignInAsync(string providerId, string idToken, string rawNonce) =>
        Server.AuthAsync("signInWithIdp", new { providerId, idToken, rawNonce });

    private string AppleToken(string subject, string rawNonce) => Idp.IdToken(subject, IdentityProviders.HashNonce(rawNonce));

    [SkippableFact]
    public async Task A_provider_token_signs_a_new_player_in_and_the_same_subject_comes_back_to_the_same_player()
    {
        var subject = "apple-" + Guid.NewGuid().ToString("N");
        var nonce = NewNonce();
        var first = await SignInAsync("apple.com", AppleToken(subject, nonce), nonce);
        Assert.True(first.Status == HttpStatusCode.OK, first.Body);
        var uid = first.Root.GetProperty("localId").GetString();
        Assert.Equal("Idp Player", first.Root.GetProperty("displayName").GetString());

        var profile = await Server.CallAsync(new Player(uid!, "", "", "") { IdToken = first.Root.GetProperty("idToken").GetString()! }, "getUserProfile");
        Assert.Equal(HttpStatusCode.OK, profile.Status);

        var again = NewNonce();
        var second = await SignInAsync("apple.com", AppleToken(subject, again), again);
        Assert.Equal(uid, second.Root.GetProperty("localId").GetString());
        var other = NewNonce();
        var stranger = await SignInAsync("apple.com", AppleToken(subject + "-other", other), other);
        Assert.NotEqual(uid, stranger.Root.GetProperty("localId").GetString());
    }

    [SkippableFact]
    public async Task The_plain_nonce_provider_takes_the_nonce_itself_and_not_its_hash()
    {
        var nonce = NewNonce();
        var ok = await SignInAsync("desktop", Idp.IdToken("desk-" + Guid.NewGuid().ToString("N"), nonce), nonce);
        Assert.True(ok.Status == HttpStatusCode.OK, ok.Body);
        var hashed = NewNonce();
        (await SignInAsync("desktop", Idp.IdToken("desk-" + Guid.NewGuid().ToString("N"), IdentityProviders.HashNonce(hashed)), hashed))
            .ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_IDP_RESPONSE");
    }

    // what is wrong with the token
    public static TheoryData<string> BadTokens => new() { "forged", "hmac", "expired", "audience", "issuer", "nonce", "no nonce", "unsigned" };

    [SkippableTheory]
    [MemberData(nameof(BadTokens))]
    public async Task Tokens_the_provider_did_not_issue_for_us_now_are_refused(string fault)
    {
        var subject = "bad-" + Guid.NewGuid().ToString("N");
        var nonce = NewNonce();
        var hashed = IdentityProviders.HashNonce(nonce);
        var token = fault switch
        {
            // Same key id, another key: what a forger who read the key set can make.
            "forged" => Idp.IdToken(subject, hashed, signWith: new RsaSecurityKey(RSA.Create(2048)) { KeyId = "test-key-1" }),
            "hmac" => Idp.IdToken(subject, hashed, signWith: new SymmetricSecurityKey(RandomNumberGenerator.GetBytes(32)) { KeyId = "test-key-1" }),
            "expired" => Idp.IdToken(subject, hashed, lifetime: TimeSpan.FromMinutes(-5)),
            "audience" => Idp.IdToken(subject, hashed, audience: "someone-else"),
            "issuer" => Idp.IdToken(subject, hashed, issuer: "https://evil.example"),
            "nonce" => Idp.IdToken(subject, IdentityProviders.HashNonce(NewNonce())),
            "no nonce" => Idp.IdToken(subject, IdentityProviders.HashNonce("")),
            "unsigned" => Unsigned(Idp.IdToken(subject, hashed)),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        var rawNonce = fault == "no nonce" ? "" : nonce;
        (await SignInAsync("apple.com", token, rawNonce)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_IDP_RESPONSE");
    }

    /// <summary>The same payload with the "none" algorithm and no signature.</summary>
    private static string Unsigned(string token)
    {
        var parts = token.Split('.');
        return Base64UrlEncoder.Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + parts[1] + ".";
    }

    [SkippableFact]
    public async Task A_token_works_once_only()
    {
        var nonce = NewNonce();
        var token = AppleToken("replay-" + Guid.NewGuid().ToString("N"), nonce);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync("apple.com", token, nonce)).Status);
        (await SignInAsync("apple.com", token, nonce)).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_IDP_RESPONSE");
    }

    [SkippableFact]
    public async Task A_provider_the_studio_did_not_list_stays_refused()
    {
        var nonce = NewNonce();
        (await SignInAsync("facebook.com", AppleToken("x", nonce), nonce))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "OPERATION_NOT_ALLOWED");
    }

    [SkippableFact]
    public async Task The_log_never_holds_the_token()
    {
        var nonce = NewNonce();
        var token = Idp.IdToken("log-" + Guid.NewGuid().ToString("N"), "wrong");
        await SignInAsync("apple.com", token, nonce);
        Assert.DoesNotContain(Server.Logs.Lines, l => l.Contains(token.Split('.')[2], StringComparison.Ordinal) || l.Contains(nonce, StringComparison.Ordinal));
    }
}

public sealed class SqliteIdpSignInTests(IdpSqliteServer s) : IdpSignInTests<IdpSqliteServer>(s, f => f.Idp);
public sealed class PostgresIdpSignInTests(IdpPostgresServer s) : IdpSignInTests<IdpPostgresServer>(s, f => f.Idp);
