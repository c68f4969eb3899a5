/*
 * Serves the callable functions through one endpoint. InvokeAsync finds the handler, settles who
 * is calling, reads the body, has PlayerPresence ensure a signed-in caller, and runs the handler
 * with a new CallContext. The order matters: an unknown name or a missing sign-in is refused
 * before the body is read. Refusals are thrown as CallableException and not caught here.
 */
using System.Text.Json;
using Lanternfall.Server.Hosting;

namespace Lanternfall.Server.Functions;

/// <summary>POST /v1/functions/{name} with {"data": ...}; the caller comes from the Bearer id token.</summary>
public static class FunctionsApi
{
    public static IEndpointRouteBuilder MapFunctionsApi(this IEndpointRouteBuilder app)
    {
        // Taken once here rather than from each request's services, which would make a scope per call.
        var registry = app.ServiceProvider.GetRequiredService<FunctionRegistry>();
        var services = app.ServiceProvider.GetRequiredService<FunctionServices>();
        var players = app.ServiceProvider.GetRequiredService<PlayerPresence>();
        app.MapPost("/v1/functions/{name}", (HttpContext context, string name) => InvokeAsync(context, name, registry, services, players))
            .WithName("CallFunction");
        return app;
    }

    private static async Task InvokeAsync(HttpContext context, string name, FunctionRegistry registry, FunctionServices services, PlayerPresence players)
    {
        if (!registry.TryGet(name, out var handler, out var anonymous))
            throw CallableException.NotFound("no such function");
        // Set after the lookup so that only registered names are recorded, and before the sign-in
        // check so that calls refused there carry one too.
        context.Items[RequestLogging.FunctionItem] = name;
        var uid = context.User.Identity?.IsAuthenticated == true ? context.User.Identity.Name : null;
        if (uid is null && !anonymous)
            throw CallableException.Unauthenticated(context.Items.ContainsKey(AuthWiring.ExpiredItem) ? "TOKEN_EXPIRED" : "a valid id token is required");
        var body = await ApiResponses.ReadObjectBodyAsync(context);
        if (uid is not null)
            await players.EnsureAsync(uid, context.RequestAborted);
        // A body without "data" gives null, which FunctionArgs takes as a call without arguments.
        JsonElement? data = body.TryGetProperty("data", out var d) ? d : null;
        var result = await handler(new CallContext(uid, new FunctionArgs(data), services, context.RequestAborted));
        // A handler may return null when it has nothing to say; the client then gets an empty
        // object.
        await ApiResponses.WriteResultAsync(context, result ?? new Dictionary<string, object>());
    }
}
