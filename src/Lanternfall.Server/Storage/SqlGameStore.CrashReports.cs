/*
 * Stores crash reports and returns the newest ones, trimming the table to the highest ids in the
 * same unit as each insert so that it cannot grow without bound.
 */
namespace Lanternfall.Server.Storage;

internal abstract partial class SqlGameStore : ICrashReportStore
{
    public Task AddCrashReportAsync(CrashReportRow r, int keep, CancellationToken ct) => WriteAsync(async db =>
    {
        await db.ExecuteAsync("""
            INSERT INTO crash_reports (version, os, crashed_at, received_at, report) VALUES (@v, @os, @c, @r, @text)
            """, ("@v", r.Version), ("@os", r.Os), ("@c", r.CrashedAt), ("@r", r.ReceivedAt), ("@text", r.Report));
        // Trimming after the insert makes the new report count towards keep: with keep at 100 and
        // 100 rows stored, the next report pushes out the lowest id.
        return await db.ExecuteAsync("""
            DELETE FROM crash_reports WHERE id NOT IN (SELECT id FROM crash_reports ORDER BY id DESC LIMIT @k)
            """, ("@k", (long)keep));
    }, ct);

    public Task<IReadOnlyList<CrashReportRow>> RecentCrashReportsAsync(int limit, CancellationToken ct) => ReadAsync(async db =>
        (IReadOnlyList<CrashReportRow>)await db.QueryAsync("""
            SELECT id, version, os, crashed_at, received_at, report FROM crash_reports ORDER BY id DESC LIMIT @n
            """, r => new CrashReportRow(Db.L(r, 0), Db.S(r, 1), Db.S(r, 2), Db.L(r, 3), Db.L(r, 4), Db.S(r, 5)), ("@n", (long)limit)), ct);
}
