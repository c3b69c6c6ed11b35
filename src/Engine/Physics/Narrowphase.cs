using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>Exact overlap tests between circles and oriented boxes. Touching without overlap is no contact.</summary>
internal static class Narrowphase
{
    /// <summary>Tests two colliders at the given centres; the normal points from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static bool Collide(ColliderStore cs, int a, Vector2 centerA, int b, Vector2 centerB, out Manifold m)
    {
        if (cs.Shape[a] == ColliderShape.Circle)
        {
            return cs.Shape[b] == ColliderShape.Circle
                ? CircleCircle(centerA, cs.Radius[a], centerB, cs.Radius[b], out m)
                : CircleBox(centerA, cs.Radius[a], centerB, cs.Axis[b], cs.HalfSize[b], out m);
        }
        if (cs.Shape[b] == ColliderShape.Box)
        {
            return BoxBox(centerA, cs.Axis[a], cs.HalfSize[a], centerB, cs.Axis[b], cs.HalfSize[b], out m);
        }
        if (!CircleBox(centerB, cs.Radius[b], centerA, cs.Axis[a], cs.HalfSize[a], out m)) return false;
        m.Normal = -m.Normal;
        return true;
    }

    public static bool CircleCircle(Vector2 a, float radiusA, Vector2 b, float radiusB, out Manifold m)
    {
        m = default;
        var d = b - a;
        if (!CirclesOverlap(d, radiusA, radiusB)) return false;
        m = CircleManifold(a, d, radiusA, radiusB);
        return true;
    }

    /// <summary>Whether circles whose centres are <paramref name="d"/> apart overlap.</summary>
    public static bool CirclesOverlap(Vector2 d, float radiusA, float radiusB)
    {
        var sum = radiusA + radiusB;
        // PERF: spelled out, as in relaxation.
        return d.X * d.X + d.Y * d.Y < sum * sum;
    }

    /// <summary>The manifold of overlapping circles: A at <paramref name="a"/>, B at <paramref name="a"/> + <paramref name="d"/>.</summary>
    public static Manifold CircleManifold(Vector2 a, Vector2 d, float radiusA, float radiusB)
    {
        Manifold m = default;
        var sum = radiusA + radiusB;
        var dist = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // Coincident centres: any direction separates them; a fixed one keeps runs reproducible.
        m.Normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
        m.Depth = sum - dist;
        // The middle of the overlap along the centre line; clamping both ends keeps it inside a nested circle too.
        var near = MathF.Max(-radiusA, dist - radiusB);
        var far = MathF.Min(radiusA, dist + radiusB);
        m.Point = a + m.Normal * ((near + far) * 0.5f);
        return m;
    }

    /// <summary>Circle first, box second; the normal points from the circle into the box.</summary>
    public static bool CircleBox(Vector2 c, float radius, Vector2 box, Vector2 axis, Vector2 half, out Manifold m)
    {
        m = default;
        var d = c - box;
        var ay = new Vector2(-axis.Y, axis.X);
        var lx = Vector2.Dot(d, axis);
        var ly = Vector2.Dot(d, ay);
        var qx = Math.Clamp(lx, -half.X, half.X);
        var qy = Math.Clamp(ly, -half.Y, half.Y);
        Vector2 outward; // from the box towards the circle, local frame
        if (qx == lx && qy == ly)
        {
            // The centre is inside: push out through the nearest face. The point goes towards that face, but no
            // farther than the rim, so it lies in both shapes even when the circle sits deep inside the box.
            var gapX = half.X - MathF.Abs(lx);
            var gapY = half.Y - MathF.Abs(ly);
            if (gapX < gapY)
            {
                outward = new Vector2(lx < 0f ? -1f : 1f, 0f);
                qx = lx + outward.X * MathF.Min(gapX, radius);
                m.Depth = radius + gapX;
            }
            else
            {
                outward = new Vector2(0f, ly < 0f ? -1f : 1f);
                qy = ly + outward.Y * MathF.Min(gapY, radius);
                m.Depth = radius + gapY;
            }
        }
        else
        {
            var diff = new Vector2(lx - qx, ly - qy);
            var distSq = diff.LengthSquared();
            if (distSq >= radius * radius) return false;
            var dist = MathF.Sqrt(distSq);
            outward = diff / dist;
            m.Depth = radius - dist;
        }
        m.Normal = -(axis * outward.X + ay * outward.Y);
        m.Point = box + axis * qx + ay * qy;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the point is the middle of the overlap band.</summary>
    public static bool BoxBox(Vector2 a, Vector2 axisA, Vector2 halfA, Vector2 b, Vector2 axisB, Vector2 halfB, out Manifold m)
    {
        m = default;
        var d = b - a;
        var a0 = axisA;
        var a1 = new Vector2(-axisA.Y, axisA.X);
        var b0 = axisB;
        var b1 = new Vector2(-axisB.Y, axisB.X);
        var best = float.MaxValue;
        var normal = Vector2.Zero;
        if (!TryAxis(a0, ref best, ref normal) || !TryAxis(a1, ref best, ref normal)
            || !TryAxis(b0, ref best, ref normal) || !TryAxis(b1, ref best, ref normal))
        {
            return false;
        }

        m.Normal = normal;
        m.Depth = best;
        var tangent = new Vector2(-normal.Y, normal.X);
        var extentAn = Extent(halfA, a0, a1, normal);
        var extentBn = Extent(halfB, b0, b1, normal);
        var mid = (Vector2.Dot(a, normal) + extentAn + Vector2.Dot(b, normal) - extentBn) * 0.5f;
        var extentAt = Extent(halfA, a0, a1, tangent);
        var extentBt = Extent(halfB, b0, b1, tangent);
        var ta = Vector2.Dot(a, tangent);
        var tb = Vector2.Dot(b, tangent);
        var lo = MathF.Max(ta - extentAt, tb - extentBt);
        var hi = MathF.Min(ta + extentAt, tb + extentBt);
        m.Point = normal * mid + tangent * ((lo + hi) * 0.5f);
        return true;

        bool TryAxis(Vector2 u, ref float bestOverlap, ref Vector2 bestNormal)
        {
            var along = Vector2.Dot(d, u);
            var overlap = Extent(halfA, a0, a1, u) + Extent(halfB, b0, b1, u) - MathF.Abs(along);
            if (overlap <= 0f) return false;
            if (overlap < bestOverlap)
            {
                bestOverlap = overlap;
                bestNormal = along < 0f ? -u : u;
            }
            return true;
        }
    }

    /// <summary>Distance from a box's centre to its farthest point along <paramref name="u"/>.</summary>
    private static float Extent(Vector2 half, Vector2 x, Vector2 y, Vector2 u) =>
        half.X * MathF.Abs(Vector2.Dot(x, u)) + half.Y * MathF.Abs(Vector2.Dot(y, u));

    /// <summary>Whether a circle query touches a box (touching counts).</summary>
    public static bool CircleTouchesBox(Vector2 c, float radius, Vector2 box, Vector2 axis, Vector2 half)
    {
        var d = c - box;
        var lx = Vector2.Dot(d, axis);
        var ly = Vector2.Dot(d, new Vector2(-axis.Y, axis.X));
        var ex = MathF.Max(MathF.Abs(lx) - half.X, 0f);
        var ey = MathF.Max(MathF.Abs(ly) - half.Y, 0f);
        return ex * ex + ey * ey <= radius * radius;
    }
}
