using Lanternfall.Server.Storage;
using Npgsql;

namespace Lanternfall.Server.Functions;

/// <summary>
/// Wakes every open message stream of this instance when a message may have arrived. Streams then read the
/// database, so a missed or doubled wake-up loses and repeats nothing; it only costs a query.
/// </summary>
public sealed class PushSignal
{
    private TaskCompletionSource _next = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes at the next <see cref="Wake"/>.</summary>
    public Task Next => Volatile.Read(ref _next).Task;

    public void Wake() => Interlocked.Exchange(ref _next, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
}

/// <summary>
/// On PostgreSQL: LISTENs for new messages, whichever instance (or admin command) wrote them, and wakes the
/// streams here. A lost connection is opened again; streams also look on their own now and then meanwhile.
/// </summary>
internal sealed class PostgresPushListener(string connectionString, PushSignal signal, ILogger<PostgresPushListener> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync(stoppingToken);
                connection.Notification += (_, _) => signal.Wake();
                await using (var listen = new NpgsqlCommand($"LISTEN {SqlGameStore.PushChannel}", connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                signal.Wake(); // messages may have come while we were not listening
                while (!stoppingToken.IsCancellationRequested)
                    await connection.WaitAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
            {
                log.LogWarning("Push listener lost its connection: {Error}", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(2), stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }
}
