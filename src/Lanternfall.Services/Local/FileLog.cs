using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Services.Local;

/// <summary>
/// The debug log: plain lines to standard error and to a file in the player's data folder. The file is capped:
/// past <see cref="DefaultMaxBytes"/> it becomes "NAME.1.log" (replacing the one before) and a new file starts,
/// so the log never holds more than about twice the cap.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    private readonly Lock _gate = new();
    private readonly string? _path;
    private readonly long _maxBytes;
    private StreamWriter? _file;
    private long _bytes;

    public FileLog(string? path, long maxBytes = DefaultMaxBytes)
    {
        _maxBytes = Math.Max(1024, maxBytes);
        if (path == null) return;
        _path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Where the file before the current one is kept.</summary>
    public static string OlderFile(string path) => Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path);

    public void Log(string line)
    {
        // Several threads log (backend replies, audio); one line must not tear another.
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            if (_file == null) return;
            var entry = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";
            var size = Encoding.UTF8.GetByteCount(entry) + Environment.NewLine.Length;
            if (_bytes > 0 && _bytes + size > _maxBytes) Rotate();
            _file?.WriteLine(entry);
            _bytes += size;
        }
    }

    private void Open()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _bytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(_path!, OlderFile(_path!), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another instance may hold the file; starting it afresh still keeps it within the cap.
            File.WriteAllBytes(_path!, []);
        }
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {_path} could not be opened again: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
