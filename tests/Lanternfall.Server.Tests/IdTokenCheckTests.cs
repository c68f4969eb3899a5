/*
 * Checks how the server judges id tokens and the Authorization header that carries them. Token
 * signs its own tokens with the server's key and bends one property at a time, so a refusal can be
 * traced to that property. An unflawed token made the same way serves as the control. The
 * remaining tests let a genuine token expire and vary the form of the header.
 */
using System.Net;
using System.Security.Claims;
using System.Text;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lanternfall.Server.Tests;

/// <summary>
/// Id tokens signed with the server's own key but wrong in one other way are refused like forged ones: the key
/// alone never makes a token good, and a token that passed once is judged again on each use.
/// </summary>
public abstract class IdTokenCheckTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>
    /// The fixture gives the server this same key, so these signatures verify and only the other
    /// checks can refuse the token.
    /// </summary>
    private static readonly byte[] ServerKey = Convert.FromBase64String(ServerFixture.SigningKey);

    /// <summary>
    /// The flaw text selects the one property to change. A text that matches no case, such as
    /// "none", produces a good token, so a misspelt flaw shows up as an unexpected success.
    /// </summary>
    private string Token(string uid, string flaw)
    {
        // Times come from the server's test clock, because other tests move it away from the real
        // time.
        var now = Server.Clock.GetUtcNow().UtcDateTime;
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = flaw == "other issuer" ? "someone-else" : "lanternfall",
            Audience = flaw == "other audience" ? "another-game" : "lanternfall-game",
            IssuedAt = now.AddMinutes(-1),
            NotBefore = flaw == "not yet valid" ? now.AddMinutes(10) : now.AddMinutes(-1),
            Expires = flaw == "expired" ? now.AddMinutes(-5) : now.AddHours(1),
            Subject = new ClaimsIdentity([new Claim("sub", uid)]),
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(ServerKey),
                flaw == "other algorithm" ? SecurityAlgorithms.HmacSha384 : SecurityAlgorithms.HmacSha256),
        };
        // By default the handler fills in missing times, which would give the "no expiry" token an
        // expiry after all.
        var handler = new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false };
        if (flaw == "no expiry")
            descriptor.Expires = null;
        return handler.CreateToken(descriptor);
    }

    /// <summary>
    /// Five flaws share one general message. Only expiry has its own, so a client can tell that a
    /// refresh will help.
    /// </summary>
    public static TheoryData<string, string> Flaws => new()
    {
        { "other issuer", "a valid id token is required" },
        { "other audience", "a valid id token is required" },
        { "other algorithm", "a valid id token is required" },
        { "not yet valid", "a valid id token is required" },
        { "no expiry", "a valid id token is required" },
        { "expired", "TOKEN_EXPIRED" },
    };

    [SkippableTheory]
    [MemberData(nameof(Flaws))]
    public async Task A_token_with_the_servers_key_but_one_flaw_is_refused_and_pays_nothing(string flaw, string message)
    {
        var p = await Server.NewPlayerAsync();
        // Carries the real player's id with the crafted token, so nothing but the flaw stands
        // between this call and his coins.
        var reply = await Server.CallAsync(new Player(p.Uid, "", "", "") { IdToken = Token(p.Uid, flaw) }, "spendCoins", new { amount = 5, reason = "undo" });
        reply.ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", message);
        // Read with the player's genuine token: had the spend gone through, 195 would remain.
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    /// <summary>
    /// Without this control, the refusals above could come from a mistake in how Token builds its
    /// tokens.
    /// </summary>
    [SkippableFact]
    public async Task The_same_token_made_without_a_flaw_is_accepted()
    {
        var p = await Server.NewPlayerAsync();
        var profile = (await Server.CallAsync(new Player(p.Uid, "", "", "") { IdToken = Token(p.Uid, "none") }, "getUserProfile")).Result;
        Assert.Equal(p.Uid, profile.GetProperty("id").GetString());
    }

    [SkippableFact]
    public async Task A_token_that_passed_before_is_refused_once_it_has_expired()
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(200, await Server.CoinsAsync(p)); // checked once, and remembered
        // An hour and two minutes takes the token past its expiry, so having been accepted once
        // must not carry it through.
        Server.Clock.Advance(TimeSpan.FromMinutes(62));
        (await Server.CallAsync(p, "getUserProfile")).ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "TOKEN_EXPIRED");
        // The refresh still works after the id token has expired, and the new token restores
        // access.
        await Server.RefreshAsync(p);
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    /// <summary>
    /// {0} stands for the player's id token. Letter case and extra spaces are tolerated, but
    /// another scheme, a missing scheme, no token or two tokens are refused, even though the token
    /// itself is good.
    /// </summary>
    public static TheoryData<string, bool> Headers => new()
    {
        { "Bearer {0}", true },
        { "bearer {0}", true },
        { "Bearer   {0}  ", true },
        { "Basic {0}", false },
        { "{0}", false },
        { "Bearer ", false },
        { "Bearer {0},Bearer {0}", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Headers))]
    public async Task Only_a_Bearer_header_carrying_one_token_signs_the_call_in(string header, bool signedIn)
    {
        var p = await Server.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getUserProfile")
        {
            Content = new StringContent("{\"data\":null}", Encoding.UTF8, "application/json"),
        };
        // Added without validation so that odd forms reach the server as written. The row "Bearer
        // " has no placeholder, so the token is simply left out.
        request.Headers.TryAddWithoutValidation("Authorization", string.Format(System.Globalization.CultureInfo.InvariantCulture, header, p.IdToken));
        using var response = await Server.Http.SendAsync(request);
        var reply = new CallReply(response.StatusCode, await response.Content.ReadAsStringAsync());
        // The returned id must be the player's own, which shows that the header signed in the
        // right account and not merely that the call succeeded.
        if (signedIn)
            Assert.Equal(p.Uid, reply.Result.GetProperty("id").GetString());
        else
            reply.ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
    }
}

/// <summary>
/// The same token checks run against each database, since the accounts behind the tokens are stored
/// there.
/// </summary>
public sealed class IdTokenCheckTestsOnSqlite(SqliteServer server) : IdTokenCheckTests<SqliteServer>(server);
public sealed class IdTokenCheckTestsOnPostgres(PostgresServer server) : IdTokenCheckTests<PostgresServer>(server);
