using Microsoft.Extensions.Logging.Console;
using Serilog;

namespace Lanternfall.Server.Hosting;

/// <summary>"Logging:File": the server's own log file.</summary>
public sealed class FileLogOptions
{
    /// <summary>Off: the console only (the embedded server, whose host keeps its own log).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Relative to the data folder.</summary>
    public string Path { get; set; } = "logs/server-.log";

    /// <summary>A file is closed and a new one started at this size, and at midnight.</summary>
    public long FileSizeLimitBytes { get; set; } = 20 * 1024 * 1024;

    /// <summary>Older files are deleted.</summary>
    public int RetainedFiles { get; set; } = 10;
}

/// <summary>
/// Where the server's log lines go, without a request ever waiting for a disk or a terminal: the console writes
/// from its own queue and drops lines when it is full, and the file is written by a background worker into files
/// that rotate by size and by day.
/// </summary>
internal static class ServerLogging
{
    public static void AddServerLogging(this WebApplicationBuilder builder, string dataFolder, ServerSetup setup)
    {
        if (setup.Log is { } host)
        {
            // Inside the game: its warnings go to the game's own log, and no console logger or file sink is loaded.
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new HostLogProvider(host));
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            return;
        }
        builder.Services.Configure<ConsoleLoggerOptions>(o => o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);
        var file = builder.Configuration.GetSection("Logging:File").Get<FileLogOptions>() ?? new FileLogOptions();
        if (setup.Embedded || !file.Enabled || !LogFileSupported)
            return;
        AddFile(builder, dataFolder, file);
    }

    /// <summary>
    /// Off in the game's own build (its server is the embedded one and never writes a file): the published game is
    /// compiled without the file sink and Serilog at all.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.FeatureSwitchDefinition(LogFileSwitch)]
    private static bool LogFileSupported => !AppContext.TryGetSwitch(LogFileSwitch, out var on) || on;

    public const string LogFileSwitch = "Lanternfall.Server.LogFile.IsSupported";

    /// <summary>Apart, so that a server without a file (the embedded one) never loads Serilog.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddFile(WebApplicationBuilder builder, string dataFolder, FileLogOptions file)
    {
        var path = System.IO.Path.Combine(dataFolder, file.Path);
        PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
        // Levels are the framework's filters (Logging:LogLevel); Serilog passes on everything it is given.
        var logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Async(to => to.File(path,
                formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                outputTemplate: "{Timestamp:yyyy-MM-ddTHH:mm:ss.fffZ} {Level:u3} {SourceContext}: {Message:lj}{NewLine}{Exception}",
                fileSizeLimitBytes: file.FileSizeLimitBytes, rollOnFileSizeLimit: true, rollingInterval: RollingInterval.Day,
                retainedFileCountLimit: Math.Max(1, file.RetainedFiles), hooks: new OwnerOnlyFiles()),
                bufferSize: 10_000, blockWhenFull: false)
            .CreateLogger();
        // Added as a plain provider: Serilog's own AddSerilog lets every level through to it, past Logging:LogLevel.
        builder.Logging.AddProvider(new Serilog.Extensions.Logging.SerilogLoggerProvider(logger, dispose: true));
    }

    /// <summary>Log lines name players: each file is the owner's alone, like the rest of the data folder.</summary>
    private sealed class OwnerOnlyFiles : Serilog.Sinks.File.FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, System.Text.Encoding encoding)
        {
            PrivateFiles.Tighten(path);
            return underlyingStream;
        }
    }
}
