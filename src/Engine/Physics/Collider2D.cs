using System.Numerics;
using System.Threading;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// A shape of the runtime's physics world. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on its object
/// or a parent; without one it is a static body of its own that follows its transform. Its layer is its object's
/// layer, read at each step; its size follows the object's scale. Disabling it, or deactivating or destroying its
/// object, takes it out of contacts and queries, and its touching pairs report exit.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextInstanceId;

    private bool _isTrigger;
    private Vector2 _offset;
    private Rigidbody2D? _rigidbody;

    internal PhysicsScene2D? Scene;
    internal ColliderHandle Handle;
    internal int Slot = -1;

    /// <summary>The static body made for a collider without a rigidbody (none otherwise).</summary>
    internal BodyHandle OwnBody;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal Vector3 AppliedScale;
    internal Vector2 AppliedOffset;
    internal int AppliedLayer;

    /// <summary>What the world was last told about whether anyone handles this collider's contacts.</summary>
    internal bool AppliedReports;
    internal readonly ContactHandlers Handlers = new();

    /// <summary>Unique among the colliders of this process.</summary>
    public int InstanceId { get; private set; } = Interlocked.Increment(ref _nextInstanceId);

    /// <summary>A trigger reports overlaps but neither pushes nor is pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (IsBound) Scene!.World.SetTrigger(Handle, value);
        }
    }

    /// <summary>The shape's centre relative to the object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Reshape();
        }
    }

    /// <summary>The rigidbody this collider moves with: the nearest enabled one on its object or a parent, or null.</summary>
    public Rigidbody2D? AttachedRigidbody => IsBound ? _rigidbody : PhysicsScene2D.FindRigidbody(GameObject);

    internal Rigidbody2D? BoundRigidbody
    {
        get => _rigidbody;
        set
        {
            _rigidbody = value;
            Handlers.Invalidate();
        }
    }

    internal bool IsBound => Scene is not null;

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        // A new id, so whoever remembers the last life's hits (pierce lists) does not take this one for it.
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
        _isTrigger = false;
        _offset = Vector2.Zero;
        _rigidbody = null;
        Handlers.Invalidate();
    }

    protected internal override void OnEnable() => GameObject.Runtime.PhysicsScene.AddCollider(this);

    protected internal override void OnDisable() => Scene?.RemoveCollider(this);

    /// <summary>Re-measures the shape in the world after a size, offset or scale change.</summary>
    protected void Reshape()
    {
        if (IsBound) Scene!.Reshape(this);
    }

    /// <summary>Adds the shape to <paramref name="body"/> with <paramref name="offset"/> in the body's frame.</summary>
    internal abstract ColliderHandle AddTo(PhysicsWorld world, BodyHandle body, Vector2 offset, Vector3 scale, int layer);

    internal abstract void ApplyShape(PhysicsWorld world, Vector2 offset, Vector3 scale);
}
