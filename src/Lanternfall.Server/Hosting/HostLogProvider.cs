namespace Lanternfall.Server.Hosting;

/// <summary>
/// The embedded server's log: each warning or error one line of the game's own log, with the exception's type and
/// message, never its data.
/// </summary>
internal sealed class HostLogProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new HostLogger(log, categoryName);

    public void Dispose() { }

    private sealed class HostLogger(Action<string> log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and < LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = $"Server: {logLevel} {category}: {formatter(state, exception)}";
            log(exception == null ? line : $"{line} ({exception.GetType().Name}: {exception.Message})");
        }
    }
}
