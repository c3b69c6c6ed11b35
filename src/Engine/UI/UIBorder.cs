namespace Nimbrel.Engine.UI;

/// <summary>Nine-slice borders of a sprite, in texels from each edge.</summary>
public readonly record struct UIBorder(float Left, float Bottom, float Right, float Top)
{
    /// <summary>The same border on all four sides.</summary>
    public static UIBorder All(float texels) => new(texels, texels, texels, texels);

    /// <summary>True when every side is zero.</summary>
    public bool IsZero => Left == 0f && Bottom == 0f && Right == 0f && Top == 0f;
}
