using System.Diagnostics;

namespace Lanternfall.Server.Hosting;

/// <summary>
/// One structured line per request: route, function, status, time, player id. Never headers, bodies or query
/// strings, which is where tokens, passwords and addresses travel.
/// </summary>
internal static class RequestLogging
{
    public const string FunctionItem = "lanternfall.function";

    public static IApplicationBuilder UseLanternfallRequestLog(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Lanternfall.Requests");
        return app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try { await next(context); }
            finally
            {
                if (logger.IsEnabled(LogLevel.Information))
                {
                    var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                    logger.LogInformation("{Method} {Route} {Function} -> {Status} in {ElapsedMs:0.0} ms for {UserId}",
                        context.Request.Method, route, context.Items[FunctionItem] as string ?? "-", context.Response.StatusCode,
                        Stopwatch.GetElapsedTime(started).TotalMilliseconds, context.User.Identity?.Name ?? "-");
                }
            }
        });
    }
}
