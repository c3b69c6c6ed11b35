namespace Nimbrel.Engine.Rendering;

/// <summary>How a texture is sampled between texel centres.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel: crisp pixels.</summary>
    Point,

    /// <summary>Bilinear interpolation between the four nearest texels.</summary>
    Bilinear,
}
