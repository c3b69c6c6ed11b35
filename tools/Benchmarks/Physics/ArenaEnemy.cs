/*
 * Chases a target by setting the rigid body's velocity each update, leaving the movement itself to
 * physics; Target must be set before the first Update.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>Steers straight at its target every frame.</summary>
internal sealed class ArenaEnemy : Component, IUpdatable
{
    private Rigidbody2D _body = null!;

    public Transform Target { get; set; } = null!;

    public float Speed { get; set; }

    protected override void OnStart() => _body = GetComponent<Rigidbody2D>()!;

    public void Update()
    {
        var to = Target.Position - Transform.Position;
        var d = new Vector2(to.X, to.Y);
        var length = d.Length();
        // Scales the offset to length Speed; almost on the target it stops, avoiding division by
        // zero.
        _body.Velocity = length > 1e-3f ? d * (Speed / length) : Vector2.Zero;
    }
}
