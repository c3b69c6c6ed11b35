using System;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Engine colours to MonoGame colours.</summary>
public static class ColorConvert
{
    /// <summary>The colour premultiplied by its alpha, clamped to bytes, as the host's blend states expect.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>The opaque colour, for clearing.</summary>
    public static XnaColor Opaque(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
