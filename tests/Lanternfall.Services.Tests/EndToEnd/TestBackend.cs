using Lanternfall.Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Lanternfall.Services.Tests.EndToEnd;

/// <summary>The clock of the server and the clients, moved by the test.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>The real server, embedded as the desktop runs it, on a temporary SQLite folder of its own.</summary>
public sealed class TestBackend : IAsyncLifetime
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "lanternfall-e2e-" + Guid.NewGuid().ToString("N"));
    public readonly ManualClock Clock = new(new DateTimeOffset(2031, 3, 10, 9, 0, 0, TimeSpan.Zero));
    private EmbeddedServerHandle? _server;

    public Uri Address => _server?.BaseAddress ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        _server = await EmbeddedServer.StartAsync(Path.Combine(Folder, "server"), CancellationToken.None,
            services => services.AddSingleton<TimeProvider>(Clock));
    }

    public async Task StopAsync()
    {
        if (_server == null) return;
        await _server.DisposeAsync();
        _server = null;
    }

    /// <summary>Runs an admin command against this server's storage, as the studio would.</summary>
    public async Task<(int Code, string Output)> AdminAsync(params string[] args)
    {
        using var output = new StringWriter();
        var code = await Lanternfall.Server.Admin.AdminCommands.RunAsync(
            [.. args, "--Storage:Provider=Sqlite", $"--Storage:DataFolder={Path.Combine(Folder, "server")}"], output);
        return (code, output.ToString());
    }

    /// <summary>The ledger rows of one player, oldest first: what the server credited and debited, and why.</summary>
    public List<(long Amount, string Reason)> Ledger(string userId)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(Folder, "server", "lanternfall.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT amount, reason FROM coin_ledger WHERE user_id = $u ORDER BY id";
        cmd.Parameters.AddWithValue("$u", userId);
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, string)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetString(1)));
        return rows;
    }

    public async Task DisposeAsync()
    {
        await StopAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException) { }
    }
}
