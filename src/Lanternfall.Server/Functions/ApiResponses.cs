using System.Buffers;
using System.Text.Json;

namespace Lanternfall.Server.Functions;

/// <summary>The two reply shapes of the protocol: {"result": ...} and {"error": {"status", "message"}}.</summary>
public static class ApiResponses
{
    /// <summary>
    /// Reply keys are written exactly as the reply types spell them: they are the client's contract. Every reply has
    /// a serialiser generated at build time (<see cref="ReplyJson"/>); a reply of any other type is a fault that the
    /// tests find, not a shape written by reflection.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        TypeInfoResolver = ReplyJson.Default,
    };

    private static readonly JsonEncodedText ResultKey = JsonEncodedText.Encode("result");

    /// <summary>Replies are made whole first, so each goes out with its length in one write instead of in chunks.</summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_reply;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>A rare long reply does not keep its buffer for the thread's lifetime.</summary>
    private const int KeptBufferBytes = 64 * 1024;

    /// <summary>{"result": ...}.</summary>
    public static Task WriteResultAsync(HttpContext context, object? result) => WriteAsync(context, result, wrap: true);

    /// <summary>A reply that is its own top level (the auth endpoints').</summary>
    public static Task WriteReplyAsync(HttpContext context, object reply) => WriteAsync(context, reply, wrap: false);

    private static Task WriteAsync(HttpContext context, object? value, bool wrap)
    {
        var reply = t_reply ??= new ArrayBufferWriter<byte>(1024);
        var writer = t_writer ??= new Utf8JsonWriter(reply);
        try
        {
            writer.Reset(reply);
            if (wrap)
            {
                writer.WriteStartObject();
                writer.WritePropertyName(ResultKey);
            }
            if (value is null) writer.WriteNullValue();
            else JsonSerializer.Serialize(writer, value, Json.GetTypeInfo(value.GetType()));
            if (wrap)
                writer.WriteEndObject();
            writer.Flush();
            var response = context.Response;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength = reply.WrittenCount;
            response.BodyWriter.Write(reply.WrittenSpan);
        }
        finally
        {
            if (reply.Capacity > KeptBufferBytes)
                (t_reply, t_writer) = (null, null);
            else
                reply.ResetWrittenCount();
        }
        return FlushAsync(context);
    }

    private static Task FlushAsync(HttpContext context)
    {
        var flush = context.Response.BodyWriter.FlushAsync(context.RequestAborted);
        return flush.IsCompletedSuccessfully ? Task.CompletedTask : flush.AsTask();
    }

    public static Task WriteErrorAsync(HttpContext context, CallableException error)
    {
        if (error.RetryAfterSeconds is { } seconds)
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteErrorAsync(context, error.HttpStatus, error.Status, error.Message);
    }

    public static Task WriteErrorAsync(HttpContext context, int httpStatus, string status, string message)
    {
        context.Response.StatusCode = httpStatus;
        return WriteReplyAsync(context, new ErrorReply(new ErrorBody(status, message)));
    }

    /// <summary>
    /// Reads a JSON object body of bounded size; anything else is INVALID_ARGUMENT. A body somewhat over the bound is
    /// still read to its end, so the client gets the answer instead of a connection cut mid-request.
    /// </summary>
    public static async ValueTask<JsonElement> ReadObjectBodyAsync(HttpContext context, long maxBytes = 64 * 1024)
    {
        const long HardLimit = 1024 * 1024;
        // Only JSON: a web page in the player's browser can post a form or plain text to a local server, not JSON.
        if (!context.Request.HasJsonContentType())
            throw new CallableException("INVALID_ARGUMENT", "the request body must be application/json") { HttpStatusOverride = StatusCodes.Status415UnsupportedMediaType };
        var sizeLimit = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
            sizeLimit.MaxRequestBodySize = HardLimit;
        if (context.Request.ContentLength is { } length && length <= maxBytes)
            return await ReadKnownLengthAsync(context, (int)length);
        // Unknown or too long: read it whole (up to the hard limit) to answer properly.
        using var buffer = new MemoryStream();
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
        return Parse(new ReadOnlySequence<byte>(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>The usual call: the body is read straight from the connection's buffers and parsed there.</summary>
    private static async ValueTask<JsonElement> ReadKnownLengthAsync(HttpContext context, int length)
    {
        var reader = context.Request.BodyReader;
        System.IO.Pipelines.ReadResult read;
        try
        {
            read = await reader.ReadAtLeastAsync(length, context.RequestAborted);
        }
        catch (BadHttpRequestException)
        {
            throw CallableException.InvalidArgument("the request body is incomplete");
        }
        try
        {
            return read.Buffer.Length < length
                ? throw CallableException.InvalidArgument("the request body is incomplete")
                : Parse(read.Buffer.Slice(0, length));
        }
        finally
        {
            reader.AdvanceTo(read.Buffer.End);
        }
    }

    private static JsonElement Parse(ReadOnlySequence<byte> body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw CallableException.InvalidArgument("the request body must be a JSON object");
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw CallableException.InvalidArgument("the request body is not valid JSON");
        }
    }
}
