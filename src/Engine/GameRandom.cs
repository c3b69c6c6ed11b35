using System.Numerics;

namespace Nimbrel.Engine;

/// <summary>
/// The global gameplay random generator of the current runtime, seeded per run so a run replays exactly.
/// Visual-only randomness (sparks, shake jitter) draws from <see cref="Cosmetic"/> instead, so effects never
/// change the gameplay sequence.
/// </summary>
public static class GameRandom
{
    /// <summary>The gameplay generator.</summary>
    public static RandomGenerator Generator => EngineRuntime.Current.Random;

    /// <summary>A separate generator for effects that must not disturb gameplay.</summary>
    public static RandomGenerator Cosmetic => EngineRuntime.Current.CosmeticRandom;

    /// <summary>Restarts the gameplay sequence from a seed.</summary>
    public static void InitState(int seed) => Generator.InitState(seed);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => Generator.Value;

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int maxExclusive) => Generator.Range(min, maxExclusive);

    /// <inheritdoc cref="RandomGenerator.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle();

    /// <inheritdoc cref="RandomGenerator.OnUnitCircle"/>
    public static Vector2 OnUnitCircle => Generator.OnUnitCircle();
}
