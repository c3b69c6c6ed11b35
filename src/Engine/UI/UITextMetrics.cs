using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// The text metrics the UI lays out with: the backend's fonts once it has set <see cref="Measurer"/>, otherwise a
/// fixed approximation (CJK and full-width characters one em wide, others 0.55 em, lines 1.2 em) that keeps headless
/// layout deterministic.
/// </summary>
public static class UITextMetrics
{
    private static readonly Approximation Fallback = new();

    /// <summary>The backend's measurer, or null for the approximation.</summary>
    public static IUITextMeasurer? Measurer { get; set; }

    /// <summary>The measurer in use.</summary>
    public static IUITextMeasurer Current => Measurer ?? Fallback;

    /// <summary>True for characters that take a full em and may break a line on either side (CJK, full-width forms).</summary>
    public static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    private sealed class Approximation : IUITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            var em = 0f;
            foreach (var c in text) em += IsWide(c) ? 1f : 0.55f;
            return em * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
