using Npgsql;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>A fresh, empty PostgreSQL schema: what a mistyped connection string reaches.</summary>
public sealed class EmptyPostgresSchema
{
    private readonly string? _baseConnection = Environment.GetEnvironmentVariable(ServerFixture.PostgresVariable);
    private readonly string _schema = "lf_empty_" + Guid.NewGuid().ToString("N")[..16];

    public string? Unavailable => string.IsNullOrWhiteSpace(_baseConnection) ? $"set {ServerFixture.PostgresVariable} to run it" : null;

    public string ConnectionString => new NpgsqlConnectionStringBuilder(_baseConnection) { SearchPath = _schema, MaxPoolSize = 4 }.ConnectionString;

    public Task CreateAsync() => ExecuteAsync($"CREATE SCHEMA {_schema}"); // a generated name, not input

    public Task DropAsync()
    {
        NpgsqlConnection.ClearAllPools();
        return ExecuteAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");
    }

    /// <summary>For a test class's set-up: creates the schema when PostgreSQL is there to test against.</summary>
    public Task CreateIfAvailableAsync() => Unavailable is null ? CreateAsync() : Task.CompletedTask;

    /// <summary>For a test class's tear-down: drops what <see cref="CreateIfAvailableAsync"/> made.</summary>
    public Task DropIfAvailableAsync() => Unavailable is null ? DropAsync() : Task.CompletedTask;

    public async Task<long> TableCountAsync()
    {
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM pg_tables WHERE schemaname = @s", connection);
        command.Parameters.AddWithValue("s", _schema);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
