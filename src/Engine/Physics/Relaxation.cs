using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// Separates solid pairs by moving bodies along the contact normal in proportion to their inverse masses, and removes
/// the part of their relative velocity that drives them into each other. Each pass re-measures every pair at the
/// bodies' current positions, so crowds settle over a few passes.
/// </summary>
internal static class Relaxation
{
    public static void Run(ColliderStore cs, BodyStore bodies, ContactTracker contacts, int passes)
    {
        var position = bodies.Position;
        var velocity = bodies.Velocity;
        var inverseMass = bodies.InverseMass;
        var solids = contacts.Solids;
        var count = contacts.SolidCount;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var k = 0; k < count; k++)
            {
                ref readonly var pair = ref solids[k];
                var bodyA = pair.BodyA;
                var bodyB = pair.BodyB;
                Vector2 n;
                float depth;
                var sum = pair.CircleRadiusSum;
                if (sum >= 0f)
                {
                    // PERF: centred circles are nearly every pair in play; skip the general dispatch.
                    ref var pa = ref position[bodyA];
                    ref var pb = ref position[bodyB];
                    var d = pb - pa;
                    var distSq = d.LengthSquared();
                    if (distSq >= sum * sum) continue;
                    var dist = System.MathF.Sqrt(distSq);
                    n = dist > 1e-6f ? d / dist : contacts.Pairs[pair.Contact].Normal;
                    var wa0 = inverseMass[bodyA];
                    var wb0 = inverseMass[bodyB];
                    var w0 = wa0 + wb0;
                    if (w0 <= 0f) continue;
                    var push0 = n * ((sum - dist) / w0);
                    pa -= push0 * wa0;
                    pb += push0 * wb0;
                    ref var va = ref velocity[bodyA];
                    ref var vb = ref velocity[bodyB];
                    var approach0 = Vector2.Dot(vb - va, n);
                    if (approach0 < 0f)
                    {
                        var impulse = n * (-approach0 / w0);
                        va -= impulse * wa0;
                        vb += impulse * wb0;
                    }
                    continue;
                }
                else
                {
                    ref readonly var contact = ref contacts.Pairs[pair.Contact];
                    var a = contact.A;
                    var b = contact.B;
                    if (!Narrowphase.Collide(cs, a, CenterOf(cs, bodies, a, bodyA), b, CenterOf(cs, bodies, b, bodyB), out var m)) continue;
                    n = m.Normal;
                    depth = m.Depth;
                }

                var wa = inverseMass[bodyA];
                var wb = inverseMass[bodyB];
                var w = wa + wb;
                if (w <= 0f) continue;
                var push = n * (depth / w);
                position[bodyA] -= push * wa;
                position[bodyB] += push * wb;
                var approach = Vector2.Dot(velocity[bodyB] - velocity[bodyA], n);
                if (approach < 0f)
                {
                    var impulse = n * (-approach / w);
                    velocity[bodyA] -= impulse * wa;
                    velocity[bodyB] += impulse * wb;
                }
            }
        }
    }

    private static Vector2 CenterOf(ColliderStore cs, BodyStore bodies, int c, int body)
    {
        var o = cs.Offset[c];
        if (o == Vector2.Zero) return bodies.Position[body];
        var axis = bodies.Axis[body];
        return bodies.Position[body] + new Vector2(o.X * axis.X - o.Y * axis.Y, o.X * axis.Y + o.Y * axis.X);
    }
}
