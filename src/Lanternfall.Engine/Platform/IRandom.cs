namespace Lanternfall.Engine;

public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Draws from the runtime's own generator: for choosing a seed, never for a deal that must replay.</summary>
public sealed class SystemRandom : IRandom
{
    public int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);
}
