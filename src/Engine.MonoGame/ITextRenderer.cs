using System.Numerics;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Draws and measures text in reference-screen pixels (1920 × 1080, top-left origin, y down). Latin glyphs come from
/// DejaVu Sans and everything else (Chinese, symbols) from Droid Sans Fallback, so mixed strings draw completely.
/// Glyphs are rasterised at the real window size, so text stays sharp when the window is scaled.
/// </summary>
public interface ITextRenderer
{
    /// <summary>Width and height of <paramref name="text"/> at <paramref name="fontSize"/> (the line height in reference pixels).</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/>, in reference pixels.</summary>
    float LineHeight(float fontSize);

    /// <summary>
    /// Draws <paramref name="text"/> with its block's top edge at <paramref name="position"/>.Y; horizontally the
    /// position is the left end, middle or right end of each line according to <paramref name="alignment"/>.
    /// </summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, TextAlignment alignment = TextAlignment.Left);
}
