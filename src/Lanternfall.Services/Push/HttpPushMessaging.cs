using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Services.Backend;

namespace Lanternfall.Services.Push;

/// <summary>
/// The desktop's push client: our own server's message stream (server-sent events) instead of a phone's push
/// service. The device token is a random id kept in the data folder. Topic changes are sent whenever the player is
/// signed in; the stream resumes after a dropped connection from the last message it saw, so nothing is lost or
/// shown twice. Delivery off leaves every topic and closes the stream.
/// </summary>
public sealed class HttpPushMessaging : IPushMessaging, IAsyncDisposable
{
    private static readonly string[] AllTopics = ["All", "/topics/all", "/topics/users"];
    private readonly BackendEndpoint _endpoint;
    private readonly IIdTokenSource _tokens;
    private readonly string _tokenFile;
    private readonly ILog _log;
    private readonly IDesktopNotifier? _notifier;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Lock _gate = new();
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private HashSet<string>? _applied; // what the server holds for us, once known
    private bool _enabled = true;
    private CancellationTokenSource _wake = new();
    private FrameQueue? _queue;
    private Action<PushMessage>? _messageReceived;
    private Task? _loop;
    private string? _lastEventId;

    public HttpPushMessaging(BackendEndpoint endpoint, IIdTokenSource tokens, string dataFolder, ILog log, IDesktopNotifier? notifier = null)
    {
        _endpoint = endpoint;
        _http = new(new BackendHandler(endpoint, new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AllowAutoRedirect = false }))
        {
            Timeout = Timeout.InfiniteTimeSpan, // a stream lives for an hour; the reads are what is bounded
        };
        _tokens = tokens;
        _tokenFile = Path.Combine(dataFolder, "push-device");
        _log = log;
        _notifier = notifier;
    }

    /// <summary>Seconds between tries after a failure, doubling up to this.</summary>
    public TimeSpan LongestBackOff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long to wait for a sign-in before looking again.</summary>
    public TimeSpan SignInWait { get; init; } = TimeSpan.FromSeconds(5);

    public void Register(FrameQueue queue, Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        if (_loop != null) return;
        _queue = queue;
        _messageReceived = messageReceived;
        var token = DeviceToken();
        queue.Post(() => tokenReceived(token));
        _loop = Task.Run(() => RunAsync(_stopping.Token));
    }

    public Task RequestPermissionAsync() => Task.CompletedTask; // a desktop asks nobody

    public Task SubscribeAsync(string topic) => Change(() => _wanted.Add(topic));

    public Task UnsubscribeAsync(string topic) => Change(() => _wanted.Remove(topic));

    public void SetDeliveryEnabled(bool enabled) => Change(() => _enabled = enabled);

    /// <summary>Ends the open stream as a network failure would; the client comes back where it was.</summary>
    public void DropConnection() => Wake();

    private Task Change(Action change)
    {
        lock (_gate) change();
        Wake();
        return Task.CompletedTask;
    }

    private void Wake()
    {
        CancellationTokenSource old;
        lock (_gate)
        {
            old = _wake;
            _wake = new CancellationTokenSource();
        }
        old.Cancel();
        old.Dispose();
    }

    private CancellationToken WakeToken()
    {
        lock (_gate) return _wake.Token;
    }

    private async Task RunAsync(CancellationToken stopping)
    {
        var backOff = TimeSpan.FromSeconds(1);
        while (!stopping.IsCancellationRequested)
        {
            var wake = WakeToken();
            using var either = CancellationTokenSource.CreateLinkedTokenSource(stopping, wake);
            try
            {
                var idToken = await _tokens.GetIdTokenAsync(null, either.Token).ConfigureAwait(false);
                if (idToken == null)
                {
                    await Task.Delay(SignInWait, either.Token).ConfigureAwait(false);
                    continue;
                }
                var address = await _endpoint.AddressAsync(either.Token).ConfigureAwait(false);
                bool enabled;
                lock (_gate) enabled = _enabled;
                await SyncTopicsAsync(address, idToken, enabled, either.Token).ConfigureAwait(false);
                if (!enabled)
                {
                    _lastEventId = null; // what was sent while off is not caught up on when on again
                    await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
                    continue;
                }
                await ReadStreamAsync(address, idToken, either.Token).ConfigureAwait(false);
                backOff = TimeSpan.FromSeconds(1); // the server ended a good stream (its token ran out): straight back
            }
            catch (OperationCanceledException) when (either.IsCancellationRequested)
            {
                // woken by a change, or stopping
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or InvalidOperationException or JsonException or TaskCanceledException)
            {
                _log.Log("Push channel interrupted: " + e.GetType().Name);
                try { await Task.Delay(backOff, either.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, LongestBackOff.Ticks));
            }
        }
    }

    /// <summary>Brings the server's topics for this player to what is wanted (none while delivery is off).</summary>
    private async Task SyncTopicsAsync(Uri address, string idToken, bool enabled, CancellationToken ct)
    {
        HashSet<string> target;
        lock (_gate) target = enabled ? [.. _wanted] : [];
        var applied = _applied ?? (enabled ? [] : [.. AllTopics]); // unknown at first: when off, leave everything once
        foreach (var topic in applied.Where(t => !target.Contains(t)).ToList())
            await PostTopicAsync(address, idToken, "unsubscribe", topic, ct).ConfigureAwait(false);
        foreach (var topic in target.Where(t => _applied == null || !_applied.Contains(t)).ToList())
            await PostTopicAsync(address, idToken, "subscribe", topic, ct).ConfigureAwait(false);
        _applied = target;
    }

    private async Task PostTopicAsync(Uri address, string idToken, string action, string topic, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address, "v1/push/" + action))
        {
            Content = new StringContent(JsonSerializer.Serialize(new TopicBody(topic), ServicesJson.Default.TopicBody), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(15));
        using var reply = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
        if (reply.StatusCode == HttpStatusCode.Unauthorized)
            await _tokens.GetIdTokenAsync(idToken, ct).ConfigureAwait(false); // a fresh one for the next try
        if (!reply.IsSuccessStatusCode)
            throw new HttpRequestException($"topic change answered {(int)reply.StatusCode}");
    }

    private async Task ReadStreamAsync(Uri address, string idToken, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(address, "v1/push/stream"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        if (_lastEventId != null) request.Headers.Add("Last-Event-ID", _lastEventId);
        using var reply = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        if (reply.StatusCode == HttpStatusCode.Unauthorized)
        {
            await _tokens.GetIdTokenAsync(idToken, ct).ConfigureAwait(false);
            throw new HttpRequestException("the stream refused the id token");
        }
        reply.EnsureSuccessStatusCode();
        using var reader = new StreamReader(await reply.Content.ReadAsStreamAsync(ct).ConfigureAwait(false));
        string? id = null, kind = null, data = null;
        while (true)
        {
            // The server speaks at least every few seconds; a minute of silence is a dead connection.
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(ct);
            quiet.CancelAfter(TimeSpan.FromMinutes(1));
            var line = await reader.ReadLineAsync(quiet.Token).ConfigureAwait(false);
            if (line == null) return;
            if (line.Length == 0)
            {
                if (id != null) _lastEventId = id;
                if (kind == "message" && data != null) Deliver(data);
                id = kind = data = null;
            }
            else if (line.StartsWith("id: ", StringComparison.Ordinal)) id = line[4..];
            else if (line.StartsWith("event: ", StringComparison.Ordinal)) kind = line[7..];
            else if (line.StartsWith("data: ", StringComparison.Ordinal)) data = line[6..];
        }
    }

    private void Deliver(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        string Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var message = new PushMessage(Text("from"), Text("title"), Text("body"), Text("data"));
        var handler = _messageReceived;
        if (handler != null) _queue?.Post(() => handler(message));
        _notifier?.Show(message);
    }

    /// <summary>This installation's token: made once, then kept.</summary>
    private string DeviceToken()
    {
        try
        {
            if (File.Exists(_tokenFile) && File.ReadAllText(_tokenFile).Trim() is { Length: >= 16 } kept) return kept;
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
            Directory.CreateDirectory(Path.GetDirectoryName(_tokenFile)!);
            File.WriteAllText(_tokenFile, token);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)); // this run's, then
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        if (_loop != null)
        {
            try { await _loop.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
            catch (TimeoutException) { }
        }
        _http.Dispose();
        _stopping.Dispose();
    }
}

/// <summary>Shows a message as a desktop notification, where the desktop has a service for it.</summary>
public interface IDesktopNotifier
{
    void Show(PushMessage message);
}

/// <summary>The body of a subscribe or unsubscribe request.</summary>
internal sealed record TopicBody([property: System.Text.Json.Serialization.JsonPropertyName("topic")] string Topic);
