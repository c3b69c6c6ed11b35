using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A resolved UI node: its rect in its own layout space, plus the mapping of that space onto the canvas
/// (canvas = local × <see cref="ToCanvasMatrix"/>), which carries the scales and rotations of the node and its
/// ancestors. Canvas units are reference units, origin at the bottom-left, y up.
/// </summary>
public readonly struct UIFrame
{
    /// <summary>Creates a frame.</summary>
    public UIFrame(Rect local, Matrix3x2 toCanvas)
    {
        Local = local;
        ToCanvasMatrix = toCanvas;
    }

    /// <summary>The node's rect in its layout space (before the scales and rotations of it and its ancestors).</summary>
    public Rect Local { get; }

    /// <summary>Maps layout points onto the canvas.</summary>
    public Matrix3x2 ToCanvasMatrix { get; }

    /// <summary>True when the mapping has no rotation or skew, so the rect stays axis-aligned on the canvas.</summary>
    public bool IsAxisAligned => ToCanvasMatrix.M12 == 0f && ToCanvasMatrix.M21 == 0f;

    /// <summary>Canvas units per layout unit, averaged over both axes (for font sizes and outline widths).</summary>
    public float UniformScale
    {
        get
        {
            var m = ToCanvasMatrix;
            return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        }
    }

    /// <summary>Rotation of the layout x axis on the canvas, in degrees counter-clockwise.</summary>
    public float RotationDegrees => MathF.Atan2(ToCanvasMatrix.M12, ToCanvasMatrix.M11) * (180f / MathF.PI);

    /// <summary>The bounds of the node's rect on the canvas, after all scales and rotations.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = Local;
            var a = ToCanvas(r.Min);
            var b = ToCanvas(r.Max);
            if (IsAxisAligned) return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var c = ToCanvas(new Vector2(r.X, r.YMax));
            var d = ToCanvas(new Vector2(r.XMax, r.Y));
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>A layout point as a canvas point.</summary>
    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, ToCanvasMatrix);

    /// <summary>A canvas point as a layout point (a degenerate mapping sends everything to the rect's minimum corner).</summary>
    public Vector2 FromCanvas(Vector2 canvas) =>
        Matrix3x2.Invert(ToCanvasMatrix, out var inverse) ? Vector2.Transform(canvas, inverse) : Local.Min;

    /// <summary>True when the canvas point lies inside the rect (rotations included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvas) =>
        Matrix3x2.Invert(ToCanvasMatrix, out var inverse) && Local.Contains(Vector2.Transform(canvas, inverse));

    /// <summary>A point given as fractions of the rect ((0, 0) bottom-left, (1, 1) top-right) on the canvas.</summary>
    public Vector2 NormalizedToCanvas(Vector2 fraction)
    {
        var r = Local;
        return ToCanvas(new Vector2(r.X + r.Width * fraction.X, r.Y + r.Height * fraction.Y));
    }

    /// <summary>The same mapping with another local rect (a part of the node, such as a fill or a glyph line).</summary>
    public UIFrame WithLocal(Rect local) => new(local, ToCanvasMatrix);
}
