using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>
/// The short path a call takes: statements kept per connection and a body read straight from the connection must
/// answer exactly what the long way did.
/// </summary>
public abstract class RequestPathTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private const int Callers = 24;

    [SkippableFact]
    public async Task A_change_made_elsewhere_is_seen_by_every_pooled_connection_at_once()
    {
        var server = Server;
        // Many calls at once: each pooled connection runs and keeps the settings statement.
        await Task.WhenAll(Enumerable.Range(0, Callers).Select(_ => server.CallAsync(null, "getSettings")));
        try
        {
            // The admin command writes through a connection of its own, as a second instance would.
            Assert.Equal(0, (await server.AdminAsync("set-economy", "undoAmount", "37")).Code);
            var replies = await Task.WhenAll(Enumerable.Range(0, Callers).Select(_ => server.CallAsync(null, "getSettings")));
            Assert.All(replies, r => Assert.Equal(37, r.Result.GetProperty("undoAmount").GetInt32()));
        }
        finally
        {
            Assert.Equal(0, (await server.AdminAsync("set-economy", "undoAmount", "20")).Code);
        }
    }

    [SkippableFact]
    public async Task Balances_read_right_after_concurrent_payments_are_the_ledgers()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Server.NewPlayerAsync()));
        for (var round = 1; round <= 3; round++)
        {
            await Task.WhenAll(players.Select(p => Server.CallAsync(p, "spendCoins", new { amount = 5, reason = "undo" })));
            var balances = await Task.WhenAll(players.Select(Server.CoinsAsync));
            Assert.All(balances, b => Assert.Equal(200 - 5 * round, b));
        }
    }

    [SkippableFact]
    public async Task A_body_that_arrives_in_pieces_is_read_whole()
    {
        var p = await Server.NewPlayerAsync();
        var body = "{\"data\":{\"amount\":7,\"reason\":\"undo\"}}";
        var (status, reply) = await RawPostAsync("/v1/functions/spendCoins", p.IdToken, body, Encoding.UTF8.GetByteCount(body),
            [body[..9], body[9..21], body[21..]]);
        Assert.True(status == 200, reply);
        Assert.Contains("\"totalCoins\":193", reply, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_body_shorter_than_announced_is_refused_and_changes_nothing()
    {
        var p = await Server.NewPlayerAsync();
        var body = "{\"data\":{\"amount\":7,\"reason\":\"undo\"}}";
        // The client announces more than it sends and then says it has finished: the server drops the connection
        // (or answers 400) and pays nothing out of a body it never had whole.
        var (status, reply) = await RawPostAsync("/v1/functions/spendCoins", p.IdToken, body, body.Length + 10, [body], finishSending: true);
        Assert.True(status is 0 or 400, reply);
        Assert.Equal(200, await Server.CoinsAsync(p));
    }

    [SkippableFact]
    public async Task Replies_and_refusals_go_out_whole_with_their_length()
    {
        var p = await Server.NewPlayerAsync();
        foreach (var (function, token, status) in new[] { ("getUserProfile", p.IdToken, HttpStatusCode.OK), ("getUserProfile", "", HttpStatusCode.Unauthorized), ("getSettings", "", HttpStatusCode.OK) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/functions/{function}")
            {
                Content = new StringContent("{\"data\":null}", Encoding.UTF8, "application/json"),
            };
            if (token.Length > 0)
                request.Headers.Authorization = new("Bearer", token);
            using var response = await Server.Http.SendAsync(request);
            var body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(status, response.StatusCode);
            Assert.Equal(body.Length, response.Content.Headers.ContentLength);
            Assert.NotEqual(true, response.Headers.TransferEncodingChunked);
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            using var json = System.Text.Json.JsonDocument.Parse(body); // whole, and nothing after it
        }
    }

    /// <summary>
    /// One request written by hand on its own connection, the body in the given pieces. Status 0: the server closed the
    /// connection without an answer.
    /// </summary>
    /// <param name="finishSending">
    /// Closes the sending side after the last piece. The server takes that for a client that has gone, so a whole
    /// request sent this way may be dropped unanswered if the server is slower than the client: only for bodies that
    /// never arrive whole.
    /// </param>
    private async Task<(int Status, string Reply)> RawPostAsync(string path, string token, string body, int announcedLength, string[] pieces,
        bool finishSending = false)
    {
        Assert.Equal(body, string.Concat(pieces));
        var address = Server.Http.BaseAddress!;
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, address.Port);
        var stream = client.GetStream();
        var head = $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1:{address.Port}\r\nContent-Type: application/json\r\n"
            + $"Authorization: Bearer {token}\r\nContent-Length: {announcedLength}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        foreach (var piece in pieces)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(piece));
            await stream.FlushAsync();
            await Task.Delay(20); // each piece in a packet of its own
        }
        if (finishSending)
            client.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string reply;
        using var hung = new CancellationTokenSource(TimeSpan.FromSeconds(60)); // only stops a hung test
        try { reply = await reader.ReadToEndAsync(hung.Token); }
        catch (IOException) { return (0, "connection reset"); }
        var parts = reply.Split(' ', 3);
        return parts.Length < 3 ? (0, reply) : (int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), reply);
    }
}

public sealed class RequestPathTestsOnSqlite(SqliteServer server) : RequestPathTests<SqliteServer>(server);
public sealed class RequestPathTestsOnPostgres(PostgresServer server) : RequestPathTests<PostgresServer>(server);
