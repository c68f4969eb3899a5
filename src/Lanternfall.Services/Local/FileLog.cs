using Lanternfall.Engine;

namespace Lanternfall.Services.Local;

/// <summary>The debug log: plain lines to standard error and to a file in the player's data folder.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly Lock _gate = new();
    private readonly StreamWriter? _file;

    public FileLog(string? path)
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
        }
    }

    public void Log(string line)
    {
        // Several threads log (backend replies, audio); one line must not tear another.
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }

    public void Dispose() => _file?.Dispose();
}
