using System.Collections.Concurrent;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// POST /v1/crashReports {"version", "os", "crashedAt", "report"}: what the game wrote when it crashed. No sign-in
/// is needed (the game may have crashed before one), so each client address may send only a few a minute, and only
/// the newest reports are kept.
/// </summary>
public static class CrashReportApi
{
    private const int Keep = 5000;
    private const int PerClientPerMinute = 10;

    public static IEndpointRouteBuilder MapCrashReportApi(this IEndpointRouteBuilder app)
    {
        var limiter = new PerMinute(PerClientPerMinute);
        app.MapPost("/v1/crashReports", (HttpContext c, ICrashReportStore store, TimeProvider clock) => ReceiveAsync(c, store, clock, limiter))
            .WithName("CrashReport");
        return app;
    }

    private static async Task ReceiveAsync(HttpContext context, ICrashReportStore store, TimeProvider clock, PerMinute limiter)
    {
        try
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var body = await ApiResponses.ReadObjectBodyAsync(context, 96 * 1024);
            var args = new FunctionArgs(body);
            if (!body.TryGetProperty("crashedAt", out var at) || at.ValueKind != System.Text.Json.JsonValueKind.Number || !at.TryGetInt64(out var crashedAt))
                throw CallableException.InvalidArgument("'crashedAt' must be a whole number");
            // A crash in the future is a wrong clock; the time it arrived is the better guess.
            var report = new CrashReportRow(0, args.Text("version", 64, allowEmpty: false), args.Text("os", 256, allowEmpty: false),
                Math.Clamp(crashedAt, 0, now), now, args.Text("report", 64 * 1024, allowEmpty: false, TextKind.Prose));
            if (!limiter.Try(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", now))
                throw CallableException.ResourceExhausted("TOO_MANY_REPORTS");
            await store.AddCrashReportAsync(report, Keep, CancellationToken.None);
            await ApiResponses.WriteResultAsync(context, new ReceivedReply(true));
        }
        catch (CallableException e)
        {
            await ApiResponses.WriteErrorAsync(context, e);
        }
    }

    /// <summary>A count per client per minute; the whole table is forgotten each minute.</summary>
    private sealed class PerMinute(int limit)
    {
        private readonly ConcurrentDictionary<string, int> _counts = new();
        private long _minute;

        public bool Try(string client, long now)
        {
            var minute = now / 60_000;
            if (Interlocked.Exchange(ref _minute, minute) != minute)
                _counts.Clear();
            return _counts.AddOrUpdate(client, 1, (_, n) => n + 1) <= limit;
        }
    }
}
