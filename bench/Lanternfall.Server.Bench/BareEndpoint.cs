using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Server.Bench;

/// <summary>
/// The yardsticks: a bare hello, a bare minimal-API endpoint that reads one SQLite row by key, and one that changes one
/// row in a transaction of its own, durable as the store's (WAL, synchronous FULL), one writer at a time.
/// </summary>
internal static class BareEndpoint
{
    public static async Task<(WebApplication App, Uri Address)> StartAsync(string folder)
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
