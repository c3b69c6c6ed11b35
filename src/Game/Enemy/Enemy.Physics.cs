using System.Numerics;
using Nimbrel.Engine.Physics;

namespace NimbrelGame.Enemy;

// The enemy's physics body: drag on initialisation, collider size on rescale, an inert body on death.
public sealed partial class Enemy
{
    private void ConfigureBody()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body is not null) body.LinearDrag = 5f;
    }

    private void SetColliderRadius(float radius)
    {
        var circle = GetComponent<CircleCollider2D>();
        if (circle is not null) circle.Radius = radius;
    }

    private void StopBody()
    {
        var collider = GetComponent<Collider2D>();
        if (collider is not null) collider.Enabled = false;
        var body = GetComponent<Rigidbody2D>();
        if (body is null) return;
        body.Velocity = Vector2.Zero;
        body.Simulated = false;
    }
}
