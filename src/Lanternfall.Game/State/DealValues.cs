namespace Lanternfall.Game.State;

/// <summary>One context's <see cref="RoundDeal"/>: the fields behind its names, each documented there.</summary>
public sealed class DealValues
{
    public bool SeedGiven;
    public long Seed;
    public string RoundId = "";
    public bool LocalSeeds;

    public void Reset()
    {
        SeedGiven = false;
        Seed = 0;
        RoundId = "";
        LocalSeeds = false;
    }
}
