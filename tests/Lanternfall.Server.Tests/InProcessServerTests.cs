using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Lanternfall.Server.Hosting;

namespace Lanternfall.Server.Tests;

/// <summary>
/// The server as the game runs it, in its own process without a socket and on a host of its own making: the same
/// checks answer as over the loopback.
/// </summary>
public sealed class InProcessServerTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));
    private EmbeddedServerHandle? _server;

    /// <summary>A client of the game's kind: its requests go to the handler, not to a socket.</summary>
    private HttpClient NewClient() => new(_server!.Handler!, disposeHandler: false) { BaseAddress = _server.BaseAddress };

    public async Task InitializeAsync()
    {
        _server = await EmbeddedServer.StartAsync(_folder, CancellationToken.None, inProcess: true, log: _ => { });
        Assert.NotNull(_server.Handler);
    }

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task A_new_player_is_signed_up_and_paid_the_starting_balance_of_the_settings()
    {
        using var http = NewClient();
        Assert.Equal("ok", await http.GetStringAsync("/healthz"));
        var signUp = await http.PostAsJsonAsync("/v1/auth/signUp", new { email = "inside@example.test", password = "long password" });
        Assert.Equal(HttpStatusCode.OK, signUp.StatusCode);
        var token = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString();
        using var reply = await Call("getUserProfile", token);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(new GameOptions().StartingBalance, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("result").GetProperty("totalCoins").GetInt64());
    }

    // the token sent, the status the server answers with
    public static TheoryData<string?, string> Refused => new()
    {
        { null, "UNAUTHENTICATED" },
        { "not-a-token", "UNAUTHENTICATED" },
        { "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiJ4In0.c2lnbmF0dXJl", "UNAUTHENTICATED" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_call_that_needs_a_player_is_refused_without_a_valid_token(string? token, string status)
    {
        using var reply = await Call("getUserProfile", token);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Equal(status, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetProperty("status").GetString());
    }

    [Theory]
    [InlineData("evil.example", false)]
    [InlineData("attacker.test:80", false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("localhost", true)]
    public async Task Only_requests_addressed_to_the_loopback_are_answered(string host, bool answered)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getSettings") { Content = JsonContent.Create(new { data = (object?)null }) };
        request.Headers.Host = host;
        using var http = NewClient();
        using var reply = await http.SendAsync(request);
        Assert.Equal(answered, reply.StatusCode == HttpStatusCode.OK);
    }

    private async Task<HttpResponseMessage> Call(string name, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + name) { Content = JsonContent.Create(new { data = (object?)null }) };
        if (token != null) request.Headers.Authorization = new("Bearer", token);
        using var http = NewClient();
        return await http.SendAsync(request);
    }
}
