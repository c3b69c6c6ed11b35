using System;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Small textures the backend makes for itself.</summary>
public static class BuiltInTextures
{
    /// <summary>A white disc whose alpha falls off smoothly to the rim: the default particle.</summary>
    public static Texture SoftDot(int size)
    {
        var texture = new Texture(size, size) { Name = "soft-dot" };
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - c) / c;
                var dy = (y + 0.5f - c) / c;
                var a = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A 1-pixel-wide column, opaque in the middle and soft at both edges: a trail's cross-section.</summary>
    public static Texture RibbonProfile(int height)
    {
        var texture = new Texture(1, height) { Name = "ribbon" };
        for (var y = 0; y < height; y++)
        {
            var t = Math.Abs((y + 0.5f) / height * 2f - 1f);
            texture.SetPixel(0, y, new Color(1f, 1f, 1f, Math.Clamp((1f - t) * 2.5f, 0f, 1f)));
        }

        texture.Apply();
        return texture;
    }
}
