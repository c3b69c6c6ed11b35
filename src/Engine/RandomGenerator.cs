using System;
using System.Numerics;

namespace Nimbrel.Engine;

/// <summary>
/// A small, fast, seedable generator (xoshiro128**, seeded through splitmix32). Its sequence is defined here and
/// nowhere else, so a seed gives the same numbers on every machine and every .NET version.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        var x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>The full generator state, to save and restore a sequence.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = value;
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1; // the all-zero state is a fixed point
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max]; the bounds may come in either order.</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    /// <summary>An int in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A uniformly distributed point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.Tau;
        var r = MathF.Sqrt(Value);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(cos * r, sin * r);
    }

    /// <summary>A uniformly distributed point on the unit circle.</summary>
    public Vector2 OnUnitCircle()
    {
        var (sin, cos) = MathF.SinCos(Value * MathF.Tau);
        return new Vector2(cos, sin);
    }

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
