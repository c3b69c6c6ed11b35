using System;
using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera looking down −z at its object's x, y position. <see cref="OrthographicSize"/> is the
/// visible half-height in world units, divided by <see cref="Zoom"/>. Screen points are pixels of
/// <see cref="Nimbrel.Engine.Screen"/> with (0, 0) at the top-left and y down, like <c>Input.MousePosition</c>. The earliest enabled camera is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private float _zoom = 1f;

    /// <summary>The camera the game draws through: the earliest enabled camera, or none.</summary>
    public static Camera? Main => RenderRegistry.Cameras.Count > 0 ? RenderRegistry.Cameras[0] : null;

    /// <summary>Half of the visible height in world units at zoom 1; kept above zero.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0.0001f && float.IsFinite(value) ? value : 0.0001f;
    }

    /// <summary>Magnification: 2 shows half the height. Kept above zero.</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = value > 0.0001f && float.IsFinite(value) ? value : 0.0001f;
    }

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.02f, 0.03f, 0.06f, 1f);

    /// <summary>Viewport width in pixels (the host's screen).</summary>
    public int PixelWidth => Nimbrel.Engine.Screen.Width;

    /// <summary>Viewport height in pixels (the host's screen).</summary>
    public int PixelHeight => Nimbrel.Engine.Screen.Height;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The camera's current projection.</summary>
    public OrthographicView View
    {
        get
        {
            var p = Transform.Position;
            return new OrthographicView(new Vector2(p.X, p.Y), _orthographicSize / _zoom, PixelWidth, PixelHeight);
        }
    }

    /// <summary>A world point as a screen pixel (top-left origin); z is the point's depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = View.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s.X, s.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>A screen pixel (top-left origin) as a world point on the plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = View.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>A screen pixel (top-left origin) as a world point on the plane z = 0.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ScreenToWorld(screen);

    /// <summary>A world point as a viewport point: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var s = View.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector2(s.X / Math.Max(1, PixelWidth), 1f - s.Y / Math.Max(1, PixelHeight));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Unregister(this);
}
