namespace Lanternfall.Server.Functions;

/// <summary>The one-time "game updated" report some installs send; it carries no player data.</summary>
public static class UpdateCountApi
{
    public static IEndpointRouteBuilder MapUpdateCountApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/GamesTest/UpdateEntry.php", CountAsync).DisableAntiforgery().WithName("UpdateEntry");
        return app;
    }

    private static async Task<IResult> CountAsync(HttpContext context, Storage.IGameStore store, TimeProvider clock)
    {
        if (!context.Request.HasFormContentType)
            return Results.BadRequest("expected a form");
        IFormCollection form;
        try { form = await context.Request.ReadFormAsync(context.RequestAborted); }
        catch (InvalidDataException) { return Results.BadRequest("malformed form"); }
        if (form["SurveyData"] != "GameUpdated")
            return Results.BadRequest("unknown report");
        await store.CountUpdateReportAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        return Results.Text("ok");
    }
}
