using System.Net;
using System.Text.Json;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>One HTTP reply of the protocol, with its raw text kept for leak checks.</summary>
public sealed record CallReply(HttpStatusCode Status, string Body)
{
    /// <summary>The Retry-After of a refusal, where the test kept it.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public JsonElement Root { get; } = Body.Length > 0 && (Body[0] == '{' || Body[0] == '[') ? JsonDocument.Parse(Body).RootElement : default;

    public JsonElement Result => Status == HttpStatusCode.OK
        ? Root.GetProperty("result")
        : throw new Xunit.Sdk.XunitException($"expected a result, got {(int)Status}: {Body}");

    public string? ErrorStatus => Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("error", out var e) ? e.GetProperty("status").GetString() : null;

    public string? ErrorMessage => Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("error", out var e) ? e.GetProperty("message").GetString() : null;

    public CallReply ShouldFail(HttpStatusCode status, string errorStatus, string? message = null)
    {
        Assert.True(Status == status, $"expected {(int)status} {errorStatus}, got {(int)Status}: {Body}");
        Assert.Equal(errorStatus, ErrorStatus);
        if (message is not null)
            Assert.Equal(message, ErrorMessage);
        return this;
    }
}

/// <summary>A signed-up test player and the tokens of its current session.</summary>
public sealed class Player(string uid, string email, string password, string name)
{
    public string Uid { get; } = uid;
    public string Email { get; } = email;
    public string Password { get; } = password;
    public string Name { get; } = name;
    public string IdToken { get; set; } = "";
    public string RefreshToken { get; set; } = "";
}
