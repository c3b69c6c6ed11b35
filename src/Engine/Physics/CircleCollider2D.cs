/*
 * Holds a local radius and multiplies it by the object's scale, both when the circle is added to
 * the world and when its shape is reapplied.
 */
using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>A circle collider; a non-uniform scale uses the larger of x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value >= 0f && float.IsFinite(value) ? value : 0f;
            Reshape();
        }
    }

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        // Writing the field rather than Radius skips the Reshape call.
        _radius = 0.5f;
    }

    internal override ColliderHandle AddTo(PhysicsWorld world, BodyHandle body, Vector2 offset, Vector3 scale, int layer) =>
        world.AddCircle(body, ScaledRadius(scale), offset, IsTrigger, layer, this);

    internal override void ApplyShape(PhysicsWorld world, Vector2 offset, Vector3 scale) =>
        world.SetCircle(Handle, ScaledRadius(scale), offset);

    /// <summary>
    /// Radius 0.5 at scale (-3, 2) gives 1.5. MathF.Max passes NaN on, so a NaN or infinite x or y
    /// scale leaves the radius unscaled.
    /// </summary>
    private float ScaledRadius(Vector3 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return float.IsFinite(s) ? _radius * s : _radius;
    }
}
