namespace Lanternfall.Game.State;

/// <summary>
/// The hand-over of the next round's deal: a seed from the server's round start, or none, in which case the game
/// picks a local one (when <see cref="LocalSeeds"/> is on) or deals from the platform generator as it always has.
/// The values are those of the running context's <see cref="GameState"/>.
/// </summary>
public static class RoundDeal
{
    private static DealValues Deal => GameState.Current.Deal;

    public static bool SeedGiven { get => Deal.SeedGiven; set => Deal.SeedGiven = value; }
    public static long Seed { get => Deal.Seed; set => Deal.Seed = value; }
    /// <summary>The server's id of the round the seed belongs to; "" for a local round.</summary>
    public static string RoundId { get => Deal.RoundId; set => Deal.RoundId = value; }
    /// <summary>Every round gets a seed of its own so it can be recorded and replayed (the desktop game turns it on).</summary>
    public static bool LocalSeeds { get => Deal.LocalSeeds; set => Deal.LocalSeeds = value; }

    public static void Give(long seed, string roundId)
    {
        Seed = seed;
        RoundId = roundId;
        SeedGiven = true;
    }

    public static void Reset() => Deal.Reset();
}
