namespace Lanternfall.Engine;

public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>The game's generator: never seeded, so no two deals repeat.</summary>
public sealed class SystemRandom : IRandom
{
    public int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);
}

/// <summary>A repeatable generator for tests and tools.</summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _random = new(seed);

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}
