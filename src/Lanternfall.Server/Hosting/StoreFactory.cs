/*
 * Turns configuration into a game store. Create chooses SQLite or PostgreSQL by provider name and
 * only constructs the store; OpenExistingAsync builds on it, first proving that a database with
 * tables is there and then migrating it. A store that is returned is the caller's to dispose.
 */
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Hosting;

internal static class StoreFactory
{
    /// <summary>
    /// Get returns null when the section is absent, and the defaults then apply.
    /// </summary>
    public static StorageOptions Options(IConfiguration configuration) =>
        configuration.GetSection("Storage").Get<StorageOptions>() ?? new StorageOptions();

    /// <summary>
    /// Path.Combine drops the folder when SqliteFile is itself absolute, but DataFolderPath still
    /// runs first and throws if no folder is set.
    /// </summary>
    private static string SqlitePath(StorageOptions storage) => Path.Combine(storage.DataFolderPath(), storage.SqliteFile);

    /// <summary>
    /// Must match the spellings Create takes for SQLite; one known only there would skip the
    /// missing-file check.
    /// </summary>
    private static bool IsSqlite(StorageOptions storage) => storage.Provider.Equals("sqlite", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The configured store for a studio command: the database must exist already. A command run with the wrong
    /// folder or connection string must fail, not succeed on a new empty database.
    /// </summary>
    public static async Task<IGameStore> OpenExistingAsync(IConfiguration configuration, CancellationToken ct)
    {
        var storage = Options(configuration);
        // Checked before the store is opened, since opening SQLite can create the file. PostgreSQL
        // relies on the schema check below.
        if (IsSqlite(storage) && !File.Exists(SqlitePath(storage)))
            throw new ServerConfigurationException($"there is no database at {SqlitePath(storage)}; check Storage:DataFolder, or start the server once to make it");
        var store = Create(configuration);
        try
        {
            // Has to come before MigrateAsync, so that an empty database is refused before
            // anything is migrated into it.
            if (!await store.SchemaExistsAsync(ct))
                throw new ServerConfigurationException("the configured database holds no Lanternfall tables; check the connection string, or start the server once to make them");
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            // On a refusal, failed migration or cancellation the caller gets no store, so it is
            // released here.
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>The configured store; the server and the admin commands both come through here.</summary>
    public static IGameStore Create(IConfiguration configuration)
    {
        var storage = Options(configuration);
        switch (storage.Provider.ToLowerInvariant())
        {
            case "sqlite":
                return new SqliteGameStore(SqlitePath(storage));
            case "postgres" or "postgresql":
                var connectionString = configuration.GetConnectionString("Postgres");
                if (string.IsNullOrWhiteSpace(connectionString))
                    throw new ServerConfigurationException("Storage:Provider is Postgres but ConnectionStrings:Postgres is not set.");
                if (storage.PostgresMaxPoolSize < 1)
                    throw new ServerConfigurationException("Storage:PostgresMaxPoolSize must be positive.");
                return new PostgresGameStore(connectionString, storage.PostgresMaxPoolSize);
            default:
                throw new ServerConfigurationException($"Storage:Provider must be Sqlite or Postgres, not '{storage.Provider}'.");
        }
    }
}
