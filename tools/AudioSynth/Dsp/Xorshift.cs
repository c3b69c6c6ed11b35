namespace Nimbrel.AudioSynth.Dsp;

/// <summary>Seeded xorshift64 noise source, so every rerun writes bit-identical clips.</summary>
internal sealed class Xorshift
{
    private ulong _state;

    public Xorshift(ulong seed)
    {
        // Splitmix the seed: small neighbouring seeds would otherwise start with correlated, tiny outputs.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        _state = z == 0 ? 0x2545F4914F6CDD1DUL : z;
    }

    public ulong NextULong()
    {
        ulong x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double NextBipolar() => (NextDouble() * 2.0) - 1.0;
}
