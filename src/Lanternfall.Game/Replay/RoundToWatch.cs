namespace Lanternfall.Game.Replay;

/// <summary>The round the watch scene plays next: its record, what the server counted, and where the player goes after.</summary>
public static class RoundToWatch
{
    public static InputRecord? Record;
    /// <summary>The result the server verified: the watch ends on it.</summary>
    public static RoundResult Verified;
    /// <summary>What the banner says the round was ("Round 3 · 24 Dec, 18:40").</summary>
    public static string Title = "";
    public static string ReturnScene = SceneNames.MyRounds;

    public static void Give(InputRecord record, RoundResult verified, string title, string returnScene)
    {
        Record = record;
        Verified = verified;
        Title = title;
        ReturnScene = returnScene;
    }
}
