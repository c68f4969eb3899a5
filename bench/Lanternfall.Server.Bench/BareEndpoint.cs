using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Lanternfall.Server.Bench;

/// <summary>The yardstick: a bare minimal-API endpoint that reads one SQLite row by key, and a bare hello.</summary>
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
                """;
            await command.ExecuteNonQueryAsync();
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
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address));
    }
}
