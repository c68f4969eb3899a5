namespace Lanternfall.Engine;

/// <summary>
/// Plain HTTP for pictures by address and the update-count form. Never throws for a failed request: the reply
/// carries the error text instead.
/// </summary>
public interface IHttp
{
    /// <summary>Downloads an image and decodes it into pixels.</summary>
    Task<HttpReply<Picture>> GetPictureAsync(string url, CancellationToken ct = default);

    /// <summary>Posts fields as a URL-encoded form; the reply holds the response body as text.</summary>
    Task<HttpReply<string>> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default);
}

/// <summary>A finished request: its value, or the error text when it failed (network error or HTTP error status).</summary>
public readonly record struct HttpReply<T>(T? Value, string? Error)
{
    public bool Ok => Error == null;
}

public static class HttpReply
{
    public static HttpReply<T> Success<T>(T value) => new(value, null);
    public static HttpReply<T> Failure<T>(string error) => new(default, error);
}

/// <summary>A decoded picture: 8-bit RGBA rows, top row first.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba);
