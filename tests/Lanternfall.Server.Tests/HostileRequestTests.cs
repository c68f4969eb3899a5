/*
 * Sends raw HTTP requests that ordinary client helpers would not produce and checks the refusal,
 * the player's untouched state and the server's log. The Requests table feeds one theory, and
 * SendAsync turns each row into a request with exactly the given verb, content type and bytes.
 * Further tests cover how names and addresses are normalised and how much a flood of bad sign-ins
 * writes to the log. FaultyServer and FaultTests cover the opposite case, an exception inside a
 * callable, which must be answered as 500 and logged with a single stack trace.
 */
using System.Net;
using System.Text;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;

namespace Lanternfall.Server.Tests;

/// <summary>Requests a hostile client sends: each gets a 4xx in the protocol's error shape, changes nothing and logs no stack trace.</summary>
public abstract class HostileRequestTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private const string Json = "application/json";

    // method, path, content type (null: none), body (JSON escapes as a client sends them), with the player's token,
    // the HTTP status and the protocol status expected
    public static TheoryData<string, string, string?, string, bool, int, string> Requests => new()
    {
        // a lone surrogate, in every kind of text
        { "POST", "/v1/auth/signUp", Json, """{"email":"\ud800@example.test","password":"long password"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signUp", Json, """{"email":"lone@example.test","password":"long password","displayName":"A\udc00"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signIn", Json, """{"email":"lone@example.test","password":"\ud800\ud800\ud800\ud800"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/refresh", Json, """{"refreshToken":"\ud83d"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signOut", Json, """{"refreshToken":"x\udfff"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/updateProfile", Json, """{"displayName":"\ud800"}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/updateProfile", Json, """{"photoUrl":"https://example.com/\ud800.png"}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signInWithIdp", Json, """{"providerId":"\ud800","idToken":"x"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/setFacebookAccessToken", Json, """{"data":{"facebookAccessToken":"\ud800"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/joinTournament", Json, """{"data":{"tournamentId":"\udc00"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/checkFriends", Json, """{"data":{"users":["a\ud800@example.test"]}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/spendCoins", Json, """{"data":{"amount":1,"reason":"\ud800"}}""", true, 400, "INVALID_ARGUMENT" },
        // NUL and other control characters
        { "POST", "/v1/auth/signUp", Json, """{"email":"nul\u0000@example.test","password":"long password"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signUp", Json, """{"email":"ctl@example.test","password":"long password","displayName":"Bell\u0007"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/spendCoins", Json, """{"data":{"amount":1,"reason":"undo\u0000"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/addCoins", Json, """{"data":{"amount":1,"reason":"\u001b[2J"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/addFriend", Json, """{"data":{"userId":"abc\u0000"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/saveFCMToken", Json, """{"data":{"fcmToken":"token\u0000tail"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/saveFCMToken", Json, """{"data":{"fcmToken":"token\u0085"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/setFacebookAccessToken", Json, """{"data":{"facebookAccessToken":"EAAB\u0000"}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/createHostedGame", Json, """{"data":{"players":["\u0000","",""]}}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/updateHostedGameScore", Json, """{"data":{"highscore":"950","hostedGameId":"g\u0000"}}""", true, 400, "INVALID_ARGUMENT" },
        // format characters in names and addresses
        { "POST", "/v1/auth/signUp", Json, """{"email":"rlo@example.test","password":"long password","displayName":"admin\u202Egnp.exe"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signUp", Json, """{"email":"zw@example.test","password":"long password","displayName":"Bo\u200Bb"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signUp", Json, """{"email":"\uFEFFbom@example.test","password":"long password"}""", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/updateProfile", Json, """{"displayName":"\u2066Isolate"}""", true, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/checkFriends", Json, """{"data":{"users":["fr\u200Dend@example.test"]}}""", true, 400, "INVALID_ARGUMENT" },
        // bytes that are not UTF-8, and bodies that are not JSON objects
        { "POST", "/v1/auth/signIn", Json, "{\"email\":\"\xff\xfe\"}", false, 400, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/getUserProfile", Json, "[1,2", true, 400, "INVALID_ARGUMENT" },
        // content types a web page can send without asking
        { "POST", "/v1/functions/getUserProfile", "text/plain", """{"data":null}""", true, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/addCoins", "application/x-www-form-urlencoded", "data=1", true, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/getSettings", "multipart/form-data; boundary=x", "--x--", false, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/functions/getSettings", null, """{"data":null}""", false, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signIn", "text/plain", """{"email":"a@example.test","password":"long password"}""", false, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signUp", "application/x-www-form-urlencoded", "email=a%40example.test&password=longpassword", false, 415, "INVALID_ARGUMENT" },
        { "POST", "/v1/auth/signOut", "text/plain", """{"refreshToken":"x"}""", false, 415, "INVALID_ARGUMENT" },
        // wrong verbs and paths
        { "GET", "/v1/functions/getSettings", null, "", false, 405, "INVALID_ARGUMENT" },
        { "PUT", "/v1/functions/addCoins", Json, """{"data":{"amount":5}}""", true, 405, "INVALID_ARGUMENT" },
        { "GET", "/v1/auth/signIn", null, "", false, 405, "INVALID_ARGUMENT" },
        { "DELETE", "/v1/auth/signOut", null, "", false, 405, "INVALID_ARGUMENT" },
        { "POST", "/healthz", Json, "{}", false, 405, "INVALID_ARGUMENT" },
        { "POST", "/v1/nothing/here", Json, "{}", false, 404, "NOT_FOUND" },
        { "GET", "/", null, "", false, 404, "NOT_FOUND" },
        // no token, a forged one
        { "POST", "/v1/functions/getUserProfile", Json, """{"data":null}""", false, 401, "UNAUTHENTICATED" },
        { "POST", "/v1/auth/updateProfile", Json, """{"displayName":"Mallory"}""", false, 401, "UNAUTHENTICATED" },
    };

    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task A_hostile_request_gets_its_4xx_in_the_protocol_shape_changes_nothing_and_logs_no_stack_trace(
        string method, string path, string? contentType, string body, bool withToken, int status, string errorStatus)
    {
        // A new player for each row gives a known starting point, 200 coins and the name Steady,
        // to compare with afterwards.
        var p = await Server.NewPlayerAsync("Steady");
        // Rows without a token still create the player, but the request is sent without his token.
        var (reply, _) = await SendAsync(method, path, contentType, body, withToken ? p.IdToken : null);
        reply.ShouldFail((HttpStatusCode)status, errorStatus);
        // The message must carry some text, but its wording is left open so that rows need not
        // repeat it.
        Assert.False(string.IsNullOrWhiteSpace(reply.ErrorMessage));
        // Reading the profile also shows that the player's token still works after the refused
        // request.
        var profile = (await Server.CallAsync(p, "getUserProfile")).Result;
        // A spendCoins row that slipped through would leave 199 here, and the PUT to addCoins
        // would leave 205.
        Assert.Equal(200, profile.GetProperty("totalCoins").GetInt64());
        // Catches updateProfile rows, which try to set another display name.
        Assert.Equal("Steady", profile.GetProperty("name").GetString());
        // Read straight from the store: the saveFCMToken rows would leave an entry here if a token
        // with a control character were kept.
        Assert.Empty(await Server.Store.PushTokensAsync(p.Uid, default));
        // .NET starts each frame of a printed stack trace with this indented "at", so finding it
        // means an exception was logged in full. The check covers the lines captured so far, not
        // only those of this request.
        Assert.DoesNotContain(Server.Logs.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sign-up without a display name takes the name from the part of the address before the @,
    /// which is why the first case needs only an email.
    /// </summary>
    [SkippableFact]
    public async Task Names_and_addresses_are_stored_in_NFKC_and_a_shortened_name_keeps_whole_characters()
    {
        // The emoji takes two UTF-16 units, at positions 63 and 64 counted from zero. A cut after
        // 64 units would keep only its first half, a lone surrogate, so the expected name stops at
        // the 63 letters before it.
        var local = new string('a', 63) + "\U0001F600" + "tail";
        var reply = await Server.AuthAsync("signUp", new { email = $"{local}@example.test", password = "long password" });
        var name = reply.Root.GetProperty("displayName").GetString()!;
        Assert.Equal(new string('a', 63), name);

        // Full-width letters and the single-character "fi" ligature become plain letters under
        // NFKC, so the stored name is the ordinary "Bob fish".
        var wide = await Server.AuthAsync("signUp", new { email = "ｗｉｄｅ@example.test", password = "long password", displayName = "Ｂｏｂ ﬁsh" });
        Assert.Equal("Bob fish", wide.Root.GetProperty("displayName").GetString());
        // The same address typed in compatibility characters is the same account.
        (await Server.AuthAsync("signUp", new { email = "wide@example.test", password = "long password" })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "EMAIL_EXISTS");
        // Signing in with capitals reaches the same account, so letter case in an address does not
        // matter either.
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("signIn", new { email = "WIDE@example.test", password = "long password" })).Status);
    }

    /// <summary>
    /// Each request is small and refused while its input is checked, so the test watches what the
    /// refusals add to the log.
    /// </summary>
    [SkippableFact]
    public async Task A_flood_of_lone_surrogates_at_sign_in_is_refused_cheaply_and_leaves_the_log_small()
    {
        // The log may already hold lines from start-up or other tests, so only the growth after
        // this point is measured.
        var before = Server.Logs.Lines.Sum(l => l.Length);
        for (var i = 0; i < 200; i++)
        {
            var (reply, _) = await SendAsync("POST", "/v1/auth/signIn", Json, """{"email":"\ud800","password":"x"}""", null);
            reply.ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        }
        // The limit is 200 x 400 = 80,000 characters in total, an average of 400 for each request.
        // A stack trace logged for each refusal would soon exceed it.
        Assert.InRange(Server.Logs.Lines.Sum(l => l.Length) - before, 0, 200 * 400); // at most a request line each
    }

    /// <summary>
    /// Builds the request by hand so that the verb, content type and body arrive as the row gives
    /// them. It returns the reply as a CallReply, for ShouldFail, together with the response
    /// itself.
    /// </summary>
    private async Task<(CallReply Reply, HttpResponseMessage Response)> SendAsync(string method, string path, string? contentType, string body, string? token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A GET goes out without content. Other verbs get a body even when it is empty, as in the
        // DELETE row.
        if (method != "GET")
        {
            // C# strings cannot hold invalid UTF-8, so a body containing \xff is turned into bytes
            // one character at a time: \xff\xfe becomes the two bytes FF FE. UTF-8 encoding would
            // turn them into valid two-byte sequences and defeat the row. Other bodies are encoded
            // normally, so a new row meant as raw bytes must contain \xff and no character above
            // it.
            var bytes = body.Contains('\xff') ? [.. body.Select(c => (byte)c)] : Encoding.UTF8.GetBytes(body);
            request.Content = new ByteArrayContent(bytes);
            // ByteArrayContent sets no content type of its own, so null really sends the request
            // without that header. Adding it without validation keeps the client from rejecting or
            // rewriting the value.
            if (contentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        // A null token leaves the Authorization header out altogether, which is what the 401 rows
        // need.
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        var response = await Server.Http.SendAsync(request);
        return (new CallReply(response.StatusCode, await response.Content.ReadAsStringAsync()), response);
    }
}

/// <summary>
/// Both databases run the whole table, since each has its own handling of text such as NUL
/// characters.
/// </summary>
public sealed class HostileRequestTestsOnSqlite(SqliteServer server) : HostileRequestTests<SqliteServer>(server);
public sealed class HostileRequestTestsOnPostgres(PostgresServer server) : HostileRequestTests<PostgresServer>(server);

/// <summary>A server with one callable that fails on purpose, as a fault of ours would.</summary>
public sealed class FaultyServer : SqliteServer
{
    /// <summary>
    /// Adds to the default registry instead of starting an empty one, so the ordinary callables
    /// remain beside the failing one. The exception is thrown on each call, not when the server
    /// starts.
    /// </summary>
    protected override void ExtraServices(IServiceCollection services) =>
        services.AddSingleton(FunctionRegistry.CreateDefault().Add("failOnPurpose", _ => throw new InvalidOperationException("on purpose")));
}

/// <summary>
/// Uses a fixture of its own, because the exact log counts below need a log in which nothing else
/// fails.
/// </summary>
public sealed class FaultTests(FaultyServer server) : ServerTests<FaultyServer>(server)
{
    /// <summary>
    /// The same fault is repeated to show both sides of the logging rule: each call gets its
    /// request line, but the stack trace is written only once.
    /// </summary>
    [SkippableFact]
    public async Task A_fault_of_ours_is_INTERNAL_in_the_protocol_shape_logged_as_500_with_one_stack_trace()
    {
        var p = await Server.NewPlayerAsync();
        // The client sees the fixed text "internal error"; the exception's own message, "on
        // purpose", must not reach it.
        for (var i = 0; i < 5; i++)
            (await Server.CallAsync(p, "failOnPurpose")).ShouldFail(HttpStatusCode.InternalServerError, "INTERNAL", "internal error");
        // A request line can be written after the client already has its reply, so the test waits
        // for the fifth before counting. Counting at once could find too few.
        await Server.Logs.WaitForAsync(lines => lines.Count(l => l.Contains("failOnPurpose -> 500", StringComparison.Ordinal)) >= 5, "five failed calls");
        // The wait accepts five or more; this makes it exactly five, one for each call.
        Assert.Equal(5, Server.Logs.Lines.Count(l => l.Contains("failOnPurpose -> 500", StringComparison.Ordinal)));
        // Five throws, one entry with a stack trace: repeats of the same fault must not fill the
        // log.
        Assert.Equal(1, Server.Logs.Lines.Count(l => l.Contains("   at ", StringComparison.Ordinal)));
        // A failed call must not also be logged as a success, which could happen if the line were
        // written before the final status was known.
        Assert.DoesNotContain(Server.Logs.Lines, l => l.Contains("-> 200", StringComparison.Ordinal) && l.Contains("failOnPurpose", StringComparison.Ordinal));
    }
}
