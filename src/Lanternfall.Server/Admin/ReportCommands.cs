/*
 * Builds one console command, which asks the opened store for its count of update reports and
 * prints that number on a single line.
 */
using System.CommandLine;

namespace Lanternfall.Server.Admin;

/// <summary>admin update-reports: how many installs reported an update.</summary>
internal static class ReportCommands
{
    public static IEnumerable<Command> Create(AdminContext admin)
    {
        var reports = new Command("update-reports", "Prints the number of update reports.");
        admin.Runs(reports, async (_, store) =>
            await admin.Output.WriteLineAsync($"{await store.UpdateReportCountAsync(CancellationToken.None)} update reports"));
        yield return reports;
    }
}
