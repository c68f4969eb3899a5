using System.Collections.Concurrent;
using Lanternfall.Server.Functions;
using Microsoft.AspNetCore.Diagnostics;

namespace Lanternfall.Server.Hosting;

/// <summary>
/// The one way out for every error: a refusal thrown by a handler, a malformed request, a wrong verb or path, and
/// a fault of our own all answer {"error": {"status", "message"}}. A refusal is the caller's doing and is not logged
/// here (the request log has its status); a fault of ours is logged, its stack trace once a minute per kind, so
/// that a client repeating one bad request cannot fill the disk.
/// </summary>
internal sealed class ProtocolErrors(ILogger<ProtocolErrors> logger, TimeProvider clock) : IExceptionHandler
{
    private static readonly TimeSpan TraceInterval = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, long> _lastTrace = new(StringComparer.Ordinal);

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken ct)
    {
        switch (exception)
        {
            case CallableException refusal:
                await ApiResponses.WriteErrorAsync(context, refusal);
                return true;
            case BadHttpRequestException bad:
                await ApiResponses.WriteErrorAsync(context, bad.StatusCode, "INVALID_ARGUMENT", "the request is malformed");
                return true;
            case System.Data.Common.DbException db when IsMissingReference(db) && context.User.Identity?.IsAuthenticated == true:
                // The caller's player was deleted a moment ago, between the presence check and the write.
                await ApiResponses.WriteErrorAsync(context, CallableException.NotFound("USER_NOT_FOUND"));
                return true;
            case Storage.StoreUnavailableException:
                // Busy, not broken: the client may send the same call again after the hint.
                context.Response.Headers.RetryAfter = "1";
                await ApiResponses.WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, "UNAVAILABLE", "the server is busy, try again shortly");
                return true;
            case OperationCanceledException when context.RequestAborted.IsCancellationRequested:
                return true; // the client went away; there is no one to answer
        }
        LogFault(context, exception);
        await ApiResponses.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "INTERNAL", "internal error");
        return true;
    }

    private static bool IsMissingReference(System.Data.Common.DbException e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => s.SqliteExtendedErrorCode == 787, // SQLITE_CONSTRAINT_FOREIGNKEY
        Npgsql.PostgresException p => p.SqlState == Npgsql.PostgresErrorCodes.ForeignKeyViolation,
        _ => false,
    };

    private void LogFault(HttpContext context, Exception exception)
    {
        var kind = exception.GetType().FullName + " " + ThrowSite(exception);
        var now = clock.GetTimestamp();
        var last = _lastTrace.GetOrAdd(kind, long.MinValue);
        var traced = (last == long.MinValue || clock.GetElapsedTime(last, now) >= TraceInterval) && _lastTrace.TryUpdate(kind, now, last);
        var function = context.Items[RequestLogging.FunctionItem] as string ?? "-";
        if (traced)
            logger.LogError(exception, "{Method} {Path} {Function} failed", context.Request.Method, context.Request.Path, function);
        else
            logger.LogError("{Method} {Path} {Function} failed: {Error}", context.Request.Method, context.Request.Path, function, exception.GetType().Name);
    }

    /// <summary>
    /// Where the fault was thrown: the top line of its stack trace, without the file (the method the framework's
    /// TargetSite names, read without reflection, which a trimmed build may lack).
    /// </summary>
    private static string ThrowSite(Exception exception)
    {
        var line = exception.StackTrace.AsSpan().TrimStart();
        var end = line.IndexOfAny('\r', '\n');
        if (end >= 0) line = line[..end];
        var file = line.IndexOf(" in ", StringComparison.Ordinal);
        return (file >= 0 ? line[..file] : line).ToString();
    }

    public static Task WriteInternalAsync(HttpContext context) =>
        ApiResponses.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "INTERNAL", "internal error");

    /// <summary>Answers a status set without a body (no such path, wrong verb) in the protocol's shape.</summary>
    public static Task WriteStatusAsync(StatusCodeContext status)
    {
        var context = status.HttpContext;
        var code = context.Response.StatusCode;
        var (name, message) = code switch
        {
            StatusCodes.Status404NotFound => ("NOT_FOUND", "no such endpoint"),
            StatusCodes.Status405MethodNotAllowed => ("INVALID_ARGUMENT", "method not allowed: use " + (context.Response.Headers.Allow.ToString() is { Length: > 0 } allow ? allow : "POST")),
            StatusCodes.Status401Unauthorized => ("UNAUTHENTICATED", "a valid id token is required"),
            StatusCodes.Status403Forbidden => ("PERMISSION_DENIED", "not allowed"),
            StatusCodes.Status429TooManyRequests => ("RESOURCE_EXHAUSTED", "too many requests, try again later"),
            >= 500 => ("INTERNAL", "internal error"),
            _ => ("INVALID_ARGUMENT", "the request is malformed"),
        };
        return ApiResponses.WriteErrorAsync(context, code, name, message);
    }
}
