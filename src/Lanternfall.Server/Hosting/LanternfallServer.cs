using Lanternfall.Server.Auth;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Storage;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.TestHost;

namespace Lanternfall.Server.Hosting;

/// <summary>How a host (Program, the embedded game, a test) wants the server made.</summary>
public sealed class ServerSetup
{
    /// <summary>Inside the desktop game: loopback only, and a key of its own when none is configured.</summary>
    public bool Embedded { get; init; }

    /// <summary>Answers in its own process, through <see cref="EmbeddedServerHandle.Handler"/>, instead of on a socket.</summary>
    public bool InProcess { get; init; }

    /// <summary>Inside the game: where the server's warnings and errors go (the game's log) instead of the console.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Settings that win over every other configuration source.</summary>
    public IDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Last word on the services, e.g. a test's clock.</summary>
    public Action<IServiceCollection>? Services { get; init; }
}

public static class LanternfallServer
{
    /// <summary>Builds the server, upgrades the database schema, and returns it ready to start.</summary>
    public static async Task<WebApplication> CreateAsync(string[] args, ServerSetup? setup = null)
    {
        setup ??= new ServerSetup();
        var options = new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory };
        WebApplicationBuilder builder;
        if (setup.InProcess)
        {
            // Inside the game: no socket server, console logger or settings watcher is made or loaded, only the
            // settings sources of a server and the routing its endpoints need.
            builder = WebApplication.CreateEmptyBuilder(options);
            builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
            builder.Configuration.AddEnvironmentVariables();
            builder.Services.AddRoutingCore();
            builder.WebHost.UseTestServer(o => o.PreserveExecutionContext = false);
        }
        else
        {
            // The slim builder: no HTTPS, no IIS, fewer default services; this server needs none of them.
            builder = WebApplication.CreateSlimBuilder(options);
            if (setup.Embedded)
                builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        }
        builder.Configuration.AddInMemoryCollection(setup.Settings);
        // The keys protect nothing of ours (see below); their warning about being kept unencrypted is noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.AddLanternfallServices(setup);
        var app = builder.Build();
        app.MapLanternfall();
        await app.Services.GetRequiredService<IGameStore>().MigrateAsync(CancellationToken.None);
        return app;
    }

    private static void AddLanternfallServices(this WebApplicationBuilder builder, ServerSetup setup)
    {
        var configuration = builder.Configuration;
        var services = builder.Services;
        var auth = configuration.GetSection("Auth").Get<AuthOptions>() ?? new AuthOptions();
        var game = configuration.GetSection("Game").Get<GameOptions>() ?? new GameOptions();
        var storage = StoreFactory.Options(configuration);
        if (auth.PasswordIterations < 1)
            throw new ServerConfigurationException("Auth:PasswordIterations must be positive.");
        _ = game.DailyRewardTable(); // a malformed table should stop the start, not a later call
        if (Economy.Unpayable(Economy.Configured(configuration)) is { } unpayable)
            throw new ServerConfigurationException($"The Economy section could never be paid: {unpayable}.");
        var dataFolder = storage.DataFolderPath();
        builder.AddServerLogging(dataFolder, setup);
        var key = SigningKeys.Resolve(auth, dataFolder,
            mayGenerate: setup.Embedded || builder.Environment.IsDevelopment());
        var store = StoreFactory.Create(configuration);

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(game);
        services.AddSingleton(configuration.GetSection("Verification").Get<VerificationOptions>() ?? new VerificationOptions());
        services.AddSingleton<IGameStore>(_ => store);
        services.AddSingleton<Economy>();
        services.AddSingleton(DailyDealSeeds.Resolve(configuration["Daily:SeedKey"], key));
        services.AddSingleton(new FriendLookupThrottle(game.FriendLookupsPerMinute));
        services.AddSingleton<FunctionServices>();
        services.AddSingleton<PlayerPresence>();
        services.AddSingleton(FunctionRegistry.CreateDefault());
        services.AddLanternfallAuth(auth, key);
        services.AddExceptionHandler<ProtocolErrors>();
        services.AddUpdateCountLimit(game.UpdateReportsPerClientPerHour);
        if (setup.Embedded)
        {
            // A web page the player opens can reach 127.0.0.1 through a name of its own (DNS rebinding): the
            // embedded server answers only requests addressed to the loopback.
            services.AddHostFiltering(o =>
            {
                o.AllowedHosts = ["127.0.0.1", "localhost", "[::1]"];
                o.AllowEmptyHosts = false;
            });
        }
        services.AddIdentityProviders(configuration);
        services.AddSingleton<IIdentityStore>(_ => (IIdentityStore)store);
        services.AddSingleton<ICrashReportStore>(_ => (ICrashReportStore)store);
        services.AddSingleton<IRoundStore>(_ => (IRoundStore)store);
        services.AddPushChannel(configuration, store);
        // Nothing here protects data with them, but the framework makes its keys at start all the same: keep them in
        // the data folder, owner-only, rather than in the service user's home folder. The embedded server makes none:
        // reading and writing the key ring is a few MB of the game's memory for nothing.
        if (!setup.Embedded)
            services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(PrivateFiles.CreateFolder(Path.Combine(dataFolder, "keys"))));
        services.AddSingleton(setup);
        setup.Services?.Invoke(services);
    }

    private static void MapLanternfall(this WebApplication app)
    {
        app.UseKnownProxies(app.Configuration["Server:KnownProxies"]);
        app.UseLanternfallRequestLog(app.Configuration.GetSection("Logging:Requests").Get<RequestLogOptions>() ?? new RequestLogOptions());
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = ProtocolErrors.WriteInternalAsync, // only if the handler itself could not answer
            SuppressDiagnosticsCallback = _ => true, // ProtocolErrors logs what it must
        });
        app.UseStatusCodePages(ProtocolErrors.WriteStatusAsync);
        if (app.Services.GetService<ServerSetup>() is { Embedded: true })
            app.UseHostFiltering();
        app.UseBearerIdentity();
        app.UseRateLimiter();
        app.MapGet("/healthz", async (IGameStore store, CancellationToken ct) =>
        {
            await store.GetEconomyAsync(ct); // the database answers
            return Results.Text("ok");
        }).WithName("Health");
        app.MapAuthApi();
        app.MapFunctionsApi();
        app.MapUpdateCountApi();
        app.MapCrashReportApi();
        app.MapPushApi();
    }

    /// <summary>
    /// Behind a load balancer every request comes from the balancer: the sign-in limit per client address then needs
    /// the address it forwards. Only the proxies named in Server:KnownProxies (comma-separated IPs) are believed.
    /// </summary>
    private static void UseKnownProxies(this WebApplication app, string? knownProxies)
    {
        if (string.IsNullOrWhiteSpace(knownProxies))
            return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        foreach (var entry in knownProxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            options.KnownProxies.Add(System.Net.IPAddress.TryParse(entry, out var ip)
                ? ip : throw new ServerConfigurationException($"Server:KnownProxies holds '{entry}', which is not an IP address."));
        app.UseForwardedHeaders(options);
    }
}
