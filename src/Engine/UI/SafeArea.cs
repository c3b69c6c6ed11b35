using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Makes its object's rect cover exactly the screen's safe area (<see cref="Screen.SafeArea"/>, free of notches
/// and rounded corners), whatever its parent; anchors and offsets are ignored while it is enabled. Children laid out
/// inside stay clear of the cut-outs.
/// </summary>
public sealed class SafeArea : Component
{
    private RectTransform? _rect;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rect.SafeArea = this;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_rect is not null && _rect.SafeArea == this) _rect.SafeArea = null;
    }

    /// <summary>The safe area on the canvas (reference units, y up), clamped to the screen.</summary>
    public static Rect CanvasSafeRect(Canvas canvas)
    {
        var screen = EngineRuntime.Current.Screen;
        var safe = screen.SafeArea;
        var x0 = Math.Clamp(safe.X, 0f, screen.Width);
        var y0 = Math.Clamp(safe.Y, 0f, screen.Height);
        var x1 = Math.Clamp(safe.XMax, x0, screen.Width);
        var y1 = Math.Clamp(safe.YMax, y0, screen.Height);
        var a = canvas.ScreenToCanvas(new Vector2(x0, y1));
        var b = canvas.ScreenToCanvas(new Vector2(x1, y0));
        return Rect.FromMinMax(a, b);
    }

    internal Rect LocalRectIn(in UIFrame parent, Canvas canvas)
    {
        var r = CanvasSafeRect(canvas);
        var a = parent.FromCanvas(r.Min);
        var b = parent.FromCanvas(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
