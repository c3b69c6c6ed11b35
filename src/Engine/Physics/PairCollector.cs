using System.Runtime.CompilerServices;

namespace Nimbrel.Engine.Physics;

/// <summary>Turns candidate pairs from the grid (layers already matched) into contacts: interaction rules, exact test.</summary>
internal struct PairCollector : IPairSink
{
    private readonly ColliderStore _colliders;
    private readonly BodyStore _bodies;
    private readonly ContactTracker _contacts;

    public PairCollector(ColliderStore colliders, BodyStore bodies, ContactTracker contacts)
    {
        _colliders = colliders;
        _bodies = bodies;
        _contacts = contacts;
    }

    // PERF: inlined, this crowds the sweep's registers and every rejected candidate pays for reloading them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void OnPair(in GridEntry ea, in GridEntry eb)
    {
        var cs = _colliders;
        var a = ea.Collider;
        var b = eb.Collider;
        var bodyA = cs.Body[a];
        var bodyB = cs.Body[b];
        if (bodyA == bodyB) return;
        var either = ea.Flags | eb.Flags;
        var both = ea.Flags & eb.Flags;
        var trigger = (either & GridEntryFlags.Trigger) != 0;
        var responds = !trigger && (either & GridEntryFlags.DynamicBody) != 0;
        // As in common engines: triggers need one non-static side, solid contacts need one dynamic side.
        if (trigger ? (both & GridEntryFlags.StaticBody) != 0 : !responds) return;

        var radiusSum = -1f;
        var index = _contacts.Count;
        if ((both & GridEntryFlags.Circle) != 0)
        {
            // PERF: circles are nearly every pair in play; skip the general dispatch, and leave the normal and
            // point to the few pairs that are reported.
            var radiusA = cs.Radius[a];
            var radiusB = cs.Radius[b];
            var centerA = cs.Center[a];
            var d = cs.Center[b] - centerA;
            if (!Narrowphase.CirclesOverlap(d, radiusA, radiusB)) return;
            if ((both & GridEntryFlags.Centered) != 0) radiusSum = radiusA + radiusB;
            ref var circles = ref Add(a, b, bodyA, bodyB, trigger);
            circles.Pending = true;
            circles.Point = centerA;
            circles.Normal = d;
            circles.RadiusA = radiusA;
            circles.RadiusB = radiusB;
        }
        else
        {
            if (!Narrowphase.Collide(cs, a, cs.Center[a], b, cs.Center[b], out var m)) return;
            ref var shapes = ref Add(a, b, bodyA, bodyB, trigger);
            shapes.Pending = false;
            shapes.Normal = m.Normal;
            shapes.Point = m.Point;
        }
        if (!responds) return;
        // Masses cannot change while relaxation runs, so each pair's shares of a push are worked out once here.
        var inverseMass = _bodies.InverseMass;
        var wa = inverseMass[bodyA];
        var wb = inverseMass[bodyB];
        var w = wa + wb;
        if (!(w > 0f)) return;
        ref var solid = ref _contacts.AddSolid();
        solid.BodyA = bodyA;
        solid.BodyB = bodyB;
        solid.CircleRadiusSum = radiusSum;
        solid.Contact = index;
        solid.ShareA = wa / w;
        solid.ShareB = wb / w;
    }

    private ref ContactPair Add(int a, int b, int bodyA, int bodyB, bool trigger)
    {
        var cs = _colliders;
        ref var pair = ref _contacts.Add();
        pair.A = a;
        pair.B = b;
        pair.BodyA = bodyA;
        pair.BodyB = bodyB;
        pair.GenerationA = cs.Generation[a];
        pair.GenerationB = cs.Generation[b];
        pair.Key = ((long)cs.Serial[a] << 32) | (uint)cs.Serial[b];
        pair.IsTrigger = trigger;
        return ref pair;
    }
}
