using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.TestHost;

namespace Lanternfall.Server.Hosting;

/// <summary>
/// The server inside the desktop game: 127.0.0.1 on a free port, SQLite and its signing key in the player's data folder.
/// In process, it listens on no socket at all: the game hands it its requests through <see cref="EmbeddedServerHandle.Handler"/>,
/// the same HTTP requests and replies, without the socket server's code and buffers in the game's memory.
/// </summary>
public static class EmbeddedServer
{
    /// <summary>The address requests to an in-process server carry: the loopback, so its host filter lets them in.</summary>
    public static readonly Uri InProcessAddress = new("http://127.0.0.1/");

    /// <param name="services">The last word on the services (a test's clock, say); the game passes none.</param>
    /// <param name="verifyRounds">"Verification:Enabled": signed-in rounds are dealt by the server and replayed by it.</param>
    /// <param name="log">The host's log for the server's warnings and errors; null writes them to the console.</param>
    /// <param name="inProcess">No socket: requests come through the handle's <see cref="EmbeddedServerHandle.Handler"/>.</param>
    public static async Task<EmbeddedServerHandle> StartAsync(string dataFolder, CancellationToken ct, Action<IServiceCollection>? services = null,
        bool verifyRounds = true, bool inProcess = false, Action<string>? log = null)
    {
        var app = await LanternfallServer.CreateAsync([], new ServerSetup
        {
            Embedded = true,
            InProcess = inProcess,
            Log = log,
            Settings =
            {
                ["Urls"] = "http://127.0.0.1:0",
                ["Storage:Provider"] = "Sqlite",
                ["Storage:DataFolder"] = dataFolder,
                ["Logging:LogLevel:Lanternfall.Requests"] = "Warning",
                // A replay runs on a game state of its own, so the game beside it is not touched.
                ["Verification:Enabled"] = verifyRounds ? "true" : "false",
                // Its owner's games count as they always have, rounds dealt by it or not.
                ["Verification:HoldScoresToReplays"] = "false",
            },
            Services = services,
        });
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var server = app.Services.GetRequiredService<IServer>();
        if (server is TestServer local)
        {
            // Every request comes from this computer, as over the loopback: the limits per client see one client.
            var handler = local.CreateHandler(context => context.Connection.RemoteIpAddress = IPAddress.Loopback);
            return new EmbeddedServerHandle(app, InProcessAddress, handler);
        }
        var address = server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServerHandle(app, new Uri(address), null);
    }
}

public sealed class EmbeddedServerHandle(WebApplication app, Uri baseAddress, HttpMessageHandler? handler) : IAsyncDisposable
{
    /// <summary>For example http://127.0.0.1:41234/ — the cloud-functions and auth clients' endpoint.</summary>
    public Uri BaseAddress { get; } = baseAddress;

    /// <summary>In process: what sends a request to this server (requests to <see cref="BaseAddress"/>); null on a socket.</summary>
    public HttpMessageHandler? Handler { get; } = handler;

    public Task StopAsync(CancellationToken ct = default) => app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        Handler?.Dispose();
        await app.DisposeAsync();
    }
}
