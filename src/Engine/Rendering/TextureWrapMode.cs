namespace Nimbrel.Engine.Rendering;

/// <summary>What a texture shows outside [0, 1] texture coordinates.</summary>
public enum TextureWrapMode
{
    /// <summary>Edge texels are repeated outward.</summary>
    Clamp,

    /// <summary>The texture tiles.</summary>
    Repeat,
}
