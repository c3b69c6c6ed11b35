using System.Numerics;
using System.Runtime.CompilerServices;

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
        var count = contacts.SolidCount;
        for (var pass = 0; pass < passes; pass++)
        {
            var k = 0;
            while (k < count)
            {
                k = SeparateCircles(bodies, contacts, k, count);
                if (k == count) break;
                SeparateShapes(cs, bodies, contacts, contacts.Solids[k]);
                k++;
            }
        }
    }

    /// <summary>Separates the pairs from <paramref name="from"/> on while they are centred circles; returns the index
    /// of the first that is not (or the count).</summary>
    // PERF: centred circles are nearly every pair in play. Measured from the bodies directly, in a loop that calls
    // nothing, so the loop keeps its state in registers.
    private static int SeparateCircles(BodyStore bodies, ContactTracker contacts, int from, int count)
    {
        var position = bodies.Position;
        var velocity = bodies.Velocity;
        var solids = contacts.Solids;
        for (var k = from; k < count; k++)
        {
            ref readonly var pair = ref solids[k];
            var sum = pair.CircleRadiusSum;
            if (sum < 0f) return k;
            var bodyA = pair.BodyA;
            var bodyB = pair.BodyB;
            ref var pa = ref position[bodyA];
            ref var pb = ref position[bodyB];
            var d = pb - pa;
            // PERF: spelled out: the vector form is a slow dot-product instruction on x64, and both round the same.
            var distSq = d.X * d.X + d.Y * d.Y;
            if (distSq >= sum * sum) continue;
            var dist = System.MathF.Sqrt(distSq);
            var n = dist > 1e-6f ? d / dist : contacts.Pairs[pair.Contact].ResolvedNormal;
            Push(ref pa, ref pb, ref velocity[bodyA], ref velocity[bodyB], pair.ShareA, pair.ShareB, n, sum - dist);
        }
        return count;
    }

    // PERF: kept out of the loop, whose registers the general narrowphase would crowd.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SeparateShapes(ColliderStore cs, BodyStore bodies, ContactTracker contacts, in SolidPair pair)
    {
        ref readonly var contact = ref contacts.Pairs[pair.Contact];
        var a = contact.A;
        var b = contact.B;
        var bodyA = pair.BodyA;
        var bodyB = pair.BodyB;
        if (!Narrowphase.Collide(cs, a, CenterOf(cs, bodies, a, bodyA), b, CenterOf(cs, bodies, b, bodyB), out var m)) return;
        Push(ref bodies.Position[bodyA], ref bodies.Position[bodyB], ref bodies.Velocity[bodyA], ref bodies.Velocity[bodyB],
            pair.ShareA, pair.ShareB, m.Normal, m.Depth);
    }

    /// <summary>Moves both bodies out along <paramref name="n"/> (from A to B) by their shares of
    /// <paramref name="depth"/> and cancels their approach in the same shares.</summary>
    // PERF: shares instead of inverse masses leave nothing to divide in the passes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref Vector2 pa, ref Vector2 pb, ref Vector2 va, ref Vector2 vb, float shareA, float shareB, Vector2 n, float depth)
    {
        pa -= n * (depth * shareA);
        pb += n * (depth * shareB);
        var closing = vb - va;
        var approach = closing.X * n.X + closing.Y * n.Y;
        if (approach < 0f)
        {
            va += n * (approach * shareA);
            vb -= n * (approach * shareB);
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
