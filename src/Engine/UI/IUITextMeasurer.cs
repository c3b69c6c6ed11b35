using System;

namespace Nimbrel.Engine.UI;

/// <summary>Font metrics for laying out <see cref="UIText"/>, in reference units; the backend supplies its fonts' metrics.</summary>
public interface IUITextMeasurer
{
    /// <summary>Advance width of a piece of one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
