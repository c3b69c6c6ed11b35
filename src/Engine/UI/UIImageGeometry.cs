/*
 * Build is the entry point: it settles the local rect and texture region, then either emits one
 * quad or hands over to Radial or Sliced. Bars take the single-quad path after Bar has trimmed the
 * rect and the texture region. The helpers work in the node's unrotated layout space, and points
 * go through the frame only as a quad is written, so rotation and scale never enter the cutting
 * arithmetic. Nothing is kept between calls: the caller owns the buffer, and only as many leading
 * entries as the returned count were written.
 */
using System;
using System.Numerics;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Turns a <see cref="UIImage"/> into canvas quads, so that every backend draws fills, slices and aspect fitting the
/// same way and tests can check them without a graphics device. Horizontal and vertical fills cut the rect and the
/// texture region together; a radial fill is a fan of up to five triangles from the centre, sweeping from the
/// middle of the origin edge; nine-slicing keeps the borders' size (shrunk evenly when the rect is smaller).
/// </summary>
public static class UIImageGeometry
{
    /// <summary>The most quads one image produces (a nine-sliced one).</summary>
    public const int MaxQuads = 9;

    /// <summary>Writes the image's quads into <paramref name="quads"/> (at least <see cref="MaxQuads"/> long) and returns their number.</summary>
    public static int Build(UIImage image, in UIFrame frame, Span<UIQuad> quads)
    {
        var rect = frame.Local;
        // The buffer must hold MaxQuads even when one quad would do; a shorter one yields 0, as an
        // empty rect does. Later divisions by width and height rely on this check.
        if (rect.Width <= 0f || rect.Height <= 0f || quads.Length < MaxQuads) return 0;
        var sprite = image.Sprite;
        var uv = sprite is null ? new Rect(0f, 0f, 1f, 1f) : UvRect(sprite);
        // Fitting comes before the fill, so a filled image with PreserveAspect is cut within the
        // fitted rect, not the full one.
        if (sprite is not null && image.PreserveAspect && image.Type != UIImageType.Sliced) rect = FitAspect(rect, sprite);

        switch (image.Type)
        {
            // Without a sprite or with zero borders, a sliced image matches no case and ends as
            // one stretched quad.
            case UIImageType.Sliced when sprite is not null && !image.SliceBorder.IsZero:
                return Sliced(frame, rect, uv, sprite, image.SliceBorder, image.SliceScale, quads);
            case UIImageType.Filled:
                var amount = image.FillAmount;
                if (amount <= 0f) return 0;
                // A complete sweep skips the fan and falls through to the plain quad with its rect
                // uncut.
                if (image.FillMethod == UIFillMethod.Radial360 && amount < 1f)
                    return Radial(frame, rect, uv, amount, image.EffectiveFillOrigin, image.FillClockwise, quads);
                if (image.FillMethod != UIFillMethod.Radial360) (rect, uv) = Bar(rect, uv, amount, image.EffectiveFillOrigin);
                break;
        }

        quads[0] = Quad(frame, rect, uv);
        return 1;
    }

    /// <summary>The sprite's region as fractions of its texture (v up).</summary>
    public static Rect UvRect(Sprite sprite)
    {
        // A region 32 texels wide at x 64 on a 256-texel texture gives x 0.25 and width 0.125.
        var t = sprite.Texture;
        var r = sprite.Rect;
        return new Rect((float)r.X / t.Width, (float)r.Y / t.Height, (float)r.Width / t.Width, (float)r.Height / t.Height);
    }

