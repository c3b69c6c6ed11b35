using System.Numerics;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>The affine map from world units (y up) to window pixels (y down) for one camera view in one letterbox.</summary>
public readonly struct WorldToWindow
{
    private readonly Vector2 _center;
    private readonly Vector2 _windowCenter;

    /// <summary>Combines a camera view (in reference pixels) with the letterbox that places it in the window.</summary>
    public WorldToWindow(OrthographicView view, Letterbox letterbox)
    {
        _center = view.Center;
        PixelsPerUnit = view.PixelsPerUnit * letterbox.Scale;
        _windowCenter = new Vector2(letterbox.X + letterbox.Width * 0.5f, letterbox.Y + letterbox.Height * 0.5f);
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>A world point in window pixels.</summary>
    public Vector2 Map(Vector2 world) => new(
        _windowCenter.X + (world.X - _center.X) * PixelsPerUnit,
        _windowCenter.Y - (world.Y - _center.Y) * PixelsPerUnit);
}
