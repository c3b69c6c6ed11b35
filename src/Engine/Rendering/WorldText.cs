using System.Numerics;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// Text placed in the world at its object's position, scaled with the camera like any sprite. The text block is
/// centred vertically on the position and aligned horizontally by <see cref="Alignment"/>.
/// </summary>
public class WorldText : Renderer
{
    /// <summary>Creates an empty, centred, white text.</summary>
    public WorldText() : base(RendererKind.Text) => Material = Material.SpriteUnlit;

    /// <summary>The text; new lines start new rows. Empty draws nothing.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in world units (before the transform's scale).</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal alignment about the position.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline (drop) colour; fully transparent means no outline.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Offset of the outline copy in world units.</summary>
    public Vector2 OutlineOffset { get; set; } = new(0.03f, -0.03f);

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        Material = Material.SpriteUnlit;
        Text = string.Empty;
        FontSize = 0.5f;
        Color = Color.White;
        Alignment = TextAlignment.Center;
        OutlineColor = Color.Clear;
        OutlineOffset = new Vector2(0.03f, -0.03f);
    }

    /// <summary>Line height in world units including the transform's y scale.</summary>
    public float WorldFontSize => FontSize * System.MathF.Abs(Transform.LossyScale.Y);
}
