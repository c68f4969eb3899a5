namespace Lanternfall.Services.Backend;

/// <summary>
/// Sends a request to the backend: through the in-process server's handler when the backend runs in this process
/// (the embedded one), else over the network. Only requests to the backend's own address go in process.
/// </summary>
public sealed class BackendHandler(BackendEndpoint endpoint, HttpMessageHandler network) : DelegatingHandler(network)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        request.RequestUri is { } uri && endpoint.InProcessFor(uri) is { } local
            ? local.SendAsync(request, cancellationToken)
            : base.SendAsync(request, cancellationToken);
}
