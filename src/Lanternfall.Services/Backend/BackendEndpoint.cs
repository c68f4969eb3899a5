namespace Lanternfall.Services.Backend;

/// <summary>
/// Where the backend is. A configured server is known at once; the embedded one only once it has started in the
/// background, so requests wait for it (bounded) instead of the game waiting at start.
/// </summary>
public sealed class BackendEndpoint
{
    private readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static BackendEndpoint At(Uri address)
    {
        var endpoint = new BackendEndpoint();
        endpoint.Resolve(address);
        return endpoint;
    }

    /// <summary>How long a request waits for a backend that is still starting.</summary>
    public TimeSpan StartWait { get; init; } = TimeSpan.FromSeconds(20);

    public void Resolve(Uri address) => _address.TrySetResult(address);

    /// <summary>
    /// A backend in this process: requests to <paramref name="address"/> go through <paramref name="handler"/>, not a socket
    /// (<see cref="BackendHandler"/>).
    /// </summary>
    public void Resolve(Uri address, HttpMessageHandler handler)
    {
        _inProcess = (address, new HttpMessageInvoker(handler, disposeHandler: false));
        Resolve(address);
    }

    private (Uri Address, HttpMessageInvoker Invoker)? _inProcess;

    /// <summary>What sends a request for <paramref name="uri"/> to a backend in this process; null when it goes over the network.</summary>
    public HttpMessageInvoker? InProcessFor(Uri uri) =>
        _inProcess is var (address, invoker) && uri.IsAbsoluteUri
        && Uri.Compare(uri, address, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0
            ? invoker : null;

    /// <summary>The backend will not come: every request fails as unreachable.</summary>
    public void Fail(string why) => _address.TrySetException(new InvalidOperationException(why));

    public bool IsKnown => _address.Task.IsCompletedSuccessfully;

    /// <summary>Called once, on the thread of the first request that asks where the backend is: a backend started on demand starts here.</summary>
    public Action? FirstAsked { get; set; }

    private int _asked;

    /// <summary>
    /// The base address once the backend runs, however long that takes, without starting one that starts on demand:
    /// for a report that is not worth starting it for. Throws when the backend will not come.
    /// </summary>
    public Task<Uri> StartedAsync(CancellationToken ct) => _address.Task.WaitAsync(ct);

    /// <summary>The base address; throws when the backend could not be started or did not start in time.</summary>
    public async Task<Uri> AddressAsync(CancellationToken ct)
    {
        if (Interlocked.Exchange(ref _asked, 1) == 0) FirstAsked?.Invoke();
        return await _address.Task.WaitAsync(StartWait, ct).ConfigureAwait(false);
    }
}