    /// <summary>
    /// Shrinks the side that is too long and centres the result: a square sprite in a 200 × 100
    /// rect becomes 100 × 100, moved right by 50.
    /// </summary>
    private static Rect FitAspect(Rect rect, Sprite sprite)
    {
        var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// Expects the effective origin, because the origin alone picks the axis to cut. Amount 0.25
    /// from the right of a 200-wide rect keeps its last 50 units and the last quarter of the
    /// texture region.
    /// </summary>
    private static (Rect Rect, Rect Uv) Bar(Rect r, Rect uv, float amount, UIFillOrigin origin) => origin switch
    {
        UIFillOrigin.Right => (new Rect(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height),
            new Rect(uv.XMax - uv.Width * amount, uv.Y, uv.Width * amount, uv.Height)),
        UIFillOrigin.Top => (new Rect(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount),
            new Rect(uv.X, uv.YMax - uv.Height * amount, uv.Width, uv.Height * amount)),
        UIFillOrigin.Bottom => (new Rect(r.X, r.Y, r.Width, r.Height * amount), new Rect(uv.X, uv.Y, uv.Width, uv.Height * amount)),
        _ => (new Rect(r.X, r.Y, r.Width * amount, r.Height), new Rect(uv.X, uv.Y, uv.Width * amount, uv.Height)),
    };

    private static int Radial(in UIFrame frame, Rect rect, Rect uv, float amount, UIFillOrigin origin, bool clockwise, Span<UIQuad> quads)
    {
        // Angles run counter-clockwise from the positive x axis with y up, so each start points at
        // the middle of an edge.
        var start = origin switch
        {
            UIFillOrigin.Right => 0f,
            UIFillOrigin.Top => MathF.PI * 0.5f,
            UIFillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * MathF.PI * 2f;
        var centre = rect.Center;
        var half = rect.Size * 0.5f;

        // Six points at most: the start, four corners and the end.
        Span<Vector2> points = stackalloc Vector2[6];
        var n = 0;
        points[n++] = Boundary(centre, half, start);
        // The rect's corners the sweep passes, in sweep order.
        Span<float> corner = stackalloc float[4];
        // Angle of the top-right corner; the other three follow by symmetry. A 200 × 100 rect
        // gives about 26.6, 153.4, 206.6 and 333.4 degrees.
        var a = MathF.Atan2(half.Y, half.X);
        corner[0] = a;
        corner[1] = MathF.PI - a;
        corner[2] = MathF.PI + a;
        corner[3] = 2f * MathF.PI - a;
        Span<float> passed = stackalloc float[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            // Angle of the corner measured from the start along the sweep direction, in [0, 2π).
            var d = sign * (corner[i] - start);
            // The remainder keeps the sign of its dividend, hence the shift below. On a square
            // swept clockwise from the top, the top-left corner gives -π/4, which becomes 7π/4.
            d %= 2f * MathF.PI;
            if (d < 0f) d += 2f * MathF.PI;
            if (d > 0f && d < sweep) passed[count++] = d;
        }
        // Corners were gathered counter-clockwise from the top-right, which need not be sweep
        // order; unsorted points would make the triangles overlap. A clockwise quarter from the
        // top of a square passes only the top-right corner, giving two triangles.
        passed[..count].Sort();
        for (var i = 0; i < count; i++) points[n++] = Boundary(centre, half, start + sign * passed[i]);
        points[n++] = Boundary(centre, half, start + sign * sweep);

        var q = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            var p0 = points[i];
            var p1 = points[i + 1];
            var c = frame.ToCanvas(centre);
            var uc = UvAt(rect, uv, centre);
            // The centre fills both left corners, collapsing the quad into a triangle.
            quads[q++] = new UIQuad(c, frame.ToCanvas(p0), c, frame.ToCanvas(p1), uc, UvAt(rect, uv, p0), uc, UvAt(rect, uv, p1));
        }
        return q;
    }

    /// <summary>
    /// Follows a ray from the centre to the rect's edge: the nearer of the vertical and horizontal
    /// edge distances is where it leaves. A nearly zero sine or cosine counts as infinitely far, so
    /// the other axis decides.
    /// </summary>
    private static Vector2 Boundary(Vector2 centre, Vector2 half, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var tx = MathF.Abs(cos) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(cos);
        var ty = MathF.Abs(sin) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(sin);
        var t = MathF.Min(tx, ty);
        return centre + new Vector2(cos, sin) * t;
    }

    private static Vector2 UvAt(Rect rect, Rect uv, Vector2 p) =>
        new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);

    private static int Sliced(in UIFrame frame, Rect rect, Rect uv, Sprite sprite, UIBorder border, float scale, Span<UIQuad> quads)
    {
        var texW = (float)sprite.Texture.Width;
        var texH = (float)sprite.Texture.Height;
        var s = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        float l = border.Left * s, r = border.Right * s, b = border.Bottom * s, t = border.Top * s;
        // Borders wider than the rect shrink evenly so the corners meet.
        if (l + r > rect.Width && l + r > 0f)
        {
            // Borders of 30 and 10 in a 20-wide rect become 15 and 5. Each axis shrinks on its
            // own.
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > rect.Height && b + t > 0f)
        {
            var k = rect.Height / (b + t);
            b *= k;
            t *= k;
        }

        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b, rect.YMax - t, rect.YMax };
        // Texture cuts use the unscaled borders in texels, so scaling or shrinking resizes the
        // border on screen without changing which texels it shows.
        Span<float> us = stackalloc float[] { uv.X, uv.X + border.Left / texW, uv.XMax - border.Right / texW, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + border.Bottom / texH, uv.YMax - border.Top / texH, uv.YMax };
        var n = 0;
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                // Empty columns and rows, such as those of a zero border, are skipped without
                // advancing the count, so the written quads stay contiguous.
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                var cell = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                var cellUv = new Rect(us[xi], vs[yi], us[xi + 1] - us[xi], vs[yi + 1] - vs[yi]);
                quads[n++] = Quad(frame, cell, cellUv);
            }
        }
        return n;
    }

    /// <summary>
    /// Corner order is top-left, top-right, bottom-left, bottom-right, for positions and then
    /// texture coordinates; Radial fills its quads in the same order.
    /// </summary>
    private static UIQuad Quad(in UIFrame frame, Rect r, Rect uv) => new(
        frame.ToCanvas(new Vector2(r.X, r.YMax)), frame.ToCanvas(new Vector2(r.XMax, r.YMax)),
        frame.ToCanvas(new Vector2(r.X, r.Y)), frame.ToCanvas(new Vector2(r.XMax, r.Y)),
        new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y));
}
