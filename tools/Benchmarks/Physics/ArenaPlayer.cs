/*
 * Drives the engine side of the physics workload from one Update: inactive shots are fired again
 * from the player's position, then a ring of overlap queries counts enemies around it. Shots and
 * Queries are set from outside, and a shot becomes available again when it deactivates itself.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>Re-fires spent shots outward and runs the frame's overlap queries around itself.</summary>
internal sealed class ArenaPlayer : Component, IUpdatable
{
    private const float ShotSpeed = 15f;

    private readonly Collider2D[] _found = new Collider2D[256];
    private int _volley;

    public ArenaShot[] Shots { get; set; } = [];

    public int Queries { get; set; }

    /// <summary>Colliders found by the last frame's queries (keeps the work observable).</summary>
    public int Found { get; private set; }

    public void Update()
    {
        var center = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (var i = 0; i < Shots.Length; i++)
        {
            var shot = Shots[i];
            if (shot.GameObject.ActiveSelf) continue;
            // Successive volleys turn by 0.618 of a circle, so they spread evenly without a random
            // source: 0, 0.618, 0.236 and so on.
            var angle = (_volley++ * 0.61803398875f) % 1f * MathF.Tau;
            shot.Fire(center, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ShotSpeed);
        }

        var found = 0;
        var mask = Layers.MaskOf(Layers.Enemy);
        for (var q = 0; q < Queries; q++)
        {
            var angle = q * (MathF.Tau / Queries);
            // Distances cycle through 1, 2.5, 4 and 5.5 units. The circles overlap, so one enemy
            // can count several times.
            var at = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1f + q % 4 * 1.5f);
            found += Physics2D.OverlapCircle(at, 3f, _found, mask);
        }
        Found = found;
    }
}
