/*
 * Compares the one-pass outline arithmetic of OutlineBands with a plain reference that blends
 * layer upon layer. The first test walks a small pixel grid, counts the offset copies over each
 * pixel, and expects Layers and Alpha to give the same result from the pixel's band. The second
 * does the same for Composite, which folds the outline layers and the fill into one blend. Results
 * may differ by less than 1e-5, since the two ways round differently.
 */
using Nimbrel.Engine.MonoGame.UI;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>The nine outline bands blend to the same pixels as the four diagonal copies they replace.</summary>
public class OutlineBandsTests
{
    [Theory]
    [InlineData(0.55f, 0.2f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(1f, 0f)]
    [InlineData(0.05f, 0.5f)]
    public void Bands_blend_as_the_four_copies_do(float alpha, float background)
    {
        // A 10 × 6 rectangle at the origin, copies offset by ±2, sampled at every unit from −2 to 12 / −2 to 8.
        const int width = 10, height = 6, d = 2;
        // Gives xs = -2, 2, 8, 12 and ys = -2, 2, 4, 8. Copies shifted left cover -2 to 8 and
        // those shifted right 2 to 12, so they overlap from 2 to 8. The edges rise only while
        // twice d is less than the width and the height.
        float[] xs = [-d, d, width - d, width + d];
        float[] ys = [-d, d, height - d, height + d];
        const float ink = 1f;
        for (var y = -d; y < height + d; y++)
        {
            for (var x = -d; x < width + d; x++)
            {
                var copies = background;
                foreach (var (ox, oy) in new[] { (d, d), (-d, d), (d, -d), (-d, -d) })
                {
                    // The right and bottom edges are excluded, as in Band, so a pixel on a border
                    // belongs to one side only.
                    var inside = x >= ox && x < width + ox && y >= oy && y < height + oy;
                    if (inside) copies = ink * alpha + copies * (1f - alpha);
                }

                var column = Band(xs, x);
                var row = Band(ys, y);
                // Corner bands lie under one copy, side bands under two and the middle under four.
                // Pixel (5, 0) is in row 0 and column 1, so it has two layers; at alpha 0.55 they
                // cover 1 - 0.45 × 0.45 = 0.7975.
                var a = OutlineBands.Alpha(alpha, OutlineBands.Layers(row, column));
                var bands = ink * a + background * (1f - a);

                Assert.True(System.Math.Abs(copies - bands) < 1e-5f, $"({x}, {y}): copies {copies}, bands {bands}");
            }
        }
    }

    /// <summary>
    /// The cases include no outline layers, a fill of zero alpha, and filled = false with a fill
    /// alpha of 0.5, which must then add nothing.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 1, 0.97f, true, 0.2f)]
    [InlineData(0.3f, 4, 0.7f, true, 0.9f)]
    [InlineData(0.8f, 2, 0.5f, false, 0.4f)]
    [InlineData(0.4f, 0, 0.86f, true, 0.1f)]
    [InlineData(0.9f, 4, 0f, true, 0.6f)]
    public void One_composite_blends_as_the_copies_and_then_the_fill(float outlineAlpha, int layers, float fillAlpha, bool filled, float background)
    {
        var outline = new Nimbrel.Engine.Color(0.1f, 0.6f, 1f, outlineAlpha);
        var fill = new Nimbrel.Engine.Color(0.9f, 0.3f, 0.05f, fillAlpha);
        // A different background in each channel, such as 0.2, 0.1 and 0.8, exposes channels that
        // were swapped.
        float[] dst = [background, background * 0.5f, 1f - background];
        float[] ink = [outline.R, outline.G, outline.B];
        float[] paint = [fill.R, fill.G, fill.B];
        var (r, g, b, a) = OutlineBands.Composite(outline, layers, fill, filled);
        float[] once = [r, g, b];
        for (var channel = 0; channel < 3; channel++)
        {
            var twice = dst[channel];
            for (var i = 0; i < layers; i++) twice = ink[channel] * outlineAlpha + twice * (1f - outlineAlpha);
            // The fill goes on after all the outline layers, so it lies on top; the order changes
            // the colour.
            if (filled) twice = paint[channel] * fillAlpha + twice * (1f - fillAlpha);
            // The composite colour is already multiplied by its alpha, so it is added as it is and
            // only the background is scaled.
            var blended = once[channel] + dst[channel] * (1f - a);
            Assert.True(System.Math.Abs(twice - blended) < 1e-5f, $"channel {channel}: in passes {twice}, at once {blended}");
        }
    }

    /// <summary>
    /// Tests only the two inner edges; the outer ones are the loop bounds, so the caller must stay
    /// within them.
    /// </summary>
    private static int Band(float[] edges, int at) => at < edges[1] ? 0 : at < edges[2] ? 1 : 2;
}
