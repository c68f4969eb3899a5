using System.CommandLine;
using System.Globalization;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>admin crash-reports: the newest crash reports the game sent.</summary>
internal static class PlatformCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var limit = AdminContext.Whole("--limit", 1, 1000, "How many reports, newest first.", fallback: 20);
        var reports = new Command("crash-reports", "Lists the newest crash reports: when, which build, which system, the exception's first lines.") { limit };
        admin.Runs(reports, (parse, store) => CrashReportsAsync(store, (int)parse.GetValue(limit), admin.Output));
        yield return reports;
    }

    private static async Task CrashReportsAsync(IGameStore store, int limit, TextWriter output)
    {
        var reports = await ((ICrashReportStore)store).RecentCrashReportsAsync(limit, CancellationToken.None);
        if (reports.Count == 0)
            await output.WriteLineAsync("no crash reports");
        foreach (var r in reports)
        {
            await output.WriteLineAsync(string.Join('\t', $"#{r.Id}", Iso(r.CrashedAt), $"version {r.Version}", r.Os));
            foreach (var line in r.Report.Split('\n').Where(l => l.Length > 0).Take(6))
                await output.WriteLineAsync("    " + line.TrimEnd('\r'));
        }
    }

    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}
