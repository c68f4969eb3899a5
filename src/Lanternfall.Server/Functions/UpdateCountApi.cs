using System.Net;
using System.Threading.RateLimiting;
using Lanternfall.Server.Auth;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The one-time "game updated" report some installs send; it carries no player data. It is one counter, and a client
/// address (an IPv6 /64) counts a few times an hour at most, so a script cannot make the number mean nothing.
/// </summary>
public static class UpdateCountApi
{
    private const string Policy = "update-reports";

    public static IServiceCollection AddUpdateCountLimit(this IServiceCollection services, int perClientPerHour) =>
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (context, ct) => new ValueTask(context.HttpContext.Response.WriteAsync("too many reports", ct));
            options.AddPolicy(Policy, context => RateLimitPartition.GetFixedWindowLimiter(ClientKey(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, perClientPerHour), Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
        });

    public static IEndpointRouteBuilder MapUpdateCountApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/GamesTest/UpdateEntry.php", CountAsync).DisableAntiforgery().RequireRateLimiting(Policy).WithName("UpdateEntry");
        return app;
    }

    /// <summary>One address, or the /64 an IPv6 client picks its addresses from: grouped as the sign-in throttle groups them.</summary>
    internal static string ClientKey(IPAddress? address) => SignInThrottle.ClientKey(address);

    private static async Task<IResult> CountAsync(HttpContext context, Storage.IGameStore store, TimeProvider clock)
    {
        if (!context.Request.HasFormContentType)
            return Results.Text("expected a form", statusCode: StatusCodes.Status400BadRequest);
        IFormCollection form;
        try { form = await context.Request.ReadFormAsync(context.RequestAborted); }
        catch (InvalidDataException) { return Results.Text("malformed form", statusCode: StatusCodes.Status400BadRequest); }
        if (form["SurveyData"] != "GameUpdated")
            return Results.Text("unknown report", statusCode: StatusCodes.Status400BadRequest);
        await store.CountUpdateReportAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        return Results.Text("ok");
    }
}
