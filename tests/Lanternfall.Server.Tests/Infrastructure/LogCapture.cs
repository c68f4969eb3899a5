using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>Keeps every formatted log line (with exception text) so a test can look for leaked secrets.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>
    /// Waits until the lines hold what the test looks for: the request line is written once the reply has gone, so
    /// the client can have it before the log does.
    /// </summary>
    public async Task WaitForAsync(Func<IReadOnlyCollection<string>, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // only stops a hung test
        while (!condition(_lines))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the log never showed {what}");
            await Task.Delay(10);
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
