using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// The maths of an orthographic 2D camera, free of scene objects. Screen points are in pixels with (0, 0) at the
/// top-left corner of the viewport and y growing downwards, as input positions are; world points are in world units
/// with y growing upwards.
/// </summary>
/// <param name="Center">World point at the middle of the viewport.</param>
/// <param name="HalfHeight">Visible half-height in world units (already divided by any zoom); positive.</param>
/// <param name="PixelWidth">Viewport width in pixels; positive.</param>
/// <param name="PixelHeight">Viewport height in pixels; positive.</param>
public readonly record struct OrthographicView(Vector2 Center, float HalfHeight, float PixelWidth, float PixelHeight)
{
    /// <summary>Viewport width over height.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>Visible half-width in world units.</summary>
    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * HalfHeight);

    /// <summary>The bottom-left world corner of the view.</summary>
    public Vector2 Min => new(Center.X - HalfWidth, Center.Y - HalfHeight);

    /// <summary>The top-right world corner of the view.</summary>
    public Vector2 Max => new(Center.X + HalfWidth, Center.Y + HalfHeight);

    /// <summary>Converts a world point to a screen pixel (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            (world.X - Center.X) * ppu + PixelWidth * 0.5f,
            PixelHeight * 0.5f - (world.Y - Center.Y) * ppu);
    }

    /// <summary>Converts a screen pixel (top-left origin, y down) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var unitsPerPixel = 2f * HalfHeight / PixelHeight;
        return new Vector2(
            (screen.X - PixelWidth * 0.5f) * unitsPerPixel + Center.X,
            (PixelHeight * 0.5f - screen.Y) * unitsPerPixel + Center.Y);
    }

    /// <summary>True when a world-space circle overlaps the view (used to skip drawing what is off screen).</summary>
    public bool Overlaps(Vector2 center, float radius) =>
        center.X + radius >= Center.X - HalfWidth && center.X - radius <= Center.X + HalfWidth &&
        center.Y + radius >= Center.Y - HalfHeight && center.Y - radius <= Center.Y + HalfHeight;
}
