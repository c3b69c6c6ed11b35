using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rect inside a <see cref="Viewport"/> (give the viewport a <see cref="UIRectMask"/>
/// to clip it) by dragging (past the drag threshold, so taps still reach the buttons inside) and by the mouse wheel
/// over it; a released drag glides on and slows down. With <see cref="UIScrollMovement.Clamped"/> the content stays
/// within the viewport's edges every frame, also when its size changes. Positions are in reference units.
/// </summary>
public sealed class UIScrollView : Component, IDragHandler, IScrollHandler, IUpdatable
{
    private bool _dragging;
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>The rect that moves (usually a child of the viewport).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null uses the scroll view's own rect.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways; false by default.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down; true by default.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Behaviour at the content's ends.</summary>
    public UIScrollMovement MovementType { get; set; } = UIScrollMovement.Clamped;

    /// <summary>Reference units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Whether a released drag glides on.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Current glide speed in reference units per second.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Both axes' normalised positions (x 0 = left end, y 1 = top end).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 shows the left end, 1 the right end (0 when the content is not wider than the viewport).</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryRects(out var view, out var content)) return 0f;
            var range = content.Width - view.Width;
            return range <= 0f ? 0f : (view.X - content.X) / range;
        }
        set
        {
            if (!TryRects(out var view, out var content) || !float.IsFinite(value)) return;
            var range = MathF.Max(0f, content.Width - view.Width);
            var wanted = view.X - value * range;
            MoveCanvas(new Vector2(wanted - content.X, 0f));
        }
    }

    /// <summary>1 shows the top end, 0 the bottom end (1 when the content is not taller than the viewport).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryRects(out var view, out var content)) return 1f;
            var range = content.Height - view.Height;
            return range <= 0f ? 1f : 1f - (content.YMax - view.YMax) / range;
        }
        set
        {
            if (!TryRects(out var view, out var content) || !float.IsFinite(value)) return;
            var range = MathF.Max(0f, content.Height - view.Height);
            var wanted = view.YMax + (1f - value) * range;
            MoveCanvas(new Vector2(0f, wanted - content.YMax));
        }
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Moves the content by an offset in canvas units (on the enabled axes) and clamps it.</summary>
    public void ScrollBy(Vector2 canvasUnits)
    {
        MoveCanvas(new Vector2(Horizontal ? canvasUnits.X : 0f, Vertical ? canvasUnits.Y : 0f));
    }

    /// <inheritdoc />
    public void OnBeginDrag(UIPointer pointer)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    public void OnDrag(UIPointer pointer)
    {
        var canvas = UITree.RootCanvas(Transform);
        if (canvas is null) return;
        var s = canvas.ScaleFactor;
        var delta = new Vector2(pointer.Delta.X / s, -pointer.Delta.Y / s);
        ScrollBy(delta);
        var dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var axes = new Vector2(Horizontal ? 1f : 0f, Vertical ? 1f : 0f);
            Velocity = Vector2.Lerp(Velocity, delta / dt * axes, MathF.Min(1f, dt * 10f));
        }
    }

    /// <inheritdoc />
    public void OnEndDrag(UIPointer pointer) => _dragging = false;

    /// <inheritdoc />
    public void OnScroll(UIPointer pointer, float notches)
    {
        Velocity = Vector2.Zero;
        // Turning the wheel away from the user brings the upper (or left) part into view.
        var amount = notches * ScrollSensitivity;
        MoveCanvas(Vertical ? new Vector2(0f, -amount) : Horizontal ? new Vector2(amount, 0f) : Vector2.Zero);
    }

    /// <inheritdoc />
    public void Update()
    {
        var dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (!_dragging && Velocity != Vector2.Zero && dt > 0f)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                MoveCanvas(Velocity * dt);
                var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                Velocity = v.LengthSquared() < 1f ? Vector2.Zero : v;
            }
        }
        else
        {
            MoveCanvas(Vector2.Zero);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private bool TryRects(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is null) return false;
        var viewport = Viewport ?? GetComponent<RectTransform>();
        if (viewport is null) return false;
        view = viewport.CanvasRect;
        content = Content.CanvasRect;
        return true;
    }

    private void MoveCanvas(Vector2 delta)
    {
        var content = Content;
        if (content is null) return;
        if (delta != Vector2.Zero) Shift(content, delta);
        if (MovementType == UIScrollMovement.Clamped && TryRects(out var view, out var rect))
        {
            var fix = new Vector2(Horizontal ? ClampOffset(view.X, view.XMax, rect.X, rect.XMax, alignHigh: false) : 0f,
                Vertical ? ClampOffset(view.Y, view.YMax, rect.Y, rect.YMax, alignHigh: true) : 0f);
            if (fix != Vector2.Zero)
            {
                Shift(content, fix);
                if (fix.X != 0f) Velocity = Velocity with { X = 0f };
                if (fix.Y != 0f) Velocity = Velocity with { Y = 0f };
            }
        }

        var now = NormalizedPosition;
        if (now == _lastNormalized) return;
        var first = float.IsNaN(_lastNormalized.X);
        _lastNormalized = now;
        if (first) return;
        try
        {
            OnValueChanged?.Invoke(now);
        }
        catch (Exception e)
        {
            EngineRuntime.Current.ReportFailure(this, "OnValueChanged", e);
        }
    }

    /// <summary>The offset that brings the content's span back over the viewport's; shorter content aligns to one end.</summary>
    private static float ClampOffset(float viewMin, float viewMax, float min, float max, bool alignHigh)
    {
        if (max - min <= viewMax - viewMin) return alignHigh ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    private static void Shift(RectTransform content, Vector2 canvasDelta)
    {
        var parent = content.Transform.Parent;
        var scale = parent is null ? 1f : UITree.ResolveFrame(parent).UniformScale;
        if (scale <= 0f) return;
        content.AnchoredPosition += canvasDelta / scale;
    }
}
