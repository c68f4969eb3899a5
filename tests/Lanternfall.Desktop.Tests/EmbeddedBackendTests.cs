using System.Net;
using System.Net.Http.Headers;
using Lanternfall.Desktop.Backend;
using Lanternfall.Engine;
using Lanternfall.Protocol;
using Lanternfall.Services.Backend;

namespace Lanternfall.Desktop.Tests;

/// <summary>The game's own backend with no server configured: the embedded server, started late and reached in process.</summary>
public sealed class EmbeddedBackendTests : IAsyncLifetime
{
    private sealed class Lines : ILog
    {
        public readonly List<string> All = [];
        public void Log(string line) { lock (All) All.Add(line); }
        public string Text { get { lock (All) return string.Join('\n', All); } }
    }

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-embedded-" + Guid.NewGuid().ToString("N"));
    private readonly Lines _log = new();
    private BackendConnection _backend = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _backend = BackendConnection.Open(null, _folder, _log);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private async Task<string> SignUpAsync()
    {
        await _backend.Auth.CreateUserWithEmailAndPasswordAsync("menu@example.test", "a long enough password");
        return (await ((IIdTokenSource)_backend.Auth).GetIdTokenAsync(null, CancellationToken.None))!;
    }

    [Fact]
    public async Task The_server_starts_at_the_first_call_and_answers_every_callable_without_a_socket()
    {
        _backend.StartEmbedded(); // the first frame is on the screen
        await Task.Delay(200);
        Assert.False(_backend.Endpoint.IsKnown); // nothing asked yet: nothing started
        await SignUpAsync();
        Assert.True(_backend.Endpoint.IsKnown);
        Assert.Contains("Backend: embedded server on http://127.0.0.1", _log.Text);
        foreach (var name in Callables.All)
        {
            try
            {
                await _backend.CloudFunctions.CallAsync(name);
            }
            catch (FunctionsException e)
            {
                // Refusing empty arguments is an answer; a missing function or no answer at all is not.
                Assert.False(e.IsUnreachable, $"{name}: {e.Code} {e.Message}");
                Assert.False(e.Code == "NOT_FOUND" && e.Message.Contains("no such function", StringComparison.Ordinal), $"{name}: {e.Message}");
            }
        }
    }

    [Fact]
    public async Task A_call_that_needs_a_player_made_with_nobody_signed_in_is_refused_without_starting_the_server()
    {
        _backend.StartEmbedded();
        var refused = await Assert.ThrowsAsync<FunctionsException>(() => _backend.CloudFunctions.CallAsync(Callables.SaveFcmToken,
            new Dictionary<string, object> { ["fcmToken"] = "device" }));
        Assert.Equal("UNAUTHENTICATED", refused.Code);
        await Task.Delay(300);
        Assert.False(_backend.Endpoint.IsKnown);
        Assert.DoesNotContain("embedded server on", _log.Text, StringComparison.Ordinal);

        // One the backend answers anyone starts it.
        Assert.NotNull(await _backend.CloudFunctions.CallAsync(Callables.GetSettings).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(_backend.Endpoint.IsKnown);
    }

    [Fact]
    public async Task The_one_time_update_report_waits_for_the_server_to_run_for_something_else_and_then_goes_up()
    {
        _backend.StartEmbedded();
        var report = _backend.Http.PostFormAsync(Lanternfall.Game.Account.CountUpdates.DefaultLink, [new("SurveyData", "GameUpdated")]);
        await Task.Delay(300);
        Assert.False(report.IsCompleted);
        Assert.False(_backend.Endpoint.IsKnown); // not started for a report alone

        await _backend.CloudFunctions.CallAsync(Callables.GetSettings).WaitAsync(TimeSpan.FromSeconds(30));
        var reply = await report.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(reply.Ok, reply.Error);
        Assert.Equal("ok", reply.Value);
    }

    [Fact]
    public async Task A_call_made_before_the_first_frame_waits_for_it_and_is_answered()
    {
        var call = _backend.CloudFunctions.CallAsync(Callables.GetSettings);
        await Task.Delay(300);
        Assert.False(call.IsCompleted); // the server waits for the first frame
        _backend.StartEmbedded();
        var settings = await call.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(settings);
    }

    [Fact]
    public async Task The_push_stream_flows_in_process_while_it_stays_open()
    {
        _backend.StartEmbedded();
        var token = await SignUpAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(EmbeddedServerAddress(), "v1/push/stream"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var open = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // A transport that waited for the whole reply would never get here: the stream lasts an hour.
        using var reply = await _backend.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, open.Token);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/event-stream", reply.Content.Headers.ContentType?.MediaType);
    }

    private static Uri EmbeddedServerAddress() => Lanternfall.Server.Hosting.EmbeddedServer.InProcessAddress;
}
