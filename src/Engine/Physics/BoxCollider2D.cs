/*
 * Turns a local box size and the object's scale into the full size given to the physics world,
 * both when the collider is added and when its shape is reapplied.
 */
using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>A box collider, turned with its body's rotation about z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = new Vector2(Valid(value.X), Valid(value.Y));
            Reshape();
        }
    }

    internal override ColliderHandle AddTo(PhysicsWorld world, BodyHandle body, Vector2 offset, Vector3 scale, int layer) =>
        world.AddBox(body, ScaledSize(scale), offset, IsTrigger, layer, this);

    internal override void ApplyShape(PhysicsWorld world, Vector2 offset, Vector3 scale) =>
        world.SetBox(Handle, ScaledSize(scale), offset);

    /// <summary>
    /// The absolute value keeps a mirrored object's box positive: width 2 at scale -3 gives 6.
    /// </summary>
    private Vector2 ScaledSize(Vector3 scale) => new(_size.X * Valid(MathF.Abs(scale.X)), _size.Y * Valid(MathF.Abs(scale.Y)));

    /// <summary>
    /// NaN fails the first comparison, so it becomes 0 like negatives and infinities.
    /// </summary>
    private static float Valid(float v) => v >= 0f && float.IsFinite(v) ? v : 0f;
}
