using System;

namespace Nimbrel.IconArt;

/// <summary>Signed distances in pixels (negative inside) of the few shapes the icons are made of.</summary>
internal static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float Ring(float x, float y, float cx, float cy, float r, float width) => MathF.Abs(Circle(x, y, cx, cy, r)) - width * 0.5f;

    /// <summary>A rectangle centred on (cx, cy) with half sizes (hx, hy) and corner radius r.</summary>
    public static float Box(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x - cx) - hx + r;
        var qy = MathF.Abs(y - cy) - hy + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static float Frame(float x, float y, float cx, float cy, float hx, float hy, float r, float width) =>
        MathF.Abs(Box(x, y, cx, cy, hx, hy, r)) - width * 0.5f;

    /// <summary>A line from (ax, ay) to (bx, by), <paramref name="width"/> thick with round ends.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        var ex = px - dx * h;
        var ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - width * 0.5f;
    }

    /// <summary>A convex polygon given clockwise or anticlockwise; exact enough inside, approximate outside.</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<float> xy)
    {
        var n = xy.Length / 2;
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[i * 2], yi = xy[i * 2 + 1], xj = xy[j * 2], yj = xy[j * 2 + 1];
            best = MathF.Min(best, Segment(x, y, xi, yi, xj, yj, 0f));
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside ? -best : best;
    }
}
