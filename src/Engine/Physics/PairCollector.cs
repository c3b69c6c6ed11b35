using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>Turns candidate pairs from the grid into contacts: interaction rules, layer matrix, exact test.</summary>
internal struct PairCollector : IPairSink
{
    private readonly ColliderStore _colliders;
    private readonly BodyStore _bodies;
    private readonly ContactTracker _contacts;
    private readonly uint[] _layerMatrix;

    public PairCollector(ColliderStore colliders, BodyStore bodies, ContactTracker contacts, uint[] layerMatrix)
    {
        _colliders = colliders;
        _bodies = bodies;
        _contacts = contacts;
        _layerMatrix = layerMatrix;
    }

    public void OnPair(int a, int b)
    {
        var cs = _colliders;
        var bodyA = cs.Body[a];
        var bodyB = cs.Body[b];
        if (bodyA == bodyB) return;
        if ((_layerMatrix[cs.Layer[a]] & (1u << cs.Layer[b])) == 0) return;
        var typeA = _bodies.Type[bodyA];
        var typeB = _bodies.Type[bodyB];
        var trigger = cs.IsTrigger[a] || cs.IsTrigger[b];
        var responds = !trigger && (typeA == BodyType.Dynamic || typeB == BodyType.Dynamic);
        // As in common engines: triggers need one non-static side, solid contacts need one dynamic side.
        if (trigger ? typeA == BodyType.Static && typeB == BodyType.Static : !responds) return;
        if (!Narrowphase.Collide(cs, a, cs.Center[a], b, cs.Center[b], out var m)) return;

        ref var pair = ref _contacts.Add();
        pair.A = a;
        pair.B = b;
        pair.BodyA = bodyA;
        pair.BodyB = bodyB;
        pair.CircleRadiusSum = cs.Shape[a] == ColliderShape.Circle && cs.Shape[b] == ColliderShape.Circle
            && cs.Offset[a] == Vector2.Zero && cs.Offset[b] == Vector2.Zero
                ? cs.Radius[a] + cs.Radius[b]
                : -1f;
        pair.GenerationA = cs.Generation[a];
        pair.GenerationB = cs.Generation[b];
        pair.Key = ((long)cs.Serial[a] << 32) | (uint)cs.Serial[b];
        pair.UserDataA = cs.UserData[a];
        pair.UserDataB = cs.UserData[b];
        pair.Normal = m.Normal;
        pair.Point = m.Point;
        pair.IsTrigger = trigger;
        pair.Responds = responds;
    }
}
