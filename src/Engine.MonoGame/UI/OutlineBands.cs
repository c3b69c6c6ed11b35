using System;

namespace Nimbrel.Engine.MonoGame.UI;

/// <summary>
/// The nine bands that four diagonal copies of a rectangle make (offset by ±d on both axes): the corners lie under
/// one copy, the edges under two and the middle under four. Blending one colour k times over a pixel equals blending
/// it once at <see cref="Alpha"/>(a, k), so the bands draw the same picture as the copies with a quarter of the fill.
/// </summary>
public static class OutlineBands
{
    /// <summary>How many copies cover the band in <paramref name="row"/> and <paramref name="column"/> (0 to 2 each):
    /// the middle band of an axis lies under both copies along it, and the axes multiply.</summary>
    public static int Layers(int row, int column) => (column == 1 ? 2 : 1) * (row == 1 ? 2 : 1);

    /// <summary>The alpha that blends once as <paramref name="alpha"/> blended <paramref name="layers"/> times.</summary>
    public static float Alpha(float alpha, int layers)
    {
        var through = 1f;
        for (var i = 0; i < layers; i++) through *= 1f - alpha;
        return 1f - through;
    }

    /// <summary>The premultiplied colour that blends once as <paramref name="layers"/> copies of
    /// <paramref name="outline"/> and then, when <paramref name="filled"/>, <paramref name="fill"/> over them: "over"
    /// is associative, so a rectangle and its outline need no second pass over the same pixels.</summary>
    public static (float R, float G, float B, float A) Composite(Color outline, int layers, Color fill, bool filled)
    {
        var ao = layers > 0 ? Alpha(Math.Clamp(outline.A, 0f, 1f), layers) : 0f;
        var r = Math.Clamp(outline.R, 0f, 1f) * ao;
        var g = Math.Clamp(outline.G, 0f, 1f) * ao;
        var b = Math.Clamp(outline.B, 0f, 1f) * ao;
        if (!filled) return (r, g, b, ao);
        var af = Math.Clamp(fill.A, 0f, 1f);
        var under = 1f - af;
        return (Math.Clamp(fill.R, 0f, 1f) * af + r * under, Math.Clamp(fill.G, 0f, 1f) * af + g * under,
            Math.Clamp(fill.B, 0f, 1f) * af + b * under, af + ao * under);
    }
}
