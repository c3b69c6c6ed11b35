/*
 * Fills the current scene with a player, enemies scattered around it and an array of inactive
 * shots, and returns the player. Positions, sizes and speeds are drawn from the engine's own
 * random source, so the order of those calls shapes the layout. The player comes first because
 * each enemy takes its transform as target.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>Builds the arena of <see cref="PhysicsFrameBenchmark"/> in the current scene.</summary>
internal static class PhysicsArena
{
    public const int ShotLayer = 10;

    public static ArenaPlayer Build(int enemies, int shots, int queries, bool poolOnHit)
    {
        Physics2D.SetLayerCollision(ShotLayer, ShotLayer, false);
        // With both pairs off, shots do not collide with each other or with Layers.Default; the
        // enemies' layer is left untouched here.
        Physics2D.SetLayerCollision(ShotLayer, Layers.Default, false);
        var random = EngineRuntime.Current.Random;

        var playerObject = new GameObject("player") { Tag = Tags.Player };
        playerObject.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic });
        playerObject.AddComponent(new CircleCollider2D { Radius = 0.5f });
        var player = playerObject.AddComponent(new ArenaPlayer { Queries = queries });

        // The outer radius grows with the square root of the count, which keeps the density from
        // soaring: 150 enemies give about 20.2, 2000 about 52.7.
        var ring = 8f + MathF.Sqrt(enemies);
        for (var i = 0; i < enemies; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var distance = random.Range(8f, ring);
            var enemy = new GameObject("enemy") { Tag = Tags.Enemy, Layer = Layers.Enemy };
            enemy.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            enemy.AddComponent(new Rigidbody2D { Mass = random.Range(1f, 3f) });
            enemy.AddComponent(new CircleCollider2D { Radius = random.Range(0.35f, 0.8f) });
            enemy.AddComponent(new ArenaEnemy { Target = playerObject.Transform, Speed = random.Range(2f, 4f) });
        }

        player.Shots = new ArenaShot[shots];
        for (var i = 0; i < shots; i++)
        {
            var shot = new GameObject("shot") { Layer = ShotLayer };
            shot.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic });
            shot.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
            player.Shots[i] = shot.AddComponent(new ArenaShot { PoolOnHit = poolOnHit });
            shot.SetActive(false);
        }
        return player;
    }
}
