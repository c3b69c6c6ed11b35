namespace Nimbrel.Engine.Rendering;

/// <summary>How a <see cref="Texture"/> holds its pixels on the CPU.</summary>
public enum TextureStorage
{
    /// <summary>Four floats per pixel (16 B): exact, and channels above 1 survive until a tint scales them.</summary>
    FloatChannels,

    /// <summary>Four bytes per pixel, packed as the backend uploads them; reads come back rounded to 1/255.</summary>
    Rgba32,
}
