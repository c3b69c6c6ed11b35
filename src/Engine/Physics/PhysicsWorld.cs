using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// A small 2D physics world without gravity: bodies (static, kinematic, dynamic) carrying circle and box colliders,
/// solid or trigger, on 32 layers with a collision matrix.
/// <para>
/// Each <see cref="Step"/>: the listener's <see cref="IPhysicsListener.OnBeforeStep"/>; bodies move by their velocity
/// (slowed by linear drag) or to their <see cref="MovePosition"/> target; a uniform grid finds every overlapping pair;
/// a few relaxation passes push solid pairs apart and cancel their approaching velocity;
/// <see cref="IPhysicsListener.OnAfterSimulate"/>; then one contact event per touching pair (enter or stay) and one
/// exit per pair that stopped touching. Removing or disabling anything while a step runs takes effect when it ends.
/// </para>
/// Steady-state steps allocate nothing: buffers grow by doubling only when the counts grow.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly BodyStore _bodies = new();
    private readonly ColliderStore _colliders = new();
    private readonly BroadphaseGrid _grid;
    private readonly ContactTracker _contacts = new();
    private readonly uint[] _layerMatrix = new uint[Layers.Count];
    private DeferredOp[] _deferred = new DeferredOp[16];
    private int _deferredCount;
    private bool _syncing;
    private float _cellSize = 2f;
    private int _relaxationPasses = 4;

    public PhysicsWorld()
    {
        _grid = new BroadphaseGrid(_colliders, _bodies);
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    /// <summary>Receives step hooks and contact events; null reports nothing.</summary>
    public IPhysicsListener? Listener { get; set; }

    /// <summary>Preferred grid cell size in world units; about twice the typical collider radius works well.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Relaxation passes per step over the solid pairs (0 leaves overlaps unresolved).</summary>
    public int RelaxationPasses
    {
        get => _relaxationPasses;
        set => _relaxationPasses = Math.Max(0, value);
    }

    /// <summary>
    /// Makes room for <paramref name="colliders"/> colliders (and as many bodies) and <paramref name="pairs"/> touching
    /// pairs a step, so a scene that stays within them never grows the world's storage mid-play. Set-up only: it may
    /// allocate.
    /// </summary>
    public void Reserve(int colliders, int pairs)
    {
        _bodies.Reserve(colliders);
        _colliders.Reserve(colliders);
        _grid.Reserve(colliders);
        _contacts.Reserve(pairs);
        ArrayGrowth.Ensure(ref _deferred, colliders);
    }

    /// <summary>True while <see cref="Step"/> runs, listener calls included.</summary>
    public bool IsStepping { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs found touching in the last step.</summary>
    public int ContactCount => _contacts.Count;

    // ---- bodies ----

    /// <summary>Adds a body at <paramref name="position"/> with mass 1, no velocity and no rotation.</summary>
    public BodyHandle CreateBody(BodyType type, Vector2 position, object? userData = null)
    {
        var i = _bodies.Allocate(type, position, userData);
        return new BodyHandle(i, _bodies.Generation[i]);
    }

    /// <summary>Removes a body and its colliders (after the step, if one is running).</summary>
    public void RemoveBody(BodyHandle body)
    {
        var i = Body(body);
        if (Defer(DeferredOpKind.RemoveBody, i, body.Generation, false)) return;
        for (var c = _bodies.FirstCollider[i]; c >= 0; c = _colliders.NextOnBody[c])
        {
            _colliders.Free(c);
            _grid.MarkDirty(c);
        }
        _bodies.Free(i);
    }

    public bool IsValid(BodyHandle body) => _bodies.IsValid(body);

    public object? GetUserData(BodyHandle body) => _bodies.UserData[Body(body)];

    public BodyType GetBodyType(BodyHandle body) => _bodies.Type[Body(body)];

    public void SetBodyType(BodyHandle body, BodyType type)
    {
        var i = Body(body);
        _bodies.Type[i] = type;
        _bodies.InverseMass[i] = type == BodyType.Dynamic ? 1f / _bodies.Mass[i] : 0f;
        if (type == BodyType.Static) _bodies.Velocity[i] = Vector2.Zero;
    }

    public Vector2 GetPosition(BodyHandle body) => _bodies.Position[Body(body)];

    /// <summary>Teleports the body; queries see the new position at once.</summary>
    public void SetPosition(BodyHandle body, Vector2 position)
    {
        var i = Body(body);
        _bodies.Position[i] = position;
        _bodies.HasMoveTarget[i] = false;
        RefreshColliders(i);
    }

    /// <summary>Rotation in degrees about z; turns boxes and collider offsets.</summary>
    public float GetRotation(BodyHandle body) => _bodies.RotationDegrees[Body(body)];

    public void SetRotation(BodyHandle body, float degrees)
    {
        var i = Body(body);
        if (_bodies.RotationDegrees[i] == degrees) return;
        _bodies.RotationDegrees[i] = degrees;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        _bodies.Axis[i] = new Vector2(cos, sin);
        RefreshColliders(i);
    }

    public Vector2 GetVelocity(BodyHandle body) => _bodies.Velocity[Body(body)];

    /// <summary>Units per second; ignored by static bodies.</summary>
    public void SetVelocity(BodyHandle body, Vector2 velocity)
    {
        var i = Body(body);
        if (_bodies.Type[i] != BodyType.Static) _bodies.Velocity[i] = velocity;
    }

    public float GetMass(BodyHandle body) => _bodies.Mass[Body(body)];

    /// <summary>Mass of a dynamic body; decides how pushes between dynamic bodies are shared.</summary>
    public void SetMass(BodyHandle body, float mass)
    {
        var i = Body(body);
        _bodies.Mass[i] = mass > 1e-4f && float.IsFinite(mass) ? mass : 1e-4f;
        if (_bodies.Type[i] == BodyType.Dynamic) _bodies.InverseMass[i] = 1f / _bodies.Mass[i];
    }

    public float GetLinearDrag(BodyHandle body) => _bodies.LinearDrag[Body(body)];

    /// <summary>Velocity is scaled by 1 / (1 + dt × drag) each step.</summary>
    public void SetLinearDrag(BodyHandle body, float drag) => _bodies.LinearDrag[Body(body)] = MathF.Max(0f, drag);

    public bool IsSimulated(BodyHandle body) => _bodies.Simulated[Body(body)];

    /// <summary>A body that is not simulated does not move, touch or show up in queries.</summary>
    public void SetSimulated(BodyHandle body, bool simulated)
    {
        var i = Body(body);
        if (Defer(DeferredOpKind.SimulateBody, i, body.Generation, simulated)) return;
        if (_bodies.Simulated[i] == simulated) return;
        _bodies.Simulated[i] = simulated;
        for (var c = _bodies.FirstCollider[i]; c >= 0; c = _colliders.NextOnBody[c])
        {
            if (simulated) Refresh(c);
            else _grid.MarkDirty(c);
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step (instead of by its velocity).</summary>
    public void MovePosition(BodyHandle body, Vector2 target)
    {
        var i = Body(body);
        _bodies.MoveTarget[i] = target;
        _bodies.HasMoveTarget[i] = true;
    }

    // ---- colliders ----

    /// <summary>Adds a circle to a body; <paramref name="offset"/> is in the body's frame.</summary>
    public ColliderHandle AddCircle(BodyHandle body, float radius, Vector2 offset = default, bool isTrigger = false,
        int layer = Layers.Default, object? userData = null) =>
        AddCollider(body, ColliderShape.Circle, ValidRadius(radius), Vector2.Zero, offset, isTrigger, layer, userData);

    /// <summary>Adds a box of <paramref name="size"/> (full width and height) to a body.</summary>
    public ColliderHandle AddBox(BodyHandle body, Vector2 size, Vector2 offset = default, bool isTrigger = false,
        int layer = Layers.Default, object? userData = null) =>
        AddCollider(body, ColliderShape.Box, 0f, ValidHalfSize(size), offset, isTrigger, layer, userData);

    /// <summary>Removes a collider (after the step, if one is running); its contacts then report exit.</summary>
    public void RemoveCollider(ColliderHandle collider)
    {
        var c = Collider(collider);
        if (Defer(DeferredOpKind.RemoveCollider, c, collider.Generation, false)) return;
        var b = _colliders.Body[c];
        ref var link = ref _bodies.FirstCollider[b];
        while (link != c) link = ref _colliders.NextOnBody[link];
        link = _colliders.NextOnBody[c];
        _colliders.Free(c);
        _grid.MarkDirty(c);
    }

    public bool IsValid(ColliderHandle collider) => _colliders.IsValid(collider);

    public object? GetUserData(ColliderHandle collider) => _colliders.UserData[Collider(collider)];

    /// <summary>
    /// Whether this collider's contacts reach the listener once <see cref="ReportsAllContacts"/> is off: a pair is
    /// reported when either side reports, and its exit also when either side was removed. New colliders report; a
    /// stale handle is ignored.
    /// </summary>
    internal void SetReportsContacts(ColliderHandle collider, bool reports)
    {
        if (_colliders.IsValid(collider)) _colliders.Reports[collider.Index] = reports;
    }

    /// <summary>On (the default) every pair is reported; off, only pairs with a reporting collider.</summary>
    internal bool ReportsAllContacts
    {
        get => _contacts.ReportAll;
        set => _contacts.ReportAll = value;
    }

    /// <summary>The user data of a handle this world has just handed out, without checking it again.</summary>
    internal object? UserDataOf(ColliderHandle fresh) => _colliders.UserData[fresh.Index];

    public BodyHandle GetBody(ColliderHandle collider)
    {
        var b = _colliders.Body[Collider(collider)];
        return new BodyHandle(b, _bodies.Generation[b]);
    }

    public ColliderShape GetShape(ColliderHandle collider) => _colliders.Shape[Collider(collider)];

    public bool IsEnabled(ColliderHandle collider) => _colliders.Enabled[Collider(collider)];

    /// <summary>A disabled collider does not touch or show up in queries (after the step, if one is running).</summary>
    public void SetEnabled(ColliderHandle collider, bool enabled)
    {
        var c = Collider(collider);
        if (Defer(DeferredOpKind.EnableCollider, c, collider.Generation, enabled)) return;
        if (_colliders.Enabled[c] == enabled) return;
        _colliders.Enabled[c] = enabled;
        if (enabled) Refresh(c);
        else _grid.MarkDirty(c);
    }

    public bool IsTrigger(ColliderHandle collider) => _colliders.IsTrigger[Collider(collider)];

    public void SetTrigger(ColliderHandle collider, bool isTrigger) => _colliders.IsTrigger[Collider(collider)] = isTrigger;

    public int GetLayer(ColliderHandle collider) => _colliders.Layer[Collider(collider)];

    public void SetLayer(ColliderHandle collider, int layer)
    {
        var c = Collider(collider);
        _colliders.Layer[c] = ValidLayer(layer);
        _grid.MarkDirty(c);
    }

    public float GetRadius(ColliderHandle collider) => _colliders.Radius[Collider(collider)];

    /// <summary>Full width and height of a box (zero for a circle).</summary>
    public Vector2 GetSize(ColliderHandle collider) => _colliders.HalfSize[Collider(collider)] * 2f;

    public Vector2 GetOffset(ColliderHandle collider) => _colliders.Offset[Collider(collider)];

    /// <summary>Reshapes a circle collider.</summary>
    public void SetCircle(ColliderHandle collider, float radius, Vector2 offset)
    {
        var c = Collider(collider);
        if (_colliders.Shape[c] != ColliderShape.Circle) throw new InvalidOperationException("The collider is not a circle.");
        _colliders.Radius[c] = ValidRadius(radius);
        _colliders.Offset[c] = offset;
        Refresh(c);
    }

    /// <summary>Reshapes a box collider.</summary>
    public void SetBox(ColliderHandle collider, Vector2 size, Vector2 offset)
    {
        var c = Collider(collider);
        if (_colliders.Shape[c] != ColliderShape.Box) throw new InvalidOperationException("The collider is not a box.");
        _colliders.HalfSize[c] = ValidHalfSize(size);
        _colliders.Offset[c] = offset;
        Refresh(c);
    }

    // ---- layers ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        ValidLayer(a);
        ValidLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (_layerMatrix[ValidLayer(a)] & (1u << ValidLayer(b))) != 0;

    /// <summary>The mask of layers that touch <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) => (int)_layerMatrix[ValidLayer(layer)];

    // ---- stepping and queries ----

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the caller's fixed step, already scaled by the
    /// time scale) and reports contacts. Zero moves nothing but still detects and reports.</summary>
    public void Step(float dt)
    {
        if (IsStepping) throw new InvalidOperationException("Step was called from inside a step.");
        if (!(dt >= 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "The step must be finite and not negative.");
        IsStepping = true;
        try
        {
            _syncing = true;
            Listener?.OnBeforeStep(this);
            Integrate(dt);
            _syncing = false;

            _grid.CollectLive();
            var live = _grid.Live;
            foreach (var c in live) _colliders.UpdateGeometry(c, _bodies);
            _grid.Build(_cellSize, _layerMatrix);
            _contacts.BeginStep();
            var collector = new PairCollector(_colliders, _bodies, _contacts);
            _grid.ForEachBoundsPair(ref collector);
            _contacts.EndDetection();

            if (_relaxationPasses > 0)
            {
                Relaxation.Run(_colliders, _bodies, _contacts, _relaxationPasses);
                // PERF: a crowd being pushed apart leaves many colliders off their entries; relisting them keeps queries
                // until the next step on the grid instead of testing each of those directly.
                _grid.RebuildMoved();
            }

            var listener = Listener;
            if (listener is not null)
            {
                listener.OnAfterSimulate(this);
                _contacts.Dispatch(listener, _colliders);
            }
            else
            {
                _contacts.KeepUserData(_colliders);
            }
        }
        finally
        {
            _syncing = false;
            IsStepping = false;
            ApplyDeferred();
        }
    }

    /// <summary>
    /// Writes the colliders on <paramref name="layerMask"/> that touch the circle into <paramref name="results"/> and
    /// returns how many; stops when the buffer is full. Sees positions as they are now. Allocates nothing.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, Span<ColliderHandle> results, int layerMask = Layers.AllLayers) =>
        _grid.OverlapCircle(center, MathF.Max(0f, radius), results, layerMask);

    /// <summary>Removes every body and collider; no exit events are reported for the dropped contacts.</summary>
    public void Clear()
    {
        if (IsStepping) throw new InvalidOperationException("Clear was called from inside a step.");
        for (var i = 0; i < _bodies.HighWater; i++)
        {
            if (_bodies.Alive[i]) RemoveBody(new BodyHandle(i, _bodies.Generation[i]));
        }
        _contacts.Clear();
    }

    private void Integrate(float dt)
    {
        var b = _bodies;
        for (var i = 0; i < b.HighWater; i++)
        {
            if (!b.Alive[i] || !b.Simulated[i] || b.Type[i] == BodyType.Static) continue;
            if (b.HasMoveTarget[i])
            {
                b.Position[i] = b.MoveTarget[i];
                b.HasMoveTarget[i] = false;
                continue;
            }
            if (b.Type[i] == BodyType.Dynamic && b.LinearDrag[i] > 0f) b.Velocity[i] *= 1f / (1f + dt * b.LinearDrag[i]);
            b.Position[i] += b.Velocity[i] * dt;
        }
    }

    private ColliderHandle AddCollider(BodyHandle body, ColliderShape shape, float radius, Vector2 half, Vector2 offset,
        bool isTrigger, int layer, object? userData)
    {
        var b = Body(body);
        var c = _colliders.Allocate(shape, b, offset, radius, half, isTrigger, ValidLayer(layer), userData);
        _colliders.NextOnBody[c] = _bodies.FirstCollider[b];
        _bodies.FirstCollider[b] = c;
        _colliders.UpdateGeometry(c, _bodies);
        _grid.MarkDirty(c);
        return new ColliderHandle(c, _colliders.Generation[c]);
    }

    private void RefreshColliders(int body)
    {
        // PERF: positions set while the listener syncs before a step are re-measured by the step anyway.
        if (_syncing) return;
        for (var c = _bodies.FirstCollider[body]; c >= 0; c = _colliders.NextOnBody[c]) Refresh(c);
    }

    private void Refresh(int c)
    {
        if (_syncing) return;
        _colliders.UpdateGeometry(c, _bodies);
        _grid.MarkDirty(c);
    }

    private bool Defer(DeferredOpKind kind, int index, int generation, bool value)
    {
        if (!IsStepping) return false;
        ArrayGrowth.Ensure(ref _deferred, _deferredCount + 1);
        _deferred[_deferredCount++] = new DeferredOp(kind, index, generation, value);
        return true;
    }

    private void ApplyDeferred()
    {
        for (var k = 0; k < _deferredCount; k++)
        {
            var op = _deferred[k];
            switch (op.Kind)
            {
                case DeferredOpKind.RemoveCollider:
                    if (_colliders.IsValid(new ColliderHandle(op.Index, op.Generation))) RemoveCollider(new ColliderHandle(op.Index, op.Generation));
                    break;
                case DeferredOpKind.EnableCollider:
                    if (_colliders.IsValid(new ColliderHandle(op.Index, op.Generation))) SetEnabled(new ColliderHandle(op.Index, op.Generation), op.Value);
                    break;
                case DeferredOpKind.RemoveBody:
                    if (_bodies.IsValid(new BodyHandle(op.Index, op.Generation))) RemoveBody(new BodyHandle(op.Index, op.Generation));
                    break;
                case DeferredOpKind.SimulateBody:
                    if (_bodies.IsValid(new BodyHandle(op.Index, op.Generation))) SetSimulated(new BodyHandle(op.Index, op.Generation), op.Value);
                    break;
            }
        }
        _deferredCount = 0;
    }

    private int Body(BodyHandle h) =>
        _bodies.IsValid(h) ? h.Index : throw new ArgumentException("The body handle is stale or empty.", nameof(h));

    private int Collider(ColliderHandle h) =>
        _colliders.IsValid(h) ? h.Index : throw new ArgumentException("The collider handle is stale or empty.", nameof(h));

    private static int ValidLayer(int layer) =>
        (uint)layer < Layers.Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    private static float ValidRadius(float radius) =>
        radius >= 0f && float.IsFinite(radius) ? radius : throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius is finite and not negative.");

    private static Vector2 ValidHalfSize(Vector2 size) =>
        size.X >= 0f && size.Y >= 0f && float.IsFinite(size.X) && float.IsFinite(size.Y)
            ? size * 0.5f
            : throw new ArgumentOutOfRangeException(nameof(size), size, "A size is finite and not negative.");
}
