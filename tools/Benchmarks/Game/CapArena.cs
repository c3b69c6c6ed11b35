using System;
using System.Numerics;
using Nimbrel.Benchmarks.Physics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Enemy;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// The crowded game arena held at its load: before every frame the rivals that died are replaced and the player's
/// shots are topped up to <see cref="Shots"/> in flight, fanned out around the player, so every measured frame
/// carries the whole crowd, the whole shot pool and the damage numbers they raise. Left alone the arena averages
/// far fewer live rivals and shots than its cap.
/// </summary>
internal sealed class CapArena : IDisposable
{
    public const int Shots = 100;

    private const float ShotDamage = 0.05f;

    private int _volley;

    public CapArena(int enemies, int seed = 7)
    {
        Arena = new GameArena(enemies, seed);
        Hold();
    }

    public GameArena Arena { get; }

    /// <summary>Refills the crowd and the shots, then steps one frame.</summary>
    public void Frame()
    {
        Hold();
        Arena.Session.Step();
    }

    public void Hold()
    {
        Arena.TopUp();
        var pool = Projectile.Pool;
        var player = Arena.Session.Player;
        if (pool is null || player is null) return;
        var from = player.Transform.Position;
        while (pool.ActiveCount < Shots)
        {
            var shot = Projectile.Spawn(from, 0f);
            if (shot is null) return;
            var angle = (_volley++ * 0.61803398875f) % 1f * MathF.Tau;
            shot.Speed = Projectile.DefaultSpeed;
            shot.Initialize(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), ShotDamage, false, player.KillLine,
                player.PerformanceIndex, player.UsageCost);
        }
    }

    /// <summary>The bare grid of this arena's workload: its rivals' places and sizes, the shots and 20 queries.</summary>
    public BareGrid BareGridOfScene()
    {
        var enemies = KillLineSystem.Instance?.GetActiveEnemies();
        var count = enemies?.Count ?? 0;
        var positions = new Vector2[count];
        var radii = new float[count];
        for (var i = 0; i < count; i++)
        {
            var enemy = (Enemy)enemies![i];
            var at = enemy.Transform.Position;
            positions[i] = new Vector2(at.X, at.Y);
            radii[i] = enemy.GetComponent<CircleCollider2D>()?.Radius ?? 0.5f;
        }
        var player = Arena.Session.Player!.Transform.Position;
        return new BareGrid(positions, radii, Shots, queries: 20)
        {
            Player = new Vector2(player.X, player.Y), OrbitSpeed = Arena.Session.Player.GetFinalMoveSpeed(),
        };
    }

    public void Dispose() => Arena.Dispose();
}
