using Lanternfall.Server.Functions;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Hosting;

internal static class PushWiring
{
    public static IServiceCollection AddPushChannel(this IServiceCollection services, IConfiguration configuration, IGameStore store)
    {
        services.AddSingleton<IPushStore>(_ => (IPushStore)store);
        services.AddSingleton<PushSignal>();
        // Several instances on one PostgreSQL hear of each other's messages; SQLite has one instance, whose streams look on their own.
        if (store is PostgresGameStore && configuration.GetConnectionString("Postgres") is { Length: > 0 } connection)
            services.AddHostedService(sp => new PostgresPushListener(connection, sp.GetRequiredService<PushSignal>(),
                sp.GetRequiredService<ILogger<PostgresPushListener>>()));
        return services;
    }
}
