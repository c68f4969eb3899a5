using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Lanternfall.Services.Backend;

/// <summary>
/// JSON posts to the backend with a bounded wait and a bounded reply. No retries here: sign-in, token rotation and
/// coin changes are not safe to send twice. The request never carries anything to a log.
/// </summary>
public sealed class BackendTransport(HttpClient http, BackendEndpoint endpoint)
{
    private const int MaxReplyBytes = 1024 * 1024;

    public static HttpClient CreateClient(TimeSpan? timeout = null) => new(Network())
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(15),
    };

    /// <summary>A client for this endpoint's backend, in this process or not (<see cref="BackendHandler"/>).</summary>
    public static HttpClient CreateClient(BackendEndpoint endpoint, TimeSpan? timeout = null) => new(new BackendHandler(endpoint, Network()))
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(15),
    };

    private static SocketsHttpHandler Network() => new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    public BackendEndpoint Endpoint => endpoint;

    /// <summary>The status and body of the reply; throws <see cref="BackendUnreachableException"/> when there is none.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostJsonAsync(string path, byte[] json, string? bearer, CancellationToken ct)
    {
        Uri baseAddress;
        try
        {
            baseAddress = await endpoint.AddressAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            throw new BackendUnreachableException("the backend has not started", e);
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseAddress, path))
        {
            Content = new ByteArrayContent(json) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var body = await ReadBoundedAsync(response.Content, MaxReplyBytes, ct).ConfigureAwait(false);
            return (response.StatusCode, body);
        }
        catch (HttpRequestException e)
        {
            throw new BackendUnreachableException("the backend cannot be reached", e);
        }
        catch (TaskCanceledException e) when (!ct.IsCancellationRequested)
        {
            throw new BackendUnreachableException("the backend did not answer in time", e);
        }
    }

    internal static async Task<string> ReadBoundedAsync(HttpContent content, int maxBytes, CancellationToken ct)
    {
        var bytes = await ReadBytesBoundedAsync(content, maxBytes, ct).ConfigureAwait(false);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The body, or an <see cref="HttpRequestException"/> once it passes maxBytes.</summary>
    internal static async Task<byte[]> ReadBytesBoundedAsync(HttpContent content, int maxBytes, CancellationToken ct)
    {
        if (content.Headers.ContentLength > maxBytes) throw new HttpRequestException($"the reply is larger than {maxBytes} bytes");
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new HttpRequestException($"the reply is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}

/// <summary>No reply at all: refused, timed out, or the backend never started.</summary>
public sealed class BackendUnreachableException(string message, Exception? inner) : Exception(message, inner);
