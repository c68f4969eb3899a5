using Lanternfall.Engine;
using Lanternfall.Server.Hosting;
using Lanternfall.Services.Backend;

namespace Lanternfall.Desktop.Backend;

/// <summary>
/// The game's backend: a configured server, or else the embedded one started on a worker in the player's data
/// folder, so the window and the first frame never wait for it. Until it answers, calls wait (bounded) and then
/// fail as unreachable; the game plays on offline.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    /// <summary>settings.json: the address of a studio's server.</summary>
    public const string ServerSetting = "ServerUrl";

    private readonly CancellationTokenSource _stopping = new();
    private readonly HttpClient _backendHttp;
    private readonly HttpAuthClient _auth;
    private readonly WebHttp _web;
    private Task<EmbeddedServerHandle?>? _embedded;

    public BackendEndpoint Endpoint { get; }
    public ICloudFunctions CloudFunctions { get; }
    public IAuthClient Auth => _auth;
    public IHttp Http => _web;
    /// <summary>Plain requests to the backend (crash reports); in process when the backend is the embedded server.</summary>
    public HttpClient Client => _backendHttp;
    /// <summary>Where the backend is, for the log: an address, or "embedded".</summary>
    public string Description { get; }

    private BackendConnection(BackendEndpoint endpoint, string dataFolder, string description)
    {
        Endpoint = endpoint;
        Description = description;
        _backendHttp = BackendTransport.CreateClient(endpoint);
        var transport = new BackendTransport(_backendHttp, endpoint);
        _auth = new HttpAuthClient(transport, new StoredSession(Path.Combine(dataFolder, "session.json")));
        CloudFunctions = new HttpCloudFunctions(transport, _auth);
        _web = new WebHttp(endpoint);
    }

    /// <summary>A connection to the configured server, or to the embedded one when none is configured.</summary>
    public static BackendConnection Open(Uri? server, string dataFolder, ILog log)
    {
        if (server != null)
        {
            log.Log("Backend: " + server.GetLeftPart(UriPartial.Authority));
            return new BackendConnection(BackendEndpoint.At(server), dataFolder, server.GetLeftPart(UriPartial.Authority));
        }
        var connection = new BackendConnection(new BackendEndpoint(), dataFolder, "embedded");
        connection._embeddedFolder = dataFolder;
        connection._log = log;
        // The embedded server costs its memory and a little processor time from the moment it runs: it starts when
        // the game first calls the backend, not before.
        connection.Endpoint.FirstAsked = connection.Wanted;
        return connection;
    }

    /// <summary>No backend (a configured address that cannot be used): every call fails at once, the game plays offline.</summary>
    public static BackendConnection Offline(string dataFolder, string why)
    {
        var endpoint = new BackendEndpoint();
        endpoint.Fail(why);
        return new BackendConnection(endpoint, dataFolder, "none");
    }

    private string? _embeddedFolder;
    private ILog? _log;

    private bool _wanted, _mayStart;

    /// <summary>
    /// Lets the embedded server start, when this connection has one: once the first frame is on the screen, so its
    /// start-up never competes with the window's. It starts then if the game already called the backend, else at
    /// the game's first call.
    /// </summary>
    public void StartEmbedded()
    {
        lock (_stopping)
        {
            _mayStart = true;
            if (_wanted) StartOnce();
        }
    }

    private void Wanted()
    {
        lock (_stopping)
        {
            _wanted = true;
            if (_mayStart) StartOnce();
        }
    }

    private void StartOnce()
    {
        if (_embeddedFolder == null || _log == null || _embedded != null) return;
        StartEmbedded(_embeddedFolder, _log);
    }

    private void StartEmbedded(string dataFolder, ILog log)
    {
        var ct = _stopping.Token;
        _embedded = Task.Run(async () =>
        {
            try
            {
                var handle = await EmbeddedServer.StartAsync(dataFolder, ct, inProcess: true, log: log.Log).ConfigureAwait(false);
                if (handle.Handler is { } handler) Endpoint.Resolve(handle.BaseAddress, handler);
                else Endpoint.Resolve(handle.BaseAddress);
                log.Log("Backend: embedded server on " + handle.BaseAddress.GetLeftPart(UriPartial.Authority));
                // Building the server leaves a few MB of garbage that an idle game never allocates enough to collect;
                // collected and handed back now, on this worker while the splash shows, it is not in the menu's peak.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                return handle;
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                log.Log("Backend: the embedded server did not start: " + e.GetType().Name + ": " + e.Message);
                Endpoint.Fail("the embedded server did not start");
                return null;
            }
        }, CancellationToken.None);
    }

    /// <summary>The settings' server address, or null with the reason it cannot be used when one is set.</summary>
    public static Uri? ConfiguredServer(string? commandLine, ISettingsStore settings, out string? error)
    {
        error = null;
        var text = commandLine ?? settings.GetString(ServerSetting, "");
        return text.Length == 0 ? null : ServerAddress.Parse(text, out error);
    }

    /// <summary>Stops the embedded server, waiting a few seconds at most so quitting never hangs.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        if (_embedded != null)
        {
            try
            {
                var handle = await _embedded.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
                if (handle != null)
                {
                    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                    await handle.StopAsync(stop.Token).ConfigureAwait(false);
                    await handle.DisposeAsync().ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is TimeoutException or OperationCanceledException) { }
        }
        _auth.Dispose();
        _web.Dispose();
        _backendHttp.Dispose();
        _stopping.Dispose();
    }
}
