namespace Lanternfall.Game.State;

/// <summary>
/// The hand-over of the next round's deal: a seed from the server's round start, or none, in which case the game
/// picks a local one (when <see cref="LocalSeeds"/> is on) or deals from the platform generator as it always has.
/// </summary>
public static class RoundDeal
{
    public static bool SeedGiven;
    public static long Seed;
    /// <summary>The server's id of the round the seed belongs to; "" for a local round.</summary>
    public static string RoundId = "";
    /// <summary>Every round gets a seed of its own so it can be recorded and replayed (the desktop game turns it on).</summary>
    public static bool LocalSeeds;

    public static void Give(long seed, string roundId)
    {
        Seed = seed;
        RoundId = roundId;
        SeedGiven = true;
    }

    public static void Reset()
    {
        SeedGiven = false;
        Seed = 0;
        RoundId = "";
        LocalSeeds = false;
    }
}
