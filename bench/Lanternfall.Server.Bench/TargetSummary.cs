namespace Lanternfall.Server.Bench;

/// <summary>
/// Each callable against the target, met or missed: at least <see cref="Target"/> times the bare one-row read, on its
/// own database (PostgreSQL's rows against PostgreSQL's bare read, and SQLite's read beside it). A write is held to
/// the same read and shown against the bare one-row write of its database as well, which flushes to disk per call.
/// </summary>
internal static class TargetSummary
{
    public const double Target = 0.6;

    public static void Print(IReadOnlyList<LoadResult> results, double bareRow, double bareWrite, double barePgRow, double barePgWrite)
    {
        Console.WriteLine($"\nTarget: each callable at least {Target:0.0}x the bare one-row read of its database "
            + $"(SQLite {bareRow:N0}/s" + (barePgRow > 0 ? $", PostgreSQL {barePgRow:N0}/s" : "") + ", the means of their runs)"
            + (bareWrite > 0 ? $"; writes also against the bare one-row write (SQLite {bareWrite:N0}/s" + (barePgWrite > 0 ? $", PostgreSQL {barePgWrite:N0}/s" : "") + ")." : "."));
        var met = 0;
        var rows = 0;
        foreach (var r in results.Where(r => r.Name.Contains(": ", StringComparison.Ordinal) && !r.Name.Contains("PBKDF2", StringComparison.Ordinal)))
        {
            var onPostgres = r.Name.StartsWith("PostgreSQL", StringComparison.Ordinal);
            var write = r.Name.Contains(": addCoins", StringComparison.Ordinal);
            var (read, readName) = onPostgres && barePgRow > 0 ? (barePgRow, "PostgreSQL") : (bareRow, "SQLite");
            if (read <= 0)
                continue;
            var ratio = r.PerSecond / read;
            var verdict = ratio >= Target ? "met" : "missed";
            rows++;
            if (ratio >= Target)
                met++;
            var line = $"  {r.Name,-50} {verdict,-6} {ratio,5:0.00}x the bare {readName} read";
            if (onPostgres)
                line += $"   {r.PerSecond / bareRow,5:0.00}x the bare SQLite read";
            var (writeYardstick, writeName) = onPostgres ? (barePgWrite, "PostgreSQL") : (bareWrite, "SQLite");
            if (write && writeYardstick > 0)
                line += $"   {r.PerSecond / writeYardstick,6:0.00}x the bare {writeName} write";
            Console.WriteLine(line);
        }
        Console.WriteLine($"Met {met} of {rows} callable rows.");
    }
}
