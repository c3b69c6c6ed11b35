using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>A solid contact as seen from one side: <see cref="OtherCollider"/> is the receiver's own collider.</summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 contactPoint, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        ContactPoint = contactPoint;
        Normal = normal;
    }

    /// <summary>The collider that was touched (the other side).</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other side's rigidbody; null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The first contact point in world units (for an exit, the last one seen).</summary>
    public Vector2 ContactPoint { get; }

    /// <summary>Unit vector pointing from the other collider towards this side: the way this side is pushed.</summary>
    public Vector2 Normal { get; }
}
