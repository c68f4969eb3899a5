namespace Lanternfall.Engine;

/// <summary>
/// The deal's generator: SplitMix64 (Steele, Lea and Flood, 2014), written out here so a seed deals the same cards on
/// every machine and every runtime version, which a recorded round relies on. Each draw adds the golden-ratio
/// increment 0x9E3779B97F4A7C15 to a 64-bit state and mixes it (xor-shift 30, multiply 0xBF58476D1CE4E5B9,
/// xor-shift 27, multiply 0x94D049BB133111EB, xor-shift 31). A range is taken by Lemire's multiply-and-reject,
/// so it is unbiased and uses one draw in almost every case. Changing any of this changes every recorded deal.
/// </summary>
public sealed class SeededRandom(long seed) : IRandom
{
    private ulong _state = unchecked((ulong)seed);

    public ulong NextUInt64()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var n = (ulong)((long)maxExclusive - minInclusive);
        var high = Math.BigMul(NextUInt64(), n, out var low);
        if (low < n)
        {
            var threshold = unchecked(0UL - n) % n;
            while (low < threshold) high = Math.BigMul(NextUInt64(), n, out low);
        }
        return (int)(minInclusive + (long)high);
    }
}
