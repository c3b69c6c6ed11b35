using System;
using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// A region of a texture placed in the world: the pivot (0..1 of the rect, (0, 0) bottom-left) is the point
/// that sits on the transform's position, and <see cref="PixelsPerUnit"/> texels make one world unit.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the sprite shows.</summary>
    public Texture Texture { get; }

    /// <summary>The region of the texture, in pixels.</summary>
    public PixelRect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Optional name for logs and debugging.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>World size at scale 1: the rect's pixel size divided by <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// Makes a sprite over <paramref name="rect"/> of <paramref name="texture"/>. The rect is clipped to the texture,
    /// a non-positive <paramref name="pixelsPerUnit"/> falls back to 100.
    /// </summary>
    public static Sprite Create(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var x = Math.Clamp(rect.X, 0, texture.Width - 1);
        var y = Math.Clamp(rect.Y, 0, texture.Height - 1);
        var w = Math.Clamp(rect.Width, 1, texture.Width - x);
        var h = Math.Clamp(rect.Height, 1, texture.Height - y);
        var ppu = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        return new Sprite(texture, new PixelRect(x, y, w, h), pivot, ppu);
    }

    /// <summary>Makes a sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    /// <summary>Makes a centred sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
