using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Lanternfall.Server.Hosting;

/// <summary>
/// The server inside the desktop game: 127.0.0.1 on a free port, SQLite and its signing key in the player's data folder.
/// </summary>
public static class EmbeddedServer
{
    /// <param name="services">The last word on the services (a test's clock, say); the game passes none.</param>
    /// <param name="verifyRounds">"Verification:Enabled": signed-in rounds are dealt by the server and replayed by it.</param>
    public static async Task<EmbeddedServerHandle> StartAsync(string dataFolder, CancellationToken ct, Action<IServiceCollection>? services = null,
        bool verifyRounds = true)
    {
        var app = await LanternfallServer.CreateAsync([], new ServerSetup
        {
            Embedded = true,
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
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServerHandle(app, new Uri(address));
    }
}

public sealed class EmbeddedServerHandle(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    /// <summary>For example http://127.0.0.1:41234/ — the cloud-functions and auth clients' endpoint.</summary>
    public Uri BaseAddress { get; } = baseAddress;

    public Task StopAsync(CancellationToken ct = default) => app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
