using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// The layout rect of a UI object, in reference units relative to its parent's rect (y up, as on the canvas).
/// The anchors are fractions of the parent rect; with both anchors at one point the rect is <see cref="SizeDelta"/>
/// big, otherwise it spans the anchors grown by <see cref="SizeDelta"/>. <see cref="Pivot"/> (fractions of the own
/// rect, (0, 0) bottom-left) sits at the anchor reference point moved by <see cref="AnchoredPosition"/>; the
/// transform's local scale and rotation turn the rect and its children about the pivot. The transform's local
/// position is not used. Objects in a UI tree without this component take their parent's rect.
/// </summary>
public sealed class RectTransform : Component
{
    internal UIElement? Element;
    internal CanvasGroup? Group;
    internal UIRectMask? Mask;
    internal SafeArea? SafeArea;

    /// <summary>Lower-left anchor as a fraction of the parent rect; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rect; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rect's own reference point, as a fraction of its size; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in reference units (y up).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors, in reference units; 100 × 100 by default.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The root canvas this object is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => UITree.RootCanvas(Transform);

    /// <summary>The resolved frame (see <see cref="UIFrame"/>); outside a canvas the parent rect is the screen.</summary>
    public UIFrame Frame => UITree.ResolveFrame(Transform);

    /// <summary>The rect in its parent's layout space, before scaling; its size is the rect's size in reference units.</summary>
    public Rect LocalRect => Frame.Local;

    /// <summary>The rect's size in reference units (before the scales of it and its ancestors).</summary>
    public Vector2 Size => Frame.Local.Size;

    /// <summary>The rect on the canvas in reference units (bottom-left origin, y up), after all scales.</summary>
    public Rect CanvasRect => Frame.CanvasRect;

    /// <summary>The rect in screen pixels (top-left origin, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var r = CanvasRect;
            return canvas is null ? r : canvas.CanvasToScreen(r);
        }
    }

    /// <summary>Places both anchors (and, if <paramref name="movePivot"/>, the pivot) on a preset.</summary>
    public void SetAnchor(UIAnchor anchor, bool movePivot = false)
    {
        var (min, max) = AnchorPoints(anchor);
        AnchorMin = min;
        AnchorMax = max;
        if (movePivot) Pivot = (min + max) * 0.5f;
    }

    /// <summary>
    /// Anchors the rect at a preset point of its parent with the pivot on the same point, then sets its size and
    /// its offset from that point: <c>Place(UIAnchor.TopRight, new(-24, -14), new(200, 72))</c>.
    /// </summary>
    public void Place(UIAnchor anchor, Vector2 position, Vector2 size)
    {
        SetAnchor(anchor, movePivot: true);
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by the given margins in reference units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// Converts a screen pixel into this rect's layout space, relative to the pivot (y up, reference units).
    /// False when the object is not under a canvas.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        if (canvas is null)
        {
            local = default;
            return false;
        }
        var frame = Frame;
        var p = frame.FromCanvas(canvas.ScreenToCanvas(screen));
        var r = frame.Local;
        local = p - new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        return true;
    }

    /// <summary>
    /// Where a screen pixel falls on the rect, as fractions ((0, 0) bottom-left, (1, 1) top-right; outside the rect
    /// the fractions leave 0..1). False when the object is not under a canvas or the rect has no area.
    /// </summary>
    public bool ScreenPointToNormalized(Vector2 screen, out Vector2 fraction)
    {
        fraction = default;
        var canvas = Canvas;
        if (canvas is null) return false;
        var frame = Frame;
        var r = frame.Local;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var p = frame.FromCanvas(canvas.ScreenToCanvas(screen));
        fraction = new Vector2((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        return true;
    }

    /// <summary>True when the screen pixel lies inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas;
        return canvas is not null && Frame.ContainsCanvasPoint(canvas.ScreenToCanvas(screen));
    }

    /// <summary>Moves the object after its siblings, so it draws over them and is hit first.</summary>
    public void BringToFront() => UITree.BringToFront(GameObject);

    /// <summary>Draws this element under its siblings (first among its parent's children).</summary>
    public void SendToBack() => Transform.SetAsFirstSibling();

    /// <summary>The frame of a child transform given its parent's frame (a transform without a rect takes the parent's).</summary>
    public static UIFrame ResolveChild(in UIFrame parent, Transform child)
    {
        var rt = child.GameObject.Rect;
        return rt is null ? parent : rt.Resolve(parent);
    }

    /// <summary>This rect's frame given its parent's frame.</summary>
    public UIFrame Resolve(in UIFrame parent)
    {
        Rect local;
        if (SafeArea is { IsActiveAndEnabled: true } && Canvas is { } canvas)
        {
            local = SafeArea.LocalRectIn(parent, canvas);
        }
        else
        {
            var p = parent.Local;
            var aMin = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
            var aMax = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
            var size = aMax - aMin + SizeDelta;
            var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            var min = pivotAt - size * Pivot;
            local = new Rect(min.X, min.Y, size.X, size.Y);
        }

        var s3 = Transform.LocalScale;
        var degrees = Transform.LocalRotation;
        if (s3.X == 1f && s3.Y == 1f && degrees == 0f) return new UIFrame(local, parent.ToCanvasMatrix);
        var pivotPoint = new Vector2(local.X + local.Width * Pivot.X, local.Y + local.Height * Pivot.Y);
        var own = Matrix3x2.CreateTranslation(-pivotPoint)
            * Matrix3x2.CreateScale(s3.X, s3.Y)
            * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotPoint);
        return new UIFrame(local, own * parent.ToCanvasMatrix);
    }

    internal static (Vector2 Min, Vector2 Max) AnchorPoints(UIAnchor anchor) => anchor switch
    {
        UIAnchor.TopLeft => (new(0f, 1f), new(0f, 1f)),
        UIAnchor.Top => (new(0.5f, 1f), new(0.5f, 1f)),
        UIAnchor.TopRight => (new(1f, 1f), new(1f, 1f)),
        UIAnchor.Left => (new(0f, 0.5f), new(0f, 0.5f)),
        UIAnchor.Right => (new(1f, 0.5f), new(1f, 0.5f)),
        UIAnchor.BottomLeft => (new(0f, 0f), new(0f, 0f)),
        UIAnchor.Bottom => (new(0.5f, 0f), new(0.5f, 0f)),
        UIAnchor.BottomRight => (new(1f, 0f), new(1f, 0f)),
        UIAnchor.Stretch => (new(0f, 0f), new(1f, 1f)),
        UIAnchor.StretchTop => (new(0f, 1f), new(1f, 1f)),
        UIAnchor.StretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
        UIAnchor.StretchBottom => (new(0f, 0f), new(1f, 0f)),
        UIAnchor.StretchLeft => (new(0f, 0f), new(0f, 1f)),
        UIAnchor.StretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
        UIAnchor.StretchRight => (new(1f, 0f), new(1f, 1f)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };
}
