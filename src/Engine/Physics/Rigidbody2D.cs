using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// Makes its object a body of the runtime's physics world: colliders on the object and its children move with it.
/// A dynamic body moves by its velocity and is pushed out of solid colliders, and the step writes its position back
/// into the transform (x and y; z is kept). Setting the transform directly teleports the body at the next step.
/// There is no gravity.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType _bodyType = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _mass = 1f;
    private float _linearDrag;
    private bool _simulated = true;

    internal PhysicsScene2D? Scene;
    internal BodyHandle Handle;
    internal int Slot = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal Vector2 PendingForce;
    internal Vector2 MoveTarget;
    internal bool HasMoveTarget;
    // PERF: room for the usual single collider from the start, so a pooled body's first binding adds no storage.
    internal readonly List<Collider2D> Colliders = new(1);

    /// <summary>True while the body is in the world (the component is active and enabled).</summary>
    internal bool IsBound => Scene is not null;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (IsBound) Scene!.World.SetBodyType(Handle, value);
        }
    }

    /// <summary>Units per second.</summary>
    public Vector2 Velocity
    {
        get => IsBound ? Scene!.World.GetVelocity(Handle) : _velocity;
        set
        {
            _velocity = _bodyType == BodyType.Static ? Vector2.Zero : value;
            if (IsBound) Scene!.World.SetVelocity(Handle, value);
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform at once.</summary>
    public Vector2 Position
    {
        get => IsBound ? Scene!.World.GetPosition(Handle) : PhysicsScene2D.Flat(Transform.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            if (!IsBound) return;
            Scene!.World.SetPosition(Handle, value);
            SyncedPosition = PhysicsScene2D.Flat(Transform.Position);
            HasMoveTarget = false;
        }
    }

    /// <summary>Mass of a dynamic body (at least 0.0001); decides how pushes between dynamic bodies are shared.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
            if (IsBound) Scene!.World.SetMass(Handle, _mass);
        }
    }

    /// <summary>Velocity is scaled by 1 / (1 + dt × drag) each step.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = value > 0f && float.IsFinite(value) ? value : 0f;
            if (IsBound) Scene!.World.SetLinearDrag(Handle, _linearDrag);
        }
    }

    /// <summary>Kept for game data that sets it; the world has no gravity, so it has no effect.</summary>
    public float GravityScale { get; set; }

    /// <summary>A body that is not simulated does not move, touch anything or show up in queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (IsBound) Scene!.World.SetSimulated(Handle, value);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies mainly), so
    /// what it passes on the way is pushed or reported as it would be by velocity.</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Adds a force (mass × units / s²) applied over the next step; dynamic bodies only.</summary>
    public void AddForce(Vector2 force)
    {
        if (float.IsFinite(force.X) && float.IsFinite(force.Y)) PendingForce += force;
    }

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        _bodyType = BodyType.Dynamic;
        _velocity = Vector2.Zero;
        _mass = 1f;
        _linearDrag = 0f;
        _simulated = true;
        GravityScale = 0f;
        PendingForce = Vector2.Zero;
        MoveTarget = Vector2.Zero;
        HasMoveTarget = false;
        Colliders.Clear();
    }

    protected internal override void OnEnable() => GameObject.Runtime.PhysicsScene.AddBody(this);

    protected internal override void OnDisable() => Scene?.RemoveBody(this);

    /// <summary>Called by the scene when the body leaves the world, so the values survive a re-enable.</summary>
    internal void KeepState(Vector2 velocity) => _velocity = velocity;

    internal void ApplyTo(PhysicsWorld world)
    {
        world.SetMass(Handle, _mass);
        world.SetLinearDrag(Handle, _linearDrag);
        world.SetVelocity(Handle, _velocity);
        if (!_simulated) world.SetSimulated(Handle, false);
    }
}
