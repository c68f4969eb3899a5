namespace Lanternfall.Server.Hosting;

/// <summary>The server's log lines, each written once; the generated methods format nothing unless the level is on.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Route} {Function} -> {Status} in {ElapsedMs:0.0} ms for {UserId}")]
    public static partial void Request(ILogger logger, string method, string route, string function, int status, double elapsedMs, string userId);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "Function {Function} failed")]
    public static partial void FunctionFailed(ILogger logger, Exception exception, string function);
}
