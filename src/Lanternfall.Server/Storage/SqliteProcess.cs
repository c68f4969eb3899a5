namespace Lanternfall.Server.Storage;

/// <summary>SQLite's settings for the whole process; they take effect only before its first connection opens.</summary>
internal static class SqliteProcess
{
    private static readonly bool Applied = Apply();

    /// <summary>Whether the settings are in force (false when something opened SQLite first).</summary>
    public static bool EnsureApplied() => Applied;

    private static bool Apply()
    {
        SQLitePCL.Batteries_V2.Init();
        // Counting every allocation for SQLite's memory statistics takes one lock that all connections share, and
        // readers on many threads queued on it for much of their time. Nothing here reads those statistics.
        return SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
    }
}
