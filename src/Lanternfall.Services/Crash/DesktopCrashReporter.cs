using System.Net.Http.Json;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Services.Crash;

/// <summary>
/// The desktop's crash reporter: an unhandled exception on any thread is written to the data folder before the
/// process ends; the next run sends each report to the studio's server and deletes it once the server took it.
/// </summary>
public sealed class DesktopCrashReporter(string dataFolder, HttpClient http, ILog log) : ICrashReporter
{
    public const string Folder = "crash-reports";
    private readonly CrashScrubber _scrubber = new();
    private int _installed;
    private int _sent;

    public string ReportFolder { get; } = Path.Combine(dataFolder, Folder);

    /// <summary>Where reports go: the game's server, once it is known (it may still be starting); null sends nothing.</summary>
    public Func<CancellationToken, Task<Uri?>> Server { get; set; } = _ => Task.FromResult<Uri?>(null);

    /// <summary>What sends the reports: the backend's own client once it is known, which reaches an embedded server in process.</summary>
    public HttpClient Http { get; set; } = http;

    public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult("available");

    /// <summary>Catches crashes from here on. The composition root calls this first thing, so a crash at start-up is caught too.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception, Thread.CurrentThread.Name);
    }

    public void KeepOut(string text) => _scrubber.KeepOut(text);

    public void SendPendingReports() => _ = SendPendingReportsAsync();

    /// <summary>Writes the report of a crash that is ending the process. Must not throw: the process is going anyway.</summary>
    public string? Write(Exception? error, string? threadName)
    {
        try
        {
            var text = new StringBuilder()
                .Append("Thread: ").AppendLine(string.IsNullOrEmpty(threadName) ? "(unnamed)" : threadName)
                .Append("Runtime: ").AppendLine(RuntimeInformation.FrameworkDescription)
                .AppendLine(error?.ToString() ?? "an unhandled error that is not an exception")
                .ToString();
            var report = new CrashReport(Version(), $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}",
                DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), _scrubber.Clean(text));
            Directory.CreateDirectory(ReportFolder);
            var path = Path.Combine(ReportFolder, $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.json");
            var partial = path + ".part";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new StreamWriter(partial, Encoding.UTF8, options))
                file.Write(report.ToJson());
            File.Move(partial, path); // whole or not at all: a report cut short is never sent
            log.Log("Crash report written");
            return path;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Sends every waiting report once per run; a report the server did not take waits for the next run.</summary>
    public async Task SendPendingReportsAsync()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0 || !Directory.Exists(ReportFolder))
            return;
        Uri? address;
        try { address = await Server(CancellationToken.None).ConfigureAwait(false); }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or OperationCanceledException) { address = null; }
        if (address is null)
        {
            log.Log("Crash reports kept: no server to send them to");
            return;
        }
        foreach (var path in Directory.GetFiles(ReportFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var report = CrashReport.Read(path);
            if (report is null)
            {
                File.Delete(path);
                continue;
            }
            try
            {
                using var reply = await Http.PostAsJsonAsync(new Uri(address, "v1/crashReports"), report, ServicesJson.Default.CrashReport).ConfigureAwait(false);
                if (!reply.IsSuccessStatusCode)
                {
                    log.Log($"Crash report not sent: {(int)reply.StatusCode}");
                    return;
                }
                File.Delete(path);
                log.Log("Crash report sent");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                log.Log("Crash report not sent: " + e.Message);
                return;
            }
        }
    }

    private static string Version() =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "unknown";
}
