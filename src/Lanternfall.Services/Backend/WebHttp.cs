/*
 * Fetches and decodes pictures and posts forms, reporting most failures as a failed HttpReply
 * rather than an exception. Both public calls first turn their address into a Uri with
 * ResolveAsync, then use their own HttpClient: a lazily built one with retries for pictures, a
 * plain one for forms. Both clients send through ToBackend, so backend addresses can be served in
 * process. A downloaded picture passes a byte limit and then Decode, which checks its dimensions
 * before unpacking it.
 */
using Lanternfall.Engine;
using Microsoft.Extensions.Http.Resilience;
using Polly;
using StbImageSharp;

namespace Lanternfall.Services.Backend;

/// <summary>
/// Pictures by address and the update-count form. Picture downloads are retried on passing failures (they are only
/// reads); the form is posted once. Both are bounded in time and size. An address without a host is taken relative
/// to the backend in use.
/// </summary>
public sealed class WebHttp : IHttp, IDisposable
{
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    /// <summary>
    /// The byte limit bounds the download, this one the memory after decoding: 1024 x 1024 pixels
    /// at four bytes each is 4 MiB.
    /// </summary>
    public const int MaxPictureSide = 1024;
    private const int MaxFormReplyBytes = 64 * 1024;

    // Made at the first download: its retry pipeline loads a few MB of code that most sessions never run.
    private readonly Lazy<HttpClient> _pictures;
    private readonly HttpClient _forms;
    private readonly BackendEndpoint? _backend;

    public WebHttp(BackendEndpoint? backend)
    {
        _backend = backend;
        // Downloads that start together wait for one factory run and share its client.
        _pictures = new Lazy<HttpClient>(PictureClient, LazyThreadSafetyMode.ExecutionAndPublication);
        // With redirects off, a 3xx reply comes back as it is and is reported as a failure, so the
        // form is not sent on to another address.
        _forms = new HttpClient(ToBackend(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AllowAutoRedirect = false }))
        {
            Timeout = TimeSpan.FromSeconds(15),
        };
    }

    private HttpClient PictureClient()
    {
        // Strategies wrap in the order they are added: 30 seconds for everything, then the
        // retries, then 10 seconds for each try. Two retries make three tries, so three slow ones
        // already use up the outer limit. The client's own 40 seconds is longer, so the pipeline's
        // limits act first.
        var pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(TimeSpan.FromSeconds(30))
            .AddRetry(new HttpRetryStrategyOptions { MaxRetryAttempts = 2, Delay = TimeSpan.FromMilliseconds(400), UseJitter = true })
            .AddTimeout(TimeSpan.FromSeconds(10))
            .Build();
        return new HttpClient(new ResilienceHandler(pipeline)
        {
            InnerHandler = ToBackend(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), MaxAutomaticRedirections = 3 }),
        })
        {
            Timeout = TimeSpan.FromSeconds(40),
        };
    }

    /// <summary>A backend address ("/..." resolves to one) reaches an embedded server in process.</summary>
    private HttpMessageHandler ToBackend(HttpMessageHandler network) => _backend == null ? network : new BackendHandler(_backend, network);

    public async Task<HttpReply<Picture>> GetPictureAsync(string url, CancellationToken ct = default)
    {
        var address = await ResolveAsync(url, ct).ConfigureAwait(false);
        if (address == null) return HttpReply.Failure<Picture>($"not a picture address: {Describe(url)}");
        try
        {
            // Returning at the headers lets the size limit apply while the body is read instead of
            // after it was buffered. The retries end there too: a failure in the body becomes a
            // failed reply.
            using var response = await _pictures.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return HttpReply.Failure<Picture>(StatusText(response));
            var bytes = await BackendTransport.ReadBytesBoundedAsync(response.Content, MaxPictureBytes, ct).ConfigureAwait(false);
            return Decode(bytes);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or TimeoutException or Polly.Timeout.TimeoutRejectedException)
        {
            // Timeouts and a cancelled request arrive here as well, so for those the caller sees a
            // failed reply, not an exception.
            return HttpReply.Failure<Picture>(e.Message);
        }
    }

    public async Task<HttpReply<string>> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default)
    {
        // A form (the one-time update count) goes up once the backend runs; an embedded one is not started for it.
        var address = await ResolveAsync(url, ct, start: false).ConfigureAwait(false);
        if (address == null) return HttpReply.Failure<string>($"not a web address: {Describe(url)}");
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await _forms.PostAsync(address, content, ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return HttpReply.Failure<string>(StatusText(response));
            return HttpReply.Success<string>(await BackendTransport.ReadBoundedAsync(response.Content, MaxFormReplyBytes, ct).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return HttpReply.Failure<string>(e.Message);
        }
    }

    /// <summary>Decodes PNG, JPEG, BMP, GIF or TGA into RGBA, refusing pictures too large to keep.</summary>
    internal static HttpReply<Picture> Decode(byte[] bytes)
    {
        try
        {
            // Reads just the header, so dimensions are checked before any pixels are allocated. A
            // small file can declare 20000 x 20000, which would unpack to 1.6 GB; a side of 1024
            // passes and 1025 is refused.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i) return HttpReply.Failure<Picture>("the picture cannot be decoded");
            if (i.Width is < 1 or > MaxPictureSide || i.Height is < 1 or > MaxPictureSide)
                return HttpReply.Failure<Picture>($"the picture is {i.Width}x{i.Height}, larger than {MaxPictureSide}x{MaxPictureSide}");
            // Four channels are requested whatever the source has, so Data holds width x height x
            // 4 bytes.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return HttpReply.Success<Picture>(new Picture(image.Width, image.Height, image.Data));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            return HttpReply.Failure<Picture>("the picture cannot be decoded: " + e.Message);
        }
    }

    /// <summary>
    /// Null means the address cannot be used, and both callers turn it into a failed reply. Start
    /// chooses between AddressAsync and StartedAsync.
    /// </summary>
    private async Task<Uri?> ResolveAsync(string url, CancellationToken ct, bool start = true)
    {
        // The scheme test matters beyond refusing other schemes: on Unix a path such as "/a.png"
        // parses as an absolute file address and must fall through to the backend branch.
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return absolute;
        if (url.StartsWith('/') && _backend != null)
        {
            try
            {
                return new Uri(await (start ? _backend.AddressAsync(ct) : _backend.StartedAsync(ct)).ConfigureAwait(false), url);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                // A backend that did not come up is treated like an unusable address.
                return null;
            }
        }
        return null;
    }

    private static string StatusText(HttpResponseMessage r) => $"HTTP/{r.Version} {(int)r.StatusCode} {r.ReasonPhrase}";

    /// <summary>
    /// Keeps a long address from flooding the error message: 81 characters or more are cut to 80
    /// plus dots.
    /// </summary>
    private static string Describe(string url) => url.Length > 80 ? url[..80] + "..." : url;

    public void Dispose()
    {
        // Touching Value on an unused Lazy would build the client and its pipeline only to dispose
        // of them.
        if (_pictures.IsValueCreated) _pictures.Value.Dispose();
        _forms.Dispose();
    }
}
