/*
 * Answers requests from tables a test fills beforehand, recording each request first and returning
 * tasks that are already completed, so an await on them continues synchronously.
 */
namespace Lanternfall.Engine;

/// <summary>HTTP for headless tests: pictures by address, failures by address, and every form post recorded.</summary>
public sealed class FakeHttp : IHttp
{
    public readonly Dictionary<string, Picture> Pictures = new();
    public readonly Dictionary<string, string> Failures = new();
    public readonly List<string> PictureRequests = new();
    public readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> Posts = new();
    public HttpReply<string> PostReply = HttpReply.Success<string>("ok");

    public Task<HttpReply<Picture>> GetPictureAsync(string url, CancellationToken ct = default)
    {
        PictureRequests.Add(url);
        // Pictures wins when an address is in both tables; an address in neither fails with the
        // 404 line.
        if (Pictures.TryGetValue(url, out var picture)) return Task.FromResult(HttpReply.Success<Picture>(picture));
        return Task.FromResult(HttpReply.Failure<Picture>(Failures.TryGetValue(url, out var error) ? error : "HTTP/1.1 404 Not Found"));
    }

    public Task<HttpReply<string>> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default)
    {
        Posts.Add((url, fields));
        // PostReply is read at call time, so replacing it affects only later posts.
        return Task.FromResult(PostReply);
    }
}
