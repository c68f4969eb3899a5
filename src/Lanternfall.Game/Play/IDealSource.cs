using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Where a round's deal draws its randomness when the round is recorded (a seed it can be replayed from).</summary>
public interface IDealSource
{
    /// <summary>The seeded generator of this round's deal; null deals from the platform generator.</summary>
    IRandom? DealRandom { get; }
}
