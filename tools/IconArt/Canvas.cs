using System;

namespace Nimbrel.IconArt;

/// <summary>
/// A premultiplied RGBA float picture, top row first, with anti-aliased shapes drawn from signed distances and a
/// soft glow under each: the neon look of the game's own sprites.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints where <paramref name="distance"/> (pixels, negative inside) says, over the cell at
    /// (<paramref name="ox"/>, <paramref name="oy"/>); <paramref name="glow"/> pixels of halo outside the edge.</summary>
    public void Shape(int ox, int oy, int size, Func<float, float, float> distance, Rgba colour, float glow = 0f, float glowAlpha = 0.5f)
    {
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                var halo = glow > 0f && d > 0f ? glowAlpha * MathF.Exp(-d * d / (glow * glow * 0.5f)) : 0f;
                var a = MathF.Max(cover, halo) * colour.A;
                if (a <= 0f) continue;
                Blend(ox + x, oy + y, colour, a);
            }
        }
    }

    private void Blend(int x, int y, Rgba c, float a)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Straight-alpha 8-bit RGBA, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _px[i * 4 + 3];
            for (var c = 0; c < 3; c++)
            {
                var v = a > 0f ? _px[i * 4 + c] / a : 0f;
                bytes[i * 4 + c] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
            }
            bytes[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
        }
        return bytes;
    }
}
