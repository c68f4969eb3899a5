using System.Globalization;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>Studio commands of the platform services: crash reports.</summary>
internal static class PlatformCommands
{
    /// <summary>The newest reports first: when, which build, which system, and the exception's first lines.</summary>
    public static async Task<int> CrashReportsAsync(IGameStore store, int limit, TextWriter output)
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
        return 0;
    }

    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}
