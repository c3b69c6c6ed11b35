using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Desktop.Demo;

/// <summary>Procedural pictures for the demo scene: a soft glow, a ring and a patterned logo disc (white, tinted by renderers).</summary>
internal static class DemoTextures
{
    public static Texture SoftGlow(int size) => Make(size, static (d, r) => Math.Clamp(1f - (d / r) * (d / r), 0f, 1f));

    /// <summary>A ring whose band is the outer sixth of the radius, antialiased on both edges.</summary>
    public static Texture Ring(int size) =>
        Make(size, static (d, r) => Math.Clamp(r - d + 0.5f, 0f, 1f) * Math.Clamp(d - 0.84f * r + 0.5f, 0f, 1f));

    public static Texture Disc(int size) => Make(size, static (d, r) => Math.Clamp(r - d + 0.5f, 0f, 1f));

    /// <summary>A disc with a bright rim and wavy stripes, so rotation and tint are visible.</summary>
    public static Texture Logo(int size)
    {
        var texture = new Texture(size, size) { Name = "demo-logo" };
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f - c;
                var py = y + 0.5f - c;
                var d = MathF.Sqrt(px * px + py * py);
                var alpha = Math.Clamp(c - 1f - d + 0.5f, 0f, 1f);
                var u = px / c * 0.5f + 0.5f;
                var v = py / c * 0.5f + 0.5f;
                var k = d > 0.85f * c ? 1f : 0.55f + 0.45f * (0.5f * MathF.Sin(12f * u) + 0.5f) * (0.5f * MathF.Sin(8f * v + 1f) + 0.5f);
                texture.SetPixel(x, y, new Color(k, k, k, alpha));
            }
        }

        texture.Apply();
        return texture;
    }

    // Distances are measured from pixel centres, and the shape's radius stops a pixel short of the edge,
    // so edges are antialiased symmetrically and nothing is cut by the texture border.
    private static Texture Make(int size, Func<float, float, float> alpha)
    {
        var texture = new Texture(size, size);
        var c = size / 2f;
        var radius = c - 1f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(d, radius)));
            }
        }

        texture.Apply();
        return texture;
    }
}
