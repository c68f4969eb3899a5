/*
 * Follows crash reports from a dying process to the server's database. A separate probe process is
 * made to crash and leave a report file in a folder; a DesktopCrashReporter opened on the same
 * folder then plays the next start of the game, sends the file and removes it. Other tests cover a
 * server that cannot be reached, where the file has to stay, and report bodies the server must
 * refuse. The sealed classes at the end run the tests on each database.
 */
using System.Diagnostics;
using System.Net;
using Lanternfall.Engine;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.Crash;

namespace Lanternfall.Server.Tests.Platform;

public abstract class CrashReportTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private sealed class Lines : ILog
    {
        public readonly List<string> All = [];
        /// <summary>
        /// Locked because the reporter may log from a thread other than the test's.
        /// </summary>
        public void Log(string line) { lock (All) All.Add(line); }
    }

    private static async Task<int> CrashProbeAsync(string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanternfall.CrashProbe.dll"));
        start.ArgumentList.Add(dataFolder);
        using var process = Process.Start(start)!;
        // Both pipes are read before the wait for exit: a child that fills an unread pipe blocks
        // on its next write and would never end.
        var drain = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await drain;
        return process.ExitCode;
    }

    [SkippableFact]
    public async Task A_crash_on_a_worker_thread_leaves_a_clean_report_that_the_next_start_sends_once()
    {
        var folder = Path.Combine(Server.DataFolder, "player-" + Guid.NewGuid().ToString("N"));
        Assert.NotEqual(0, await CrashProbeAsync(folder));

        var files = Directory.GetFiles(Path.Combine(folder, DesktopCrashReporter.Folder), "*.json");
        var report = CrashReport.Read(Assert.Single(files))!;
        Assert.Contains("InvalidOperationException", report.Report);
        Assert.Contains("probe worker", report.Report);
        Assert.Contains(" at ", report.Report); // the stack trace
        Assert.False(string.IsNullOrEmpty(report.Version));
        Assert.False(string.IsNullOrEmpty(report.Os));
        // The raw file text is searched, not the parsed fields, so a value that slipped into any
        // part of the report is found.
        foreach (var secret in new[] { "Marigold", "marigold.vance@example.test", "eyWuuKaoJkTMEjF1JxO8", "Zk1j3E8lVs2MhU0dX2kW2tF3rP2zT8tF" })
            Assert.DoesNotContain(secret, File.ReadAllText(files[0]), StringComparison.OrdinalIgnoreCase);

        // The next start: the report goes to the server and leaves the disk.
        var log = new Lines();
        // In the initializer, the Server on the left is the reporter's own property; the one
        // inside the lambda is the test fixture.
        var next = new DesktopCrashReporter(folder, Server.Http, log) { Server = _ => Task.FromResult(Server.Http.BaseAddress) };
        await next.SendPendingReportsAsync();
        // The repeated call must find nothing left to send; a second copy would show up in the
        // count of stored reports below.
        await next.SendPendingReportsAsync();
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, DesktopCrashReporter.Folder)));
        Assert.Contains("Crash report sent", log.All);

        // And the start after that has nothing left to send.
        await new DesktopCrashReporter(folder, Server.Http, log) { Server = _ => Task.FromResult(Server.Http.BaseAddress) }.SendPendingReportsAsync();
        // The database is shared by the tests of this class, so the limit is set high enough that
        // other reports do not crowd this one out.
        var (code, output) = await Server.AdminAsync("crash-reports", "--limit", "1000");
        Assert.Equal(0, code);
        // Three send calls were made in all, yet one line may name the probe's thread.
        Assert.Single(output.Split('\n'), l => l.Contains("probe worker", StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException", output);
    }

    [SkippableFact]
    public async Task A_report_the_server_did_not_take_waits_for_the_next_start()
    {
        var folder = Path.Combine(Server.DataFolder, "offline-" + Guid.NewGuid().ToString("N"));
        var log = new Lines();
        // Nothing is expected to listen on port 1 of the loopback address, so the connection fails
        // as it would offline.
        var offline = new DesktopCrashReporter(folder, new HttpClient(), log) { Server = _ => Task.FromResult<Uri?>(new Uri("http://127.0.0.1:1/")) };
        Assert.NotNull(offline.Write(new InvalidOperationException("boom"), "main"));
        await offline.SendPendingReportsAsync();
        Assert.Single(Directory.GetFiles(offline.ReportFolder));

        // A new reporter on the same folder knows of the report only through the file, as after a
        // restart.
        await new DesktopCrashReporter(folder, Server.Http, log) { Server = _ => Task.FromResult(Server.Http.BaseAddress) }.SendPendingReportsAsync();
        Assert.Empty(Directory.GetFiles(offline.ReportFolder));
    }

    // body, what is wrong with it
    public static TheoryData<string, string> BadReports => new()
    {
        { """{"version":"1","os":"Linux","report":"x"}""", "no time" },
        { """{"version":"","os":"Linux","crashedAt":1,"report":"x"}""", "empty version" },
        { """{"version":"1","os":"Linux","crashedAt":"soon","report":"x"}""", "time as text" },
        { $$"""{"version":"1","os":"Linux","crashedAt":1,"report":"{{new string('x', 70_000)}}"}""", "too long" },
    };

    /// <summary>
    /// Each body breaks one rule, and the fault text serves just to label a failure. No token is
    /// sent, so the 400 concerns the body and not the caller.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadReports))]
    public async Task Malformed_reports_are_refused(string body, string fault)
    {
        var reply = await Server.PostAsync("/v1/crashReports", body);
        Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{fault}: {(int)reply.Status} {reply.Body}");
        Assert.Equal("INVALID_ARGUMENT", reply.ErrorStatus);
    }
}

public sealed class SqliteCrashReportTests(SqliteServer s) : CrashReportTests<SqliteServer>(s);
public sealed class PostgresCrashReportTests(PostgresServer s) : CrashReportTests<PostgresServer>(s);
