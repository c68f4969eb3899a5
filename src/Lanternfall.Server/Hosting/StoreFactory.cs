using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Hosting;

internal static class StoreFactory
{
    public static StorageOptions Options(IConfiguration configuration) =>
        configuration.GetSection("Storage").Get<StorageOptions>() ?? new StorageOptions();

    /// <summary>The configured store; the server and the admin commands both come through here.</summary>
    public static IGameStore Create(IConfiguration configuration)
    {
        var storage = Options(configuration);
        switch (storage.Provider.ToLowerInvariant())
        {
            case "sqlite":
                return new SqliteGameStore(Path.Combine(Path.GetFullPath(storage.DataFolder), storage.SqliteFile));
            case "postgres" or "postgresql":
                var connectionString = configuration.GetConnectionString("Postgres");
                if (string.IsNullOrWhiteSpace(connectionString))
                    throw new ServerConfigurationException("Storage:Provider is Postgres but ConnectionStrings:Postgres is not set.");
                return new PostgresGameStore(connectionString);
            default:
                throw new ServerConfigurationException($"Storage:Provider must be Sqlite or Postgres, not '{storage.Provider}'.");
        }
    }
}
