using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Lanternfall.Server.Tests.Platform;

/// <summary>One open message stream, read event by event as the game's client reads it.</summary>
public sealed class PushEvents : IAsyncDisposable
{
    private readonly HttpResponseMessage _response;
    private readonly StreamReader _reader;

    private PushEvents(HttpResponseMessage response, StreamReader reader) => (_response, _reader) = (response, reader);

    public string LastId { get; private set; } = "";

    public static async Task<PushEvents> OpenAsync(HttpClient http, Player p, string? lastEventId = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.IdToken);
        if (lastEventId is not null) request.Headers.Add("Last-Event-ID", lastEventId);
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return new PushEvents(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
    }

    /// <summary>The next event (not a keep-alive), or null when none comes within the wait.</summary>
    public async Task<(string Event, JsonElement Data)?> NextAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        string kind = "message", data = "";
        try
        {
            while (true)
            {
                var line = await _reader.ReadLineAsync(timeout.Token);
                if (line is null) return null;
                if (line.Length == 0)
                {
                    if (data.Length > 0) return (kind, JsonDocument.Parse(data).RootElement.Clone());
                    continue;
                }
                if (line.StartsWith("id: ", StringComparison.Ordinal)) LastId = line[4..];
                else if (line.StartsWith("event: ", StringComparison.Ordinal)) kind = line[7..];
                else if (line.StartsWith("data: ", StringComparison.Ordinal)) data = line[6..];
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    public async Task<JsonElement> MessageAsync()
    {
        var next = await NextAsync(TimeSpan.FromSeconds(10));
        Assert.True(next is { Event: "message" }, $"expected a message, got {next?.Event ?? "nothing"}");
        return next!.Value.Data;
    }

    public async ValueTask DisposeAsync()
    {
        _reader.Dispose();
        _response.Dispose();
        await Task.CompletedTask;
    }
}

public abstract class PushTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    /// <summary>A repeated claim may still be paid as round coins, within what one round can earn; never as a second gift.</summary>
    private const long RoundCoinsAtMost = 200;

    private async Task SubscribeAsync(Player p, string topic, string endpoint = "subscribe")
    {
        var reply = await Server.PostAsync($"/v1/push/{endpoint}", JsonSerializer.Serialize(new { topic }), p.IdToken);
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
    }

    private async Task<string> NotifyAsync(params string[] args)
    {
        var (code, output) = await Server.AdminAsync(["notify", .. args]);
        Assert.True(code == 0, output);
        return output;
    }

    private static async Task<PushEvents> ReadyStreamAsync(HttpClient http, Player p)
    {
        var stream = await PushEvents.OpenAsync(http, p);
        Assert.Equal("ready", (await stream.NextAsync(TimeSpan.FromSeconds(10)))?.Event);
        return stream;
    }

    [SkippableFact]
    public async Task A_message_reaches_a_listening_player_and_a_dropped_stream_resumes_without_loss_or_repeat()
    {
        var p = await Server.NewPlayerAsync();
        await SubscribeAsync(p, "/topics/users");
        var stream = await ReadyStreamAsync(Server.Http, p);
        await NotifyAsync("--topic", "/topics/users", "--title", "Lanternfall", "--body", "New tables tonight");
        var first = await stream.MessageAsync();
        Assert.Equal("New tables tonight", first.GetProperty("body").GetString());
        Assert.Equal("Lanternfall", first.GetProperty("from").GetString());
        var seen = stream.LastId;
        await stream.DisposeAsync(); // the connection drops

        await NotifyAsync("--topic", "/topics/users", "--title", "T", "--body", "second");
        await NotifyAsync("--player", p.Uid, "--title", "T", "--body", "third, just for you");
        await using var again = await PushEvents.OpenAsync(Server.Http, p, seen);
        Assert.Equal("second", (await again.MessageAsync()).GetProperty("body").GetString());
        Assert.Equal("third, just for you", (await again.MessageAsync()).GetProperty("body").GetString());
        Assert.Null(await again.NextAsync(TimeSpan.FromMilliseconds(600)));
    }

    [SkippableFact]
    public async Task Only_the_addressed_players_hear_a_message()
    {
        var listener = await Server.NewPlayerAsync();
        var off = await Server.NewPlayerAsync();
        await SubscribeAsync(listener, "All");
        await SubscribeAsync(off, "All");
        await SubscribeAsync(off, "All", "unsubscribe");
        await using var heard = await ReadyStreamAsync(Server.Http, listener);
        await using var quiet = await ReadyStreamAsync(Server.Http, off);
        await NotifyAsync("--topic", "All", "--title", "T", "--body", "for all");
        await NotifyAsync("--player", listener.Uid, "--title", "T", "--body", "for one");
        Assert.Equal("for all", (await heard.MessageAsync()).GetProperty("body").GetString());
        Assert.Equal("for one", (await heard.MessageAsync()).GetProperty("body").GetString());
        Assert.Null(await quiet.NextAsync(TimeSpan.FromMilliseconds(800)));
    }

    [SkippableFact]
    public async Task Free_coins_of_a_message_are_owed_once_per_player_whatever_the_client_asks()
    {
        var p = await Server.NewPlayerAsync();
        var late = await Server.NewPlayerAsync();
        await SubscribeAsync(p, "All");
        var before = await Server.CoinsAsync(p);
        var output = await NotifyAsync("--topic", "All", "--title", "Gift", "--body", "250 coins for you", "--data", "Free Coins:250");
        Assert.Contains("250 coins once per player", output);
        Assert.Equal(250, await Server.Store.PendingCreditAsync(p.Uid, CancellationToken.None));
        Assert.Equal(0, await Server.Store.PendingCreditAsync(late.Uid, CancellationToken.None)); // not listening when it was sent

        _ = (await Server.CallAsync(p, "addCoins", new { amount = 250 })).Result;
        _ = (await Server.CallAsync(p, "addCoins", new { amount = 250 })).Result; // the same launch data again
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, CancellationToken.None));
        var ledger = await Server.Store.LedgerSumAsync(p.Uid, CancellationToken.None);
        var coins = await Server.CoinsAsync(p);
        Assert.Equal(ledger, coins);
        Assert.InRange(coins, before + 250, before + 250 + RoundCoinsAtMost);
    }

    // data string, why the studio is told no
    public static TheoryData<string[]> BadNotifications => new()
    {
        new[] { "--topic", "All", "--title", "T", "--body", "B", "--data", "Free Coins:lots" },
        new[] { "--topic", "/topics/everyone", "--title", "T", "--body", "B" },
        new[] { "--title", "T", "--body", "B" },
        new[] { "--topic", "All", "--player", "x", "--title", "T", "--body", "B" },
        new[] { "--player", "nobody-here", "--title", "T", "--body", "B" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadNotifications))]
    public async Task Notify_refuses_what_it_cannot_send(string[] args)
    {
        var (code, _) = await Server.AdminAsync(["notify", .. args]);
        Assert.NotEqual(0, code);
    }

    [SkippableFact]
    public async Task The_stream_and_topics_need_a_signed_in_player_and_a_known_topic()
    {
        var anonymous = await Server.Http.GetAsync("/v1/push/stream");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        var p = await Server.NewPlayerAsync();
        (await Server.PostAsync("/v1/push/subscribe", """{"topic":"/topics/secret"}""", p.IdToken)).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
    }
}

