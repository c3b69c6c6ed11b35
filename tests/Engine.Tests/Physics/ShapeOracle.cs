/*
 * Answers overlap, touch and distance questions for circles and rotated boxes without holding any
 * state. Each box is first turned into four corners, and the helpers then work on those corner
 * arrays. A circle against a box goes through CirclePolygon, which asks Inside before it measures
 * EdgeDistance. Two boxes are reported as overlapping when a corner of one lies inside the other
 * or when two of their edges properly cross.
 */
using System;
using System.Numerics;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>
/// Overlap tests written from polygon geometry (edge distances, segment crossings, point in polygon), independently
/// of the engine's separating-axis code, to check it against.
/// </summary>
internal static class ShapeOracle
{
    /// <summary>
    /// A circle is read through Center and Radius only, a box through Center, HalfSize and
    /// RotationDegrees.
    /// </summary>
    public readonly record struct Shape(bool IsCircle, Vector2 Center, float Radius, Vector2 HalfSize, float RotationDegrees)
    {
        public Vector2[] Corners()
        {
            // The corners run around the outline, so neighbours in the array share an edge, which
            // the (i + 1) % 4 loops rely on. With HalfSize (2, 1) at 90 degrees, x is about (0, 2)
            // and y about (-1, 0), so the first corner is Center + (1, -2).
            var (sin, cos) = MathF.SinCos(RotationDegrees * MathF.PI / 180f);
            var x = new Vector2(cos, sin) * HalfSize.X;
            var y = new Vector2(-sin, cos) * HalfSize.Y;
            return [Center - x - y, Center + x - y, Center + x + y, Center - x + y];
        }
    }

    /// <summary>Strict overlap: shapes that only touch do not overlap.</summary>
    public static bool Overlap(Shape a, Shape b)
    {
        if (a.IsCircle && b.IsCircle) return Vector2.Distance(a.Center, b.Center) < a.Radius + b.Radius;
        if (a.IsCircle) return CirclePolygon(a.Center, a.Radius, b.Corners(), strict: true);
        if (b.IsCircle) return CirclePolygon(b.Center, b.Radius, a.Corners(), strict: true);
        var pa = a.Corners();
        var pb = b.Corners();
        for (var i = 0; i < 4; i++)
        {
            if (Inside(pa[i], pb) || Inside(pb[i], pa)) return true;
            for (var j = 0; j < 4; j++)
            {
                // Two long boxes laid as a plus sign have no corner inside each other, so only
                // their crossing edges reveal the overlap.
                if (SegmentsCross(pa[i], pa[(i + 1) % 4], pb[j], pb[(j + 1) % 4])) return true;
            }
        }
        return false;
    }

    /// <summary>Query semantics: touching counts.</summary>
    public static bool CircleTouches(Vector2 center, float radius, Shape s) =>
        s.IsCircle ? Vector2.Distance(center, s.Center) <= s.Radius + radius : CirclePolygon(center, radius, s.Corners(), strict: false);

    /// <summary>Distance from a point to the shape (0 inside).</summary>
    public static float Distance(Vector2 p, Shape s)
    {
        if (s.IsCircle) return MathF.Max(0f, Vector2.Distance(p, s.Center) - s.Radius);
        var corners = s.Corners();
        return Inside(p, corners) ? 0f : EdgeDistance(p, corners);
    }

    private static bool CirclePolygon(Vector2 c, float r, Vector2[] poly, bool strict)
    {
        // Has to come before the edge test: a circle of radius 0.1 in the middle of a 2 × 2 box is
        // 1 away from the nearest edge, yet overlaps.
        if (Inside(c, poly)) return true;
        var d = EdgeDistance(c, poly);
        return strict ? d < r : d <= r;
    }

    private static float EdgeDistance(Vector2 p, Vector2[] poly)
    {
        var best = float.MaxValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var ab = b - a;
            // Projects p onto the edge's line and clamps to its ends, so a point past b is
            // measured to b itself. The edge must have some length, because this divides by it.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        // A point is inside a convex polygon when it lies on the same side of each edge, whichever
        // way the corners run.
        var sign = 0;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            // A point on an edge's line counts as outside, which keeps bare contact from passing
            // as overlap.
            if (s == 0) return false;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        var d1 = Cross(c, d, a);
        var d2 = Cross(c, d, b);
        var d3 = Cross(a, b, c);
        var d4 = Cross(a, b, d);
        // Each segment's ends must lie strictly on opposite sides of the other's line. An end that
        // just touches gives a zero and therefore no crossing, as do collinear segments.
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
