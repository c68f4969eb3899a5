using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Server.Bench;

/// <summary>
/// The yardsticks: a bare hello, a bare minimal-API endpoint that reads one SQLite row by key, and one that changes one
/// row in a transaction of its own, durable as the store's (WAL, synchronous FULL), one writer at a time; with a
/// PostgreSQL connection string, one that reads a row by key there as well.
/// </summary>
/// <remarks>
/// The bare SQLite read opens a pooled connection and prepares its statement on every call, where the store keeps
/// its statements prepared per connection: that makes the yardstick a little slower than it could be, which flatters
/// the callables' ratios slightly; the bench measures by how much ("statement kept"). The bare write commits each
/// change on its own (one disk flush a call) where the store commits what has queued up together, so a callable's
/// figure against the bare write mostly tells how much that grouping saves.
/// </remarks>
internal static class BareEndpoint
{
    public static async Task<(WebApplication App, Uri Address)> StartAsync(string folder, string? postgres = null)
    {
        Directory.CreateDirectory(folder);
        var connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "bare.db") }.ToString();
        await using (var setup = new SqliteConnection(connectionString))
        {
            await setup.OpenAsync();
            await using var command = setup.CreateCommand();
            command.CommandText = """
                PRAGMA journal_mode = WAL;
                CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                INSERT OR REPLACE INTO kv (key, value) VALUES ('player-1', 'hello'), ('player-2', 'world');
                CREATE TABLE IF NOT EXISTS counters (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
                INSERT OR REPLACE INTO counters (key, value) VALUES ('player-1', 0), ('player-2', 0);
                """;
            await command.ExecuteNonQueryAsync();
            command.CommandText = "PRAGMA synchronous";
            // SQLite's own default, which the bare writes rely on to be as durable as the store's.
            if ((long?)await command.ExecuteScalarAsync() != 2)
                throw new InvalidOperationException("the bare endpoint's SQLite does not default to synchronous FULL");
        }
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/hello", () => "hello");
        app.MapGet("/row/{key}", async (string key) =>
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM kv WHERE key = @k";
            command.Parameters.AddWithValue("@k", key);
            return Results.Text((string?)await command.ExecuteScalarAsync() ?? "");
        });
        // The same read on a connection that keeps its prepared statement, as the store's do.
        var kept = new System.Collections.Concurrent.ConcurrentBag<SqliteCommand>();
        app.MapGet("/kept/{key}", async (string key) =>
        {
            if (!kept.TryTake(out var command))
            {
                var connection = new SqliteConnection(connectionString);
                await connection.OpenAsync();
                command = connection.CreateCommand();
                command.CommandText = "SELECT value FROM kv WHERE key = @k";
                command.Parameters.Add("@k", SqliteType.Text);
            }
            command.Parameters[0].Value = key;
            var value = (string?)await command.ExecuteScalarAsync() ?? "";
            kept.Add(command);
            return Results.Text(value);
        });
        if (postgres is not null)
        {
            // Statements prepared by Npgsql and a pool of 64, as the store's; unlike the store's connections, these pay
            // Npgsql's session reset on their way back to the pool (the /pg-kept/ read below skips it, as the store does).
            var source = new Npgsql.NpgsqlDataSourceBuilder(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { MaxAutoPrepare = 64, MaxPoolSize = 64 }.ConnectionString).Build();
            await using (var setup = source.CreateCommand("""
                CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                INSERT INTO kv (key, value) VALUES ('player-1', 'hello'), ('player-2', 'world') ON CONFLICT (key) DO NOTHING;
                CREATE TABLE IF NOT EXISTS counters (key TEXT PRIMARY KEY, value BIGINT NOT NULL);
                INSERT INTO counters (key, value) SELECT 'player-' || n, 0 FROM generate_series(1, 64) n ON CONFLICT (key) DO NOTHING;
                """))
                await setup.ExecuteNonQueryAsync();
            app.MapGet("/pg/{key}", async (string key) =>
            {
                await using var command = source.CreateCommand("SELECT value FROM kv WHERE key = $1");
                command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = key });
                return Results.Text((string?)await command.ExecuteScalarAsync() ?? "");
            });
            // The same read on connections that skip Npgsql's session reset on their way back to the pool, as the store's do.
            var noReset = new Npgsql.NpgsqlDataSourceBuilder(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { MaxAutoPrepare = 64, MaxPoolSize = 64, NoResetOnClose = true }.ConnectionString).Build();
            app.MapGet("/pg-kept/{key}", async (string key) =>
            {
                await using var command = noReset.CreateCommand("SELECT value FROM kv WHERE key = $1");
                command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = key });
                return Results.Text((string?)await command.ExecuteScalarAsync() ?? "");
            });
            // One row changed in a transaction of its own, committed as PostgreSQL commits (flushed, grouped with
            // whatever other connections commit at the same moment); a row per connection, as the callables have a
            // player per connection, so that none waits for another's row lock.
            app.MapPost("/pg/{key}", async (string key) =>
            {
                await using var command = source.CreateCommand("UPDATE counters SET value = value + 1 WHERE key = $1 RETURNING value");
                command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = key });
                var value = (long?)await command.ExecuteScalarAsync() ?? 0;
                return Results.Text(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            app.MapPost("/pg-release", () =>
            {
                source.Clear();
                noReset.Clear();
                return Results.Ok();
            });
            app.Lifetime.ApplicationStopped.Register(source.Dispose);
            app.Lifetime.ApplicationStopped.Register(noReset.Dispose);
        }
        // SQLite has one writer; waiting in line here is cheaper than its busy handler's sleeps.
        var writer = new SemaphoreSlim(1, 1);
        app.MapPost("/row/{key}", async (string key) =>
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            await writer.WaitAsync();
            try
            {
                await using var transaction = connection.BeginTransaction();
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = "UPDATE counters SET value = value + 1 WHERE key = @k RETURNING value";
                command.Parameters.AddWithValue("@k", key);
                var value = (long?)await command.ExecuteScalarAsync() ?? 0;
                await transaction.CommitAsync();
                return Results.Text(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            finally { writer.Release(); }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address));
    }
}
