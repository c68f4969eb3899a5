using System.Net;
using System.Text.Json;
using Lanternfall.Engine;

namespace Lanternfall.Services.Backend;

/// <summary>
/// POST /v1/functions/{name} with the signed-in player's id token; a refused token is renewed once. With nobody
/// signed in, a callable that needs a player is refused here as the backend would refuse it, without asking it: the
/// embedded server then does not start for a call it can only turn down.
/// </summary>
public sealed class HttpCloudFunctions(BackendTransport transport, IIdTokenSource tokens) : ICloudFunctions
{
    public async Task<BackendValue> CallAsync(string name, IReadOnlyDictionary<string, object>? data = null, CancellationToken ct = default)
    {
        var path = "v1/functions/" + Uri.EscapeDataString(name);
        var body = BackendJson.CallBody(data);
        try
        {
            var token = await tokens.GetIdTokenAsync(null, ct).ConfigureAwait(false);
            if (token == null && !Lanternfall.Protocol.Callables.Anonymous.Contains(name))
                throw new FunctionsException(Unauthenticated, "a valid id token is required");
            var (status, reply) = await transport.PostJsonAsync(path, body, token, ct).ConfigureAwait(false);
            if (status == HttpStatusCode.Unauthorized && token != null)
            {
                token = await tokens.GetIdTokenAsync(token, ct).ConfigureAwait(false);
                (status, reply) = await transport.PostJsonAsync(path, body, token, ct).ConfigureAwait(false);
            }
            return status == HttpStatusCode.OK ? Result(reply) : throw Error(status, reply);
        }
        catch (BackendUnreachableException e)
        {
            throw new FunctionsException(FunctionsException.Unavailable, e.Message, e);
        }
        catch (AuthException e) when (e.Error == AuthError.NetworkRequestFailed)
        {
            throw new FunctionsException(FunctionsException.Unavailable, e.Message, e);
        }
    }

    private const string Unauthenticated = "UNAUTHENTICATED";

    private static BackendValue Result(string reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("result", out var result))
                return BackendJson.ToValue(result);
        }
        catch (JsonException) { }
        throw new FunctionsException("INTERNAL", "the reply holds no result");
    }

    private static FunctionsException Error(HttpStatusCode status, string reply) =>
        BackendJson.ReadError(reply) is var (name, message)
            ? new FunctionsException(name, message)
            : new FunctionsException("INTERNAL", $"HTTP {(int)status}");
}
