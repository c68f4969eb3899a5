using System.Text.Json;

namespace Lanternfall.Server.Functions;

/// <summary>The two reply shapes of the protocol: {"result": ...} and {"error": {"status", "message"}}.</summary>
public static class ApiResponses
{
    /// <summary>Reply keys are written exactly as the handlers spell them: they are the client's contract.</summary>
    public static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public static Task WriteResultAsync(HttpContext context, object? result) =>
        context.Response.WriteAsJsonAsync(new Dictionary<string, object?>(1) { ["result"] = result }, Json);

    public static Task WriteErrorAsync(HttpContext context, CallableException error)
    {
        if (error.RetryAfterSeconds is { } seconds)
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteErrorAsync(context, error.HttpStatus, error.Status, error.Message);
    }

    public static Task WriteErrorAsync(HttpContext context, int httpStatus, string status, string message)
    {
        context.Response.StatusCode = httpStatus;
        return context.Response.WriteAsJsonAsync(new { error = new { status, message } }, Json);
    }

    /// <summary>
    /// Reads a JSON object body of bounded size; anything else is INVALID_ARGUMENT. A body somewhat over the bound is
    /// still read to its end, so the client gets the answer instead of a connection cut mid-request.
    /// </summary>
    public static async Task<JsonElement> ReadObjectBodyAsync(HttpContext context, long maxBytes = 64 * 1024)
    {
        const long HardLimit = 1024 * 1024;
        // Only JSON: a web page in the player's browser can post a form or plain text to a local server, not JSON.
        if (!context.Request.HasJsonContentType())
            throw new CallableException("INVALID_ARGUMENT", "the request body must be application/json") { HttpStatusOverride = StatusCodes.Status415UnsupportedMediaType };
        var sizeLimit = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
            sizeLimit.MaxRequestBodySize = HardLimit;
        Stream body = context.Request.Body;
        MemoryStream? buffer = null;
        if (context.Request.ContentLength is not { } length || length > maxBytes)
        {
            // Unknown or too long: read it whole (up to the hard limit) to answer properly.
            buffer = new MemoryStream();
            try
            {
                await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            }
            catch (BadHttpRequestException)
            {
                throw CallableException.InvalidArgument("the request body is too large or incomplete");
            }
            if (buffer.Length > maxBytes)
                throw CallableException.InvalidArgument("the request body is too large");
            buffer.Position = 0;
            body = buffer;
        }
        try
        {
            using var document = await JsonDocument.ParseAsync(body, new JsonDocumentOptions { MaxDepth = 16 }, context.RequestAborted);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw CallableException.InvalidArgument("the request body must be a JSON object");
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw CallableException.InvalidArgument("the request body is not valid JSON");
        }
        catch (BadHttpRequestException)
        {
            throw CallableException.InvalidArgument("the request body is incomplete");
        }
        finally
        {
            buffer?.Dispose();
        }
    }
}
