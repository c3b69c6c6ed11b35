using System;
using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform: the sprite's pivot sits on the position, the quad is
/// the sprite's world size (pixels ÷ pixels-per-unit) times the transform's world scale, rotated by its world
/// rotation, and every texel is multiplied by <see cref="Color"/>.
/// </summary>
public class SpriteRenderer : Renderer
{
    /// <summary>Creates a renderer with no sprite.</summary>
    public SpriteRenderer() : base(RendererKind.Sprite) { }

    /// <summary>The sprite to draw; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Colour multiplier (tint and alpha); white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite horizontally about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite vertically about its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>World size of the drawn quad: sprite size × the absolute world scale (zero without a sprite).</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Sprite is null) return Vector2.Zero;
            var scale = Transform.LossyScale;
            return Sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    /// <summary>
    /// The world position of the quad's corners, counter-clockwise from the bottom-left of the sprite rect
    /// (before flipping), written to <paramref name="corners"/> (length 4). False when there is nothing to draw.
    /// </summary>
    public bool GetWorldCorners(Span<Vector2> corners)
    {
        var sprite = Sprite;
        if (sprite is null || corners.Length < 4) return false;
        var size = sprite.Size;
        var scale = Transform.LossyScale;
        var sx = FlipX ? -scale.X : scale.X;
        var sy = FlipY ? -scale.Y : scale.Y;
        var left = -sprite.Pivot.X * size.X * sx;
        var right = (1f - sprite.Pivot.X) * size.X * sx;
        var bottom = -sprite.Pivot.Y * size.Y * sy;
        var top = (1f - sprite.Pivot.Y) * size.Y * sy;
        var rad = Transform.Rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        corners[0] = origin + Rotate(left, bottom, sin, cos);
        corners[1] = origin + Rotate(right, bottom, sin, cos);
        corners[2] = origin + Rotate(right, top, sin, cos);
        corners[3] = origin + Rotate(left, top, sin, cos);
        return true;
    }

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        Sprite = null;
        Color = Color.White;
        FlipX = false;
        FlipY = false;
    }

    private static Vector2 Rotate(float x, float y, float sin, float cos) => new(x * cos - y * sin, x * sin + y * cos);
}
