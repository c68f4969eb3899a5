using System.Diagnostics;

namespace Lanternfall.Server.Hosting;

/// <summary>"Logging:Requests": which requests the request log writes.</summary>
public sealed class RequestLogOptions
{
    /// <summary>A call slower than this is always written, as a warning.</summary>
    public double SlowMs { get; set; } = 500;

    /// <summary>One ordinary call in this many is written at Information (0: none); the others at Debug.</summary>
    public int SampleEvery { get; set; } = 1000;
}

/// <summary>
/// One structured line per request: route, function, status sent, time, player id. Never headers, bodies or query
/// strings, which is where tokens, passwords and addresses travel. Failures of ours and slow calls are always
/// written; ordinary calls are sampled, since a line for each of thousands a second costs more than it tells.
/// </summary>
internal static partial class RequestLogging
{
    public const string FunctionItem = "lanternfall.function";
    public const string Category = "Lanternfall.Requests";

    public static IApplicationBuilder UseLanternfallRequestLog(this IApplicationBuilder app, RequestLogOptions options)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        var slow = Stopwatch.Frequency * options.SlowMs / 1000.0;
        var counter = 0L;
        return app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            var failed = false;
            try { await next(context); }
            catch
            {
                failed = true; // the server answers 500 to what escaped, whatever the status said so far
                throw;
            }
            finally
            {
                var elapsed = Stopwatch.GetTimestamp() - started;
                var status = failed ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
                if (status >= 500 || elapsed >= slow)
                    Write(logger, LogLevel.Warning, context, status, elapsed);
                else if (options.SampleEvery > 0 && Interlocked.Increment(ref counter) % options.SampleEvery == 0)
                    Write(logger, LogLevel.Information, context, status, elapsed);
                else if (logger.IsEnabled(LogLevel.Debug))
                    Write(logger, LogLevel.Debug, context, status, elapsed);
            }
        });
    }

    private static void Write(ILogger logger, LogLevel level, HttpContext context, int status, long elapsed)
    {
        if (!logger.IsEnabled(level))
            return;
        var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
        var function = context.Items[FunctionItem] as string ?? "-";
        var milliseconds = Stopwatch.GetElapsedTime(0, elapsed).TotalMilliseconds;
        Request(logger, level, context.Request.Method, route, function, status, milliseconds, context.User.Identity?.Name ?? "-");
    }

    [LoggerMessage(EventId = 1, Message = "{Method} {Route} {Function} -> {Status} in {ElapsedMs:0.0} ms for {UserId}")]
    private static partial void Request(ILogger logger, LogLevel level, string method, string route, string function, int status, double elapsedMs, string userId);
}
