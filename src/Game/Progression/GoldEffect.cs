using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Progression;

/// <summary>The burst of gold sparks where a rival paid gold; pooled, so paying kills spawn nothing new.</summary>
public static class GoldEffect
{
    public const string PoolKey = "GoldEffect";
    public const float LifeSeconds = 1.5f;
    public const int MaxParticles = 10;

    public static readonly Color SparkColor = new(1f, 0.85f, 0.1f, 0.9f);

    // Read by the pool's configure callback, so no closure is made per kill.
    private static int _count;

    private static readonly Func<GameObject> _create = Create;
    private static readonly Action<GameObject> _configure = Configure;

    /// <summary>Most bursts alive at once: kills pay sparks at most once a <see cref="ModelUpgradeSystem.GoldEffectInterval"/>,
    /// and each lives <see cref="LifeSeconds"/>.</summary>
    public static readonly int MaxAlive = (int)MathF.Ceiling(LifeSeconds / ModelUpgradeSystem.GoldEffectInterval) + 1;

    /// <summary>Makes the idle bursts for <see cref="MaxAlive"/> now, with the arena, so a run of kills builds none mid-fight.</summary>
    public static void Warm() => EffectPool.Warm(PoolKey, MaxAlive, _create);

    /// <summary>Sparks for <paramref name="gold"/> paid: gold ÷ 5 + 3 of them, at most ten.</summary>
    public static int ParticleCountFor(int gold) => Math.Min(gold / 5 + 3, MaxParticles);

    public static GameObject? Spawn(Vector3 position, int gold)
    {
        _count = ParticleCountFor(gold);
        return EffectPool.Get(PoolKey, position, LifeSeconds, _create, _configure);
    }

    private static GameObject Create()
    {
        var obj = new GameObject("GoldEffect");
        obj.SetActive(false);
        var burst = obj.AddComponent(new ParticleBurst
        {
            MaxParticles = MaxParticles,
            EmitRadius = 0.3f,
            LifetimeMin = 0.5f,
            LifetimeMax = 0.5f,
            SpeedMin = 2f,
            SpeedMax = 2f,
            StartSize = 0.15f,
            EndSize = 0.15f,
            StartColor = SparkColor,
            EndColor = SparkColor.WithAlpha(0f),
            UpwardSpeedMin = 1f,
            UpwardSpeedMax = 3f,
            SortingLayerName = "Enemies",
            SortingOrder = 30,
            Material = MaterialFactory.SpriteUnlit,
        });
        // Emitting none sizes the particle store now, so a warmed burst's first use makes nothing.
        burst.Emit(0, Vector2.Zero);
        return obj;
    }

    private static void Configure(GameObject obj)
    {
        var burst = obj.GetComponent<ParticleBurst>()!;
        burst.Clear();
        var p = obj.Transform.Position;
        burst.Emit(_count, new Vector2(p.X, p.Y));
    }
}
