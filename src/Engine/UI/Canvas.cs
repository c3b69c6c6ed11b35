using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world. It maps a reference resolution (1920 × 1080 by default) onto the
/// screen: with scale factor s, the canvas is screen size ÷ s reference units, origin bottom-left, y up. Root
/// canvases draw in ascending <see cref="SortOrder"/> (ties: the order they were enabled), so the highest one is on
/// top and is hit first. A canvas below another canvas is an ordinary rect of its parent's tree. Keep a canvas
/// across scene loads with <see cref="GameObject.DontDestroyOnLoad"/>. The enabled canvases drive the UI's per-frame
/// input processing (<see cref="UIEventSystem"/>).
/// </summary>
public sealed class Canvas : Component, IUpdatable
{
    private int _sortOrder;
    private float _match = 0.5f;
    private Vector2 _referenceResolution = new(1920f, 1080f);

    internal long Sequence;

    /// <summary>Draw order between canvases; higher draws later and receives pointers first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UIEventSystem.MarkCanvasesUnsorted();
        }
    }

    /// <summary>The design resolution the layout is authored in; non-positive axes fall back to 1920 × 1080.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(value.X > 0f ? value.X : 1920f, value.Y > 0f ? value.Y : 1080f);
    }

    /// <summary>How the scale factor follows the screen; <see cref="CanvasScaleMode.MatchWidthOrHeight"/> by default.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>True when no canvas sits above this one, so it is drawn and hit on its own.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var sx = screen.X / _referenceResolution.X;
            var sy = screen.Y / _referenceResolution.Y;
            return ScaleMode switch
            {
                CanvasScaleMode.Expand => MathF.Min(sx, sy),
                CanvasScaleMode.Shrink => MathF.Max(sx, sy),
                CanvasScaleMode.ConstantPixelSize => 1f,
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match)),
            };
        }
    }

    /// <summary>The screen size in pixels the canvas covers (the engine's screen; the backend maps it into the window).</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var s = EngineRuntime.Current.Screen;
            return new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>The canvas size in reference units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>The frame of the canvas itself: its full rect at scale 1.</summary>
    public UIFrame Frame
    {
        get
        {
            var size = Size;
            return new UIFrame(new Rect(0f, 0f, size.X, size.Y), Matrix3x2.Identity);
        }
    }

    /// <summary>A screen pixel (top-left origin, y down) as a canvas point (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2(screen.X / s, (ScreenSize.Y - screen.Y) / s);
    }

    /// <summary>A canvas point as a screen pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = ScaleFactor;
        return new Vector2(canvas.X * s, ScreenSize.Y - canvas.Y * s);
    }

    /// <summary>A canvas rect as a screen-pixel rect (top-left origin).</summary>
    public Rect CanvasToScreen(Rect canvas)
    {
        var s = ScaleFactor;
        return new Rect(canvas.X * s, ScreenSize.Y - canvas.YMax * s, canvas.Width * s, canvas.Height * s);
    }

    /// <summary>Runs the UI's input processing once per frame, whichever canvas updates first.</summary>
    void IUpdatable.Update() => UIEventSystem.ProcessFrame();

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UIEventSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UIEventSystem.Unregister(this);
}
