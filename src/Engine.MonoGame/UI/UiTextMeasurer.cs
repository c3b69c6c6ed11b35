using System;
using Nimbrel.Engine.UI;

namespace Nimbrel.Engine.MonoGame.UI;

/// <summary>The host's fonts as the UI's text metrics (reference units are the reference screen's pixels).</summary>
public sealed class UiTextMeasurer : IUITextMeasurer
{
    private readonly ITextRenderer _text;

    /// <summary>Measures with <paramref name="text"/>.</summary>
    public UiTextMeasurer(ITextRenderer text) => _text = text;

    /// <summary>The extra advance of faux bold, drawn as a second copy shifted right.</summary>
    public static float BoldOffset(float fontSize) => MathF.Max(1f, fontSize / 28f);

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        // Layouts are rebuilt only when a text changes, so the string made here is not per frame.
        var w = _text.MeasureText(new string(text), fontSize).X;
        return bold ? w + BoldOffset(fontSize) : w;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => _text.LineHeight(fontSize);
}
