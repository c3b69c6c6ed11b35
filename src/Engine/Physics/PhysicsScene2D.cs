using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// One runtime's physics: its <see cref="PhysicsWorld"/> and the scene objects bound to it. Each fixed step it pushes
/// transforms that game code changed (moved static colliders, teleported or kinematic bodies) and pending moves and
/// forces into the world, steps it, writes the moved bodies back into their transforms and reports contacts to the
/// objects' <see cref="ITriggerHandler2D"/> and <see cref="ICollisionHandler2D"/> components.
/// </summary>
public sealed class PhysicsScene2D : IPhysicsListener
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly EngineRuntime _runtime;
    // Room for a removed body's colliders (one or two as a rule), so the first body to go mid-play makes nothing.
    private readonly List<Collider2D> _rebinding = new(8);
    private Rigidbody2D?[] _bodies = new Rigidbody2D?[32];
    private Collider2D?[] _colliders = new Collider2D?[32];
    private ColliderHandle[] _query = new ColliderHandle[32];
    private int _bodyCount;
    private int _colliderCount;

    internal PhysicsScene2D(EngineRuntime runtime)
    {
        _runtime = runtime;
        World = new PhysicsWorld { Listener = this };
    }

    /// <summary>The world the scene objects live in. Bodies added to it directly take part but get no callbacks.</summary>
    public PhysicsWorld World { get; }

    /// <summary>Rigidbodies currently in the world.</summary>
    public int RigidbodyCount => _bodyCount;

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Steps the world by <paramref name="dt"/> scaled seconds (the runtime calls this from its fixed step).</summary>
    public void Step(float dt)
    {
        if (World.IsStepping) return;
        SyncBeforeStep(dt);
        World.Step(dt);
    }

    /// <summary>
    /// Writes the colliders on <paramref name="layerMask"/> that touch the circle into <paramref name="results"/> and
    /// returns how many; stops when the buffer is full. Allocates nothing once its scratch buffer has grown.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Layers.AllLayers)
    {
        if (results.IsEmpty) return 0;
        ArrayGrowth.EnsureDiscard(ref _query, World.ColliderCount);
        var hits = World.OverlapCircle(center, radius, _query, layerMask);
        var found = 0;
        for (var i = 0; i < hits && found < results.Length; i++)
        {
            var h = _query[i];
            // Skips colliders disabled or destroyed during a step: the world lets them go only after it.
            if (World.UserDataOf(h) is not Collider2D c || c.Handle != h || c.GameObject.IsDestroyed) continue;
            results[found++] = c;
        }
        return found;
    }

    /// <summary>
    /// Makes room for <paramref name="colliders"/> bound colliders and rigidbodies and <paramref name="pairs"/>
    /// touching pairs a step, in the scene's lists and its world's storage (see <see cref="PhysicsWorld.Reserve"/>).
    /// </summary>
    public void Reserve(int colliders, int pairs)
    {
        World.Reserve(colliders, pairs);
        ArrayGrowth.Ensure(ref _bodies, colliders);
        ArrayGrowth.Ensure(ref _colliders, colliders);
        ArrayGrowth.EnsureDiscard(ref _query, colliders);
    }

    // ---- binding ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.IsBound) return;
        var t = rb.Transform;
        var position = Flat(t.Position);
        rb.Handle = World.CreateBody(rb.BodyType, position, rb);
        World.SetRotation(rb.Handle, t.Rotation);
        rb.ApplyTo(World);
        rb.SyncedPosition = position;
        rb.SyncedRotation = t.Rotation;
        rb.Scene = this;
        ArrayGrowth.Ensure(ref _bodies, _bodyCount + 1);
        rb.Slot = _bodyCount;
        _bodies[_bodyCount++] = rb;
        RebindBelow(rb.GameObject);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Scene != this) return;
        rb.KeepState(World.GetVelocity(rb.Handle));
        var last = _bodies[--_bodyCount]!;
        _bodies[rb.Slot] = last;
        last.Slot = rb.Slot;
        _bodies[_bodyCount] = null;
        rb.Slot = -1;
        rb.Scene = null;
        World.RemoveBody(rb.Handle);
        rb.Handle = default;

        // Its colliders left the world with it; those still live fall back to a parent's body or become static.
        _rebinding.Clear();
        _rebinding.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in _rebinding)
        {
            c.Handle = default;
            c.BoundRigidbody = null;
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Bind(c, FindRigidbody(c.GameObject));
            else Forget(c);
        }
        _rebinding.Clear();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.IsBound) return;
        ArrayGrowth.Ensure(ref _colliders, _colliderCount + 1);
        c.Slot = _colliderCount;
        _colliders[_colliderCount++] = c;
        Bind(c, FindRigidbody(c.GameObject));
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.Scene != this) return;
        Unbind(c);
        Forget(c);
    }

    internal void Reshape(Collider2D c)
    {
        var scale = c.Transform.LossyScale;
        var offset = OffsetOf(c, c.BoundRigidbody, scale);
        c.AppliedScale = scale;
        c.AppliedOffset = offset;
        c.ApplyShape(World, offset, scale);
    }

    /// <summary>The nearest rigidbody in the world on <paramref name="obj"/> or one of its parents.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { IsBound: true } rb) return rb;
            }
        }
        return null;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Bind(Collider2D c, Rigidbody2D? rb)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var layer = ValidLayer(c.GameObject.Layer);
        BodyHandle body;
        if (rb is null)
        {
            var position = Flat(t.Position);
            body = World.CreateBody(BodyType.Static, position, c);
            World.SetRotation(body, t.Rotation);
            c.OwnBody = body;
            c.SyncedPosition = position;
            c.SyncedRotation = t.Rotation;
        }
        else
        {
            body = rb.Handle;
            c.OwnBody = default;
            rb.Colliders.Add(c);
        }
        var offset = OffsetOf(c, rb, scale);
        c.Scene = this;
        c.BoundRigidbody = rb;
        c.AppliedScale = scale;
        c.AppliedOffset = offset;
        c.AppliedLayer = layer;
        c.Handle = c.AddTo(World, body, offset, scale, layer);
        c.AppliedReports = true;
        // The collider may have moved onto a body whose object has handlers; this step's pairs still carry the old
        // world collider, so report them all.
        if (World.IsStepping) World.ReportsAllContacts = true;
    }

    /// <summary>Takes the collider's shape (and its own static body) out of the world; it stays listed.</summary>
    private void Unbind(Collider2D c)
    {
        if (!c.OwnBody.IsNone)
        {
            if (World.IsValid(c.OwnBody)) World.RemoveBody(c.OwnBody);
        }
        else
        {
            if (World.IsValid(c.Handle)) World.RemoveCollider(c.Handle);
            c.BoundRigidbody?.Colliders.Remove(c);
        }
        c.OwnBody = default;
        c.Handle = default;
        c.BoundRigidbody = null;
    }

    private void Forget(Collider2D c)
    {
        if (c.Slot < 0) return;
        var last = _colliders[--_colliderCount]!;
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders[_colliderCount] = null;
        c.Slot = -1;
        c.Scene = null;
    }

    /// <summary>Moves the colliders under a newly added rigidbody onto it.</summary>
    private void RebindBelow(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D { IsBound: true } c) continue;
            var rb = FindRigidbody(obj);
            if (rb == c.BoundRigidbody) continue;
            Unbind(c);
            Bind(c, rb);
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RebindBelow(children[i].GameObject);
    }

    /// <summary>The collider's centre in its body's frame: its scaled offset, plus where its object sits on the body.</summary>
    private static Vector2 OffsetOf(Collider2D c, Rigidbody2D? rb, Vector3 scale)
    {
        if (rb is null || rb.GameObject == c.GameObject) return new Vector2(c.Offset.X * scale.X, c.Offset.Y * scale.Y);
        var world = Flat(c.Transform.TransformPoint(new Vector3(c.Offset, 0f)));
        var bodyTransform = rb.Transform;
        var relative = world - Flat(bodyTransform.Position);
        var (sin, cos) = MathF.SinCos(-bodyTransform.Rotation * DegreesToRadians);
        return new Vector2(relative.X * cos - relative.Y * sin, relative.X * sin + relative.Y * cos);
    }

    private static int ValidLayer(int layer) => (uint)layer < Layers.Count ? layer : Layers.Default;

    // ---- stepping ----

    private void SyncBeforeStep(float dt)
    {
        // Backwards, because removing swaps the last entry into the current slot.
        for (var i = _colliderCount - 1; i >= 0; i--)
        {
            var c = _colliders[i]!;
            var obj = c.GameObject;
            if (obj.IsDestroyed)
            {
                RemoveCollider(c);
                continue;
            }
            var layer = ValidLayer(obj.Layer);
            if (layer != c.AppliedLayer)
            {
                World.SetLayer(c.Handle, layer);
                c.AppliedLayer = layer;
            }
            var t = c.Transform;
            var rb = c.BoundRigidbody;
            if (t.LossyScale != c.AppliedScale || (rb is not null && rb.GameObject != obj && OffsetOf(c, rb, c.AppliedScale) != c.AppliedOffset))
            {
                Reshape(c);
            }
            if (c.OwnBody.IsNone) continue;
            var position = Flat(t.Position);
            if (position != c.SyncedPosition)
            {
                World.SetPosition(c.OwnBody, position);
                c.SyncedPosition = position;
            }
            var rotation = t.Rotation;
            if (rotation != c.SyncedRotation)
            {
                World.SetRotation(c.OwnBody, rotation);
                c.SyncedRotation = rotation;
            }
        }

        for (var i = _bodyCount - 1; i >= 0; i--)
        {
            var rb = _bodies[i]!;
            if (rb.GameObject.IsDestroyed)
            {
                RemoveBody(rb);
                continue;
            }
            var t = rb.Transform;
            var position = Flat(t.Position);
            if (position != rb.SyncedPosition)
            {
                World.SetPosition(rb.Handle, position);
                rb.SyncedPosition = position;
            }
            var rotation = t.Rotation;
            if (rotation != rb.SyncedRotation)
            {
                World.SetRotation(rb.Handle, rotation);
                rb.SyncedRotation = rotation;
            }
            if (rb.HasMoveTarget)
            {
                World.MovePosition(rb.Handle, rb.MoveTarget);
                rb.HasMoveTarget = false;
            }
            if (rb.PendingForce != Vector2.Zero)
            {
                if (rb.BodyType == BodyType.Dynamic)
                {
                    World.SetVelocity(rb.Handle, World.GetVelocity(rb.Handle) + rb.PendingForce * (dt / rb.Mass));
                }
                rb.PendingForce = Vector2.Zero;
            }
        }
    }

    /// <summary>Called when an object's component list changed: handlers may have come or gone.</summary>
    internal void OnComponentsChanged(GameObject obj)
    {
        // Between steps the next refresh catches it. Inside one, the flags of the colliders whose handlers live on
        // this object are stale until the step ends: those on it and those on its rigidbody report from now on.
        if (!World.IsStepping) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider2D { IsBound: true } c:
                    ReportFromNow(c);
                    break;
                case Rigidbody2D { IsBound: true } rb:
                    foreach (var c in rb.Colliders) ReportFromNow(c);
                    break;
            }
        }
    }

    private void ReportFromNow(Collider2D c)
    {
        World.SetReportsContacts(c.Handle, true);
        c.AppliedReports = true;
    }

    void IPhysicsListener.OnAfterSimulate(PhysicsWorld world)
    {
        RefreshReporting(world);
        for (var i = 0; i < _bodyCount; i++)
        {
            var rb = _bodies[i]!;
            if (rb.BodyType == BodyType.Static || !rb.Simulated) continue;
            var p = world.GetPosition(rb.Handle);
            if (p == rb.SyncedPosition) continue;
            var t = rb.Transform;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            // What the transform reads back (through a parent it may round), so the next step sees no teleport.
            rb.SyncedPosition = Flat(t.Position);
        }
    }

    // ---- contacts ----

    /// <summary>Tells the world which colliders have someone to report to, so it can skip the rest of the crowd.</summary>
    private void RefreshReporting(PhysicsWorld world)
    {
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i]!;
            c.Handlers.Refresh(c);
            var reports = c.Handlers.TriggerCount > 0 || c.Handlers.AnyListening();
            if (reports == c.AppliedReports) continue;
            world.SetReportsContacts(c.Handle, reports);
            c.AppliedReports = reports;
        }
        world.ReportsAllContacts = false;
    }

    void IPhysicsListener.OnContact(in ContactEvent contact)
    {
        if (contact.UserDataA is not Collider2D a || contact.UserDataB is not Collider2D b) return;
        a.Handlers.Refresh(a);
        b.Handlers.Refresh(b);
        var phase = contact.Phase;
        if (contact.IsTrigger)
        {
            DispatchTrigger(a.Handlers, phase, b);
            DispatchTrigger(b.Handlers, phase, a);
            return;
        }
        if (a.Handlers.CollisionCount > 0) DispatchCollision(a.Handlers, phase, new Collision2D(b, a, contact.Point, -contact.Normal));
        if (b.Handlers.CollisionCount > 0) DispatchCollision(b.Handlers, phase, new Collision2D(a, b, contact.Point, contact.Normal));
    }

    private void DispatchTrigger(ContactHandlers handlers, ContactPhase phase, Collider2D other)
    {
        var list = handlers.Triggers;
        var count = handlers.TriggerCount;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            var h = (ITriggerHandler2D)c;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: h.OnTriggerEnter2D(other); break;
                    case ContactPhase.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportFailure(c, TriggerPhaseName(phase), e);
            }
        }
    }

    private void DispatchCollision(ContactHandlers handlers, ContactPhase phase, in Collision2D collision)
    {
        var list = handlers.Collisions;
        var count = handlers.CollisionCount;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            var h = (ICollisionHandler2D)c;
            if (!h.ListensToCollisions) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: h.OnCollisionEnter2D(collision); break;
                    case ContactPhase.Stay: h.OnCollisionStay2D(collision); break;
                    default: h.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportFailure(c, CollisionPhaseName(phase), e);
            }
        }
    }

    private static string TriggerPhaseName(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => nameof(ITriggerHandler2D.OnTriggerEnter2D),
        ContactPhase.Stay => nameof(ITriggerHandler2D.OnTriggerStay2D),
        _ => nameof(ITriggerHandler2D.OnTriggerExit2D),
    };

    private static string CollisionPhaseName(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => nameof(ICollisionHandler2D.OnCollisionEnter2D),
        ContactPhase.Stay => nameof(ICollisionHandler2D.OnCollisionStay2D),
        _ => nameof(ICollisionHandler2D.OnCollisionExit2D),
    };
}
