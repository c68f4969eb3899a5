namespace Lanternfall.Server.Storage;

/// <summary>
/// The daily deal's table: one entry per player and UTC day, taken by the first daily round the player starts that
/// day (starting shows the deal, so a later start is practice). The entry counts once its round is verified.
/// </summary>
public interface IDailyDealStore
{
    /// <summary>Takes the day's entry for this round; false when the player took it already with an earlier round.</summary>
    Task<bool> ClaimDailyEntryAsync(string day, string uid, string roundId, long now, CancellationToken ct);

    /// <summary>Puts the verified result on the entry held by this round; false when the round holds none (practice).</summary>
    Task<bool> CountDailyEntryAsync(string roundId, string uid, long score, int towers, long finishedAt, CancellationToken ct);

    /// <summary>Marks the entry held by this round as refused: the day is used up, nothing is ranked.</summary>
    Task RefuseDailyEntryAsync(string roundId, string uid, CancellationToken ct);

    Task<DailyEntry?> DailyEntryAsync(string day, string uid, CancellationToken ct);

    /// <summary>The day's verified entries, best first: score, then the earlier finish.</summary>
    Task<IReadOnlyList<DailyTableRow>> DailyTopAsync(string day, int count, CancellationToken ct);

    /// <summary>The place of a verified entry among the day's, and how many verified entries the day has.</summary>
    Task<(long Rank, long Of)> DailyRankAsync(DailyEntry entry, CancellationToken ct);
}

public static class DailyEntryStates
{
    public const string Open = "open";
    public const string Verified = "verified";
    public const string Refused = "refused";
}

public sealed record DailyEntry(string Day, string UserId, string RoundId, string State, long StartedAt, long Score, int Towers, long FinishedAt);

public sealed record DailyTableRow(string UserId, string Name, string PhotoUrl, string RoundId, long Score, int Towers, long FinishedAt);
