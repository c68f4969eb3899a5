using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;
using Microsoft.AspNetCore.Http.Features;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The game's message channel. POST /v1/push/subscribe and /v1/push/unsubscribe {"topic"}; GET /v1/push/stream,
/// a server-sent event stream of the messages addressed to the caller. Each event carries the message's id; a client
/// that reconnects with Last-Event-ID gets exactly the messages after it, so a dropped connection loses and repeats
/// nothing. The stream ends when the caller's id token does; the client comes back with a fresh one.
/// </summary>
public static class PushApi
{
    public static readonly IReadOnlySet<string> Topics = new HashSet<string>(StringComparer.Ordinal) { "All", "/topics/all", "/topics/users" };
    private const int MaxStreamsPerPlayer = 4;
    private static readonly ConcurrentDictionary<string, int> Streams = new(StringComparer.Ordinal);

    public static IEndpointRouteBuilder MapPushApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/push/subscribe", (HttpContext c, IPushStore store, PlayerPresence players, TimeProvider clock) =>
            SubscribeAsync(c, store, players, clock, true)).WithName("PushSubscribe");
        app.MapPost("/v1/push/unsubscribe", (HttpContext c, IPushStore store, PlayerPresence players, TimeProvider clock) =>
            SubscribeAsync(c, store, players, clock, false)).WithName("PushUnsubscribe");
        app.MapGet("/v1/push/stream", StreamAsync).WithName("PushStream");
        return app;
    }

    private static string Caller(HttpContext context) =>
        context.User.Identity?.IsAuthenticated == true && context.User.Identity.Name is { } uid
            ? uid
            : throw CallableException.Unauthenticated(context.Items.ContainsKey(AuthWiring.ExpiredItem) ? "TOKEN_EXPIRED" : "a valid id token is required");

    private static async Task SubscribeAsync(HttpContext context, IPushStore store, PlayerPresence players, TimeProvider clock, bool subscribe)
    {
        var uid = Caller(context);
        var topic = new FunctionArgs(await ApiResponses.ReadObjectBodyAsync(context, 4096)).Text("topic", 64, allowEmpty: false);
        if (!Topics.Contains(topic))
            throw CallableException.InvalidArgument("unknown topic");
        await players.EnsureAsync(uid, context.RequestAborted);
        await store.SetPushSubscriptionAsync(uid, topic, subscribe, clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        await ApiResponses.WriteResultAsync(context, new TopicReply(topic, subscribe));
    }

    private static async Task StreamAsync(HttpContext context, IPushStore store, PlayerPresence players, PushSignal signal, TimeProvider clock,
        IConfiguration configuration, IHostApplicationLifetime lifetime)
    {
        var uid = Caller(context);
        await players.EnsureAsync(uid, context.RequestAborted);
        long? resumeAfter = null;
        var lastEventId = context.Request.Headers["Last-Event-ID"].ToString();
        if (lastEventId.Length > 0)
        {
            if (!long.TryParse(lastEventId, NumberStyles.None, CultureInfo.InvariantCulture, out var after))
                throw CallableException.InvalidArgument("Last-Event-ID must be a message id");
            resumeAfter = after;
        }
        if (Streams.AddOrUpdate(uid, 1, (_, n) => n + 1) > MaxStreamsPerPlayer)
        {
            Release(uid);
            throw CallableException.ResourceExhausted("TOO_MANY_STREAMS");
        }
        try
        {
            var poll = TimeSpan.FromSeconds(Math.Clamp(configuration.GetValue("Push:PollSeconds", 5.0), 0.05, 60));
            var expires = context.User.FindFirst("exp")?.Value is { } exp && long.TryParse(exp, out var seconds)
                ? DateTimeOffset.FromUnixTimeSeconds(seconds) : clock.GetUtcNow().AddHours(1);
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            // A stopping server ends its streams at once; their clients come back (to another instance) where they were.
            using var ends = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
            var ct = ends.Token;
            var last = resumeAfter ?? await store.LastPushMessageIdAsync(ct);
            // A fresh stream starts from now; its first event says where, so a reconnect can say where it was.
            if (resumeAfter is null)
                await WriteAsync(context, $"id: {last}\nevent: ready\ndata: {{}}\n\n", ct);
            while (!ct.IsCancellationRequested && clock.GetUtcNow() < expires)
            {
                var wake = signal.Next;
                var messages = await store.PushMessagesForAsync(uid, last, 100, ct);
                foreach (var m in messages)
                {
                    var json = JsonSerializer.Serialize(new PushEventReply(m.Id, "Lanternfall", m.Title, m.Body, m.Data), ReplyJson.Default.PushEventReply);
                    await WriteAsync(context, $"id: {m.Id}\nevent: message\ndata: {json}\n\n", ct);
                    last = m.Id;
                }
                if (messages.Count == 100)
                    continue;
                await Task.WhenAny(wake, Task.Delay(poll, ct));
                if (!wake.IsCompleted)
                    await WriteAsync(context, ": still here\n\n", ct); // finds a dead connection, keeps proxies from closing a live one
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested || lifetime.ApplicationStopping.IsCancellationRequested)
        {
            // the client went away, or the server is stopping
        }
        finally
        {
            Release(uid);
        }
    }

    private static void Release(string uid)
    {
        if (Streams.AddOrUpdate(uid, 0, (_, n) => n - 1) <= 0)
            Streams.TryRemove(new KeyValuePair<string, int>(uid, 0));
    }

    private static async Task WriteAsync(HttpContext context, string text, CancellationToken ct)
    {
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), ct);
        await context.Response.Body.FlushAsync(ct);
    }
}
