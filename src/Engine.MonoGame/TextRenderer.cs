using System;
using FontStashSharp;
using Nimbrel.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// FontStashSharp text through the host's <see cref="QuadBatch"/>. The reference-pixel API serves the UI; the
/// window-pixel methods serve world text. Glyph sizes are rounded to whole window pixels so atlases stay few.
/// </summary>
public sealed class TextRenderer : ITextRenderer
{
    private readonly FontLibrary _fonts;
    private readonly QuadBatch _batch;

    /// <summary>Creates a text renderer drawing into <paramref name="batch"/>.</summary>
    public TextRenderer(FontLibrary fonts, QuadBatch batch)
    {
        _fonts = fonts;
        _batch = batch;
    }

    /// <summary>The mapping from reference pixels to window pixels; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    /// <inheritdoc />
    public NVector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !_fonts.HasFonts) return NVector2.Zero;
        var scale = Letterbox.Scale;
        var size = MeasureWindow(text, PixelSize(fontSize * scale));
        return size / scale;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize)
    {
        // Without any font the layout still needs a line height; the text itself stays blank.
        if (!_fonts.HasFonts) return fontSize;
        var scale = Letterbox.Scale;
        return _fonts.Get(PixelSize(fontSize * scale)).LineHeight / scale;
    }

    /// <inheritdoc />
    public void DrawText(string text, NVector2 position, float fontSize, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        var window = Letterbox.ReferenceToWindow(position);
        DrawWindow(text, window, PixelSize(fontSize * Letterbox.Scale), color, alignment);
    }

    /// <summary>Size of <paramref name="text"/> in window pixels at a whole pixel size.</summary>
    public NVector2 MeasureWindow(string text, int pixelSize)
    {
        if (string.IsNullOrEmpty(text) || !_fonts.HasFonts) return NVector2.Zero;
        var m = _fonts.Get(pixelSize).MeasureString(text);
        return new NVector2(m.X, m.Y);
    }

    /// <summary>Draws text whose block top is at <paramref name="window"/>.Y, aligned about <paramref name="window"/>.X.</summary>
    public void DrawWindow(string text, NVector2 window, int pixelSize, Color color, TextAlignment alignment)
    {
        if (string.IsNullOrEmpty(text) || !_fonts.HasFonts || color.A <= 0f) return;
        var font = _fonts.Get(pixelSize);
        var xna = ColorConvert.Premultiplied(color);
        _batch.SetBlend(BlendMode.Alpha);
        // Glyphs are drawn unscaled at whole window pixels, so every pixel centre falls on a texel centre, where
        // nearest and bilinear sampling agree; nearest spares the software rasteriser three fetches per pixel.
        _batch.SetSampler(Microsoft.Xna.Framework.Graphics.SamplerState.PointClamp);
        if (alignment == TextAlignment.Left)
        {
            font.DrawText(_batch, text, new XnaVector2(MathF.Round(window.X), MathF.Round(window.Y)), xna);
            return;
        }

        // Lines are aligned one by one; FontStashSharp itself only left-aligns.
        var y = window.Y;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = new StringSegment(text, start, end - start);
            if (line.Length > 0)
            {
                var width = end - start == text.Length ? font.MeasureString(text).X : font.MeasureString(line.ToString()).X;
                var x = alignment == TextAlignment.Center ? window.X - width * 0.5f : window.X - width;
                font.DrawText(_batch, line, new XnaVector2(MathF.Round(x), MathF.Round(y)), xna);
            }

            y += font.LineHeight;
            start = end + 1;
        }
    }

    /// <summary>A window pixel size rounded to a whole number.</summary>
    public static int PixelSize(float windowPixels) => Math.Max(4, (int)MathF.Round(windowPixels));
}
