/*
 * Draws effect shapes pixel by pixel into new textures. Square fills one with a given colour; the
 * other builders write white or grey pixels whose alpha holds the shape, then end in Finish, which
 * applies them. The round shapes share Radially and differ only in the alpha formula they pass to
 * it. Nothing is cached, so each call builds another texture.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// The pixel formulas of the effect textures. Pixel (x, y) is column x, row y from the bottom; distances are
/// measured from integer pixel coordinates, so the formulas can be checked at any chosen pixel.
/// </summary>
internal static class EffectTextures
{
    internal const int BladeWidth = 256;
    internal const int BladeHeight = 16;
    internal const int SlashArcWidth = 64;
    internal const int SlashArcHeight = 16;
    internal const int CrescentSize = 256;

    // 80 degrees: the crescent spans ±80° around +x.
    private const float CrescentHalfAngle = 1.3962634f;

    internal static Texture Square(int size, Color color)
    {
        var texture = NewTexture(size, size);
        texture.Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The edge softens over one pixel around radius c: alpha is 1 at d = c - 0.5, 0.5 at c and 0
    /// at c + 0.5.
    /// </summary>
    internal static Texture Radial(int size) => Radially(size, static (d, c, n) => Clamp01(c - d + 0.5f));

    /// <summary>
    /// The disc edge times an inverted edge at 0.42n leaves a band. For n = 100 it is opaque from d
    /// = 42.5 to 49.5.
    /// </summary>
    internal static Texture Ring(int size) =>
        Radially(size, static (d, c, n) => Clamp01(c - d + 0.5f) * Clamp01(d - 0.42f * n + 0.5f));

    internal static Texture SoftGlow(int size) =>
        Radially(size, static (d, c, n) =>
        {
            var r = d / c;
            // Corners lie beyond c, where the formula goes negative; the clamp keeps them
            // transparent.
            return Clamp01(1f - r * r);
        });

    internal static Texture SlashArc()
    {
        const int w = SlashArcWidth, h = SlashArcHeight;
        var texture = NewTexture(w, h);
        for (var y = 0; y < h; y++)
        {
            // Row 8 gives 1, row 4 about 0.43 and row 0 gives 0. The power below 1 makes the fade
            // steep near the middle row.
            var across = Clamp01(1f - MathF.Pow(MathF.Abs(y - h / 2f) / (h / 2f), 0.8f));
            for (var x = 0; x < w; x++)
            {
                var along = Clamp01(1f - MathF.Pow(MathF.Abs(x - w / 2f) / (w / 2f), 1.5f));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, along * across));
            }
        }
        return Finish(texture);
    }

    internal static Texture BladeSlash()
    {
        const int w = BladeWidth, h = BladeHeight;
        var texture = NewTexture(w, h);
        for (var x = 0; x < w; x++)
        {
            var t = (float)x / w;
            var lengthAlpha = Clamp01(1f - MathF.Pow(t, 1.5f));
            var b = 1.2f - 0.5f * MathF.Min(t, 1f);
            // Both limits are fractions of the half-height and narrow along the blade. At x = 128,
            // outer is 0.325 and inner 0.2275, so rows 7 to 9 are full and rows 6 and 10 half
            // strength.
            var outer = 0.5f * (1f - 0.7f * t);
            var inner = 0.7f * outer;
            for (var y = 0; y < h; y++)
            {
                var fromMiddle = MathF.Abs(y - h / 2f) / (h / 2f);
                var band = fromMiddle < inner ? 1f : fromMiddle < outer ? 0.5f : 0f;
                // Brightness above 1 is kept: the backend clamps, tints may scale it down first.
                texture.SetPixel(x, y, new Color(b, b, b, lengthAlpha * band));
            }
        }
        return Finish(texture);
    }

    internal static Texture CrescentSlash()
    {
        const int n = CrescentSize;
        const float c = n / 2f;
        const float outerRadius = 0.96f * n;
        const float mid = 0.86f * outerRadius;
        const float thickness = 0.022f * n;
        var texture = NewTexture(n, n);
        for (var y = 0; y < n; y++)
        {
            var dy = y - c;
            for (var x = 0; x < n; x++)
            {
                // The arc's centre is the middle of the left edge, so x needs no offset and the
                // angle stays within 0 to 90 degrees.
                var r = MathF.Sqrt(x * x + dy * dy);
                var a = MathF.Atan2(MathF.Abs(dy), x);
                // The band ends at mid + thickness, about 217, inside outerRadius at about 246, so
                // the radius test only saves work.
                if (r > outerRadius || a > CrescentHalfAngle) continue;
                var s = a / CrescentHalfAngle;
                // At s = 1 the cosine can round to just below zero and the power then gives NaN.
                // The negated test below rejects that as well as zero.
                var half = MathF.Pow(MathF.Cos(s * MathF.PI / 2f), 0.55f) * thickness;
                // At the very tip the half-thickness is zero; nothing is drawn there.
                if (!(half > 0f) || MathF.Abs(r - mid) > half) continue;
                // q runs from -1 at the inner edge to 1 at the outer; the test above keeps it in
                // that range, so the power below never gets a negative base.
                var q = (r - mid) / half;
                var aq = MathF.Abs(q);
                var edge = aq < 0.4f ? 1f : MathF.Pow(1f - (aq - 0.4f) / 0.6f, 1.5f);
                // Brightness rises from 0.8 at the inner edge to 1.2 at the outer.
                var k = 0.8f + 0.4f * Clamp01(0.5f * q + 0.5f);
                var alpha = (1f - MathF.Pow(s, 2.6f)) * edge;
                texture.SetPixel(x, y, new Color(k, k, k, alpha));
            }
        }
        return Finish(texture);
    }

    /// <summary>
    /// NaN fails both comparisons and passes through unchanged.
    /// </summary>
    internal static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    private static Texture Radially(int n, Func<float, float, float, float> alphaOf)
    {
        var texture = NewTexture(n, n);
        var c = n / 2f;
        for (var y = 0; y < n; y++)
        {
            var dy = y - c;
            for (var x = 0; x < n; x++)
            {
                var dx = x - c;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alphaOf(MathF.Sqrt(dx * dx + dy * dy), c, n)));
            }
        }
        return Finish(texture);
    }

    private static Texture NewTexture(int width, int height) => new(width, height)
    {
        FilterMode = FilterMode.Bilinear,
        WrapMode = TextureWrapMode.Clamp,
    };

    // PERF: the formulas write straight into the texture; a staging array would double each build's bytes.
    private static Texture Finish(Texture texture)
    {
        texture.Apply();
        return texture;
    }
}
