using System;

namespace Nimbrel.Engine;

/// <summary>An RGBA colour with float channels, nominally in [0, 1] (values above 1 are allowed for HDR-style tints).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque yellow (1, 0.92, 0.016), as engines traditionally define it.</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Opaque cyan.</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);

    /// <summary>Opaque magenta.</summary>
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Opaque mid grey (0.5, 0.5, 0.5).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Interpolates every channel; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>Interpolates every channel without clamping <paramref name="t"/>.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Every channel multiplied by a scalar.</summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Channel-wise sum.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel-wise difference.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>A channel as a byte, clamped to [0, 1] and rounded.</summary>
    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    /// <summary>Packs the colour into 8-bit RGBA channels, clamped.</summary>
    public uint ToRgba32() =>
        ToByte(R) | ((uint)ToByte(G) << 8) | ((uint)ToByte(B) << 16) | ((uint)ToByte(A) << 24);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);
}