public sealed class PushSqliteServer : SqliteServer
{
    // Admin commands run in another process and cannot wake the streams: they look this often.
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Push:PollSeconds"] = "0.2" };
}

public sealed class PushPostgresServer : PostgresServer
{
    // A minute: only LISTEN/NOTIFY can bring a message in time.
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Push:PollSeconds"] = "60" };
}

public sealed class SqlitePushTests(PushSqliteServer s) : PushTests<PushSqliteServer>(s);

public sealed class PostgresPushTests(PushPostgresServer s) : PushTests<PushPostgresServer>(s)
{
    [SkippableFact]
    public async Task Players_on_another_instance_of_the_same_database_hear_the_message_too()
    {
        var settings = new Dictionary<string, string?>
        {
            ["Auth:SigningKey"] = ServerFixture.SigningKey, ["Auth:PasswordIterations"] = "1000", ["Push:PollSeconds"] = "60",
        };
        foreach (var arg in Server.StorageArgs)
            settings[arg[2..arg.IndexOf('=')]] = arg[(arg.IndexOf('=') + 1)..];
        await using var second = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup
        {
            Settings = settings,
            Services = services => services.AddSingleton<TimeProvider>(Server.Clock), // the same clock judges the same tokens
        });
        await second.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(second.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()) };

        var here = await Server.NewPlayerAsync();
        var there = await Server.NewPlayerAsync();
        foreach (var p in new[] { here, there })
            (await Server.PostAsync("/v1/push/subscribe", """{"topic":"All"}""", p.IdToken)).Result.GetProperty("subscribed");
        await using var onFirst = await PushEvents.OpenAsync(Server.Http, here);
        await using var onSecond = await PushEvents.OpenAsync(http, there);
        await onFirst.NextAsync(TimeSpan.FromSeconds(10));
        await onSecond.NextAsync(TimeSpan.FromSeconds(10));
        await Task.Delay(300); // both listeners are up

        var (code, output) = await Server.AdminAsync("notify", "--topic", "All", "--title", "T", "--body", "everywhere");
        Assert.True(code == 0, output);
        Assert.Equal("everywhere", (await onFirst.MessageAsync()).GetProperty("body").GetString());
        Assert.Equal("everywhere", (await onSecond.MessageAsync()).GetProperty("body").GetString());
        await second.StopAsync();
    }
}
