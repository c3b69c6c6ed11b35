namespace NimbrelGame.Core.Runs;

/// <summary>
/// SplitMix64 (Steele, Lea, Flood 2014) with Lemire's unbiased range reduction. Written out here so the daily
/// challenge's modifier pair depends on nothing but the seed: the same pair on every device and .NET version.
/// Changing this changes every player's daily pair; the tests pin it.
/// </summary>
internal sealed class SplitMix64
{
    private ulong _state;

    /// <summary>The state starts at the seed's 32 bits, zero-extended.</summary>
    public SplitMix64(int seed) => _state = unchecked((uint)seed);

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

    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>); 0 when the range is empty.</summary>
    public int NextInt(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        var n = (uint)maxExclusive;
        var threshold = unchecked(0u - n) % n;
        while (true)
        {
            var product = (NextUInt64() >> 32) * n;
            if ((uint)product >= threshold) return (int)(product >> 32);
        }
    }
}
