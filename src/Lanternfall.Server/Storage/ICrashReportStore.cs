namespace Lanternfall.Server.Storage;

/// <summary>Crash reports the game sends after a crash; no player is named in them.</summary>
public interface ICrashReportStore
{
    /// <summary>Keeps the report and drops the oldest beyond <paramref name="keep"/>.</summary>
    Task AddCrashReportAsync(CrashReportRow report, int keep, CancellationToken ct);

    Task<IReadOnlyList<CrashReportRow>> RecentCrashReportsAsync(int limit, CancellationToken ct);
}

public sealed record CrashReportRow(long Id, string Version, string Os, long CrashedAt, long ReceivedAt, string Report);
