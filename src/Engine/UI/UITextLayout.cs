using System;
using System.Collections.Generic;
using System.Text;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A <see cref="UIText"/> broken into lines for one rect size: the font size used (smaller under best fit), the line
/// height and each line's styled runs. Lines break at "\n" and, when wrapping, between words or next to CJK
/// characters; a word wider than the rect is split. Built only when the text, its settings or the rect change.
/// </summary>
public sealed class UITextLayout
{
    private readonly List<UITextLine> _lines = new();
    private readonly List<UITextLine> _spare = new();

    /// <summary>The lines, top first.</summary>
    public IReadOnlyList<UITextLine> Lines => _lines;

    /// <summary>The font size the lines were laid out at, in reference units.</summary>
    public float FontSize { get; private set; }

    /// <summary>Distance between line tops, in reference units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Height of the whole block.</summary>
    public float Height => _lines.Count * LineHeight;

    /// <summary>Width of the widest line.</summary>
    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var line in _lines) w = MathF.Max(w, line.Width);
            return w;
        }
    }

    internal void Build(UIText text, float maxWidth, float maxHeight, IUITextMeasurer measurer)
    {
        var chars = new StringBuilder(text.Text.Length);
        var styles = new List<int>(text.Text.Length);
        var palette = new List<(Color? Color, bool Bold)>();
        UIRichText.Parse(text.Text, text.RichText, text.Bold, chars, styles, palette);
        var visible = chars.ToString();

        var size = text.FontSize;
        var min = MathF.Min(text.MinFontSize, size);
        while (true)
        {
            Break(visible, styles, palette, size, text, maxWidth, measurer);
            if (!text.BestFit || size <= min || (Height <= maxHeight + 0.01f && Width <= maxWidth + 0.01f)) break;
            size = MathF.Max(min, size - 1f);
        }
    }

    private void Break(string s, List<int> styles, List<(Color? Color, bool Bold)> palette, float size, UIText text,
        float maxWidth, IUITextMeasurer measurer)
    {
        foreach (var line in _lines)
        {
            line.RunList.Clear();
            _spare.Add(line);
        }
        _lines.Clear();
        FontSize = size;
        LineHeight = measurer.LineHeight(size) * text.LineSpacing;
        if (s.Length == 0) return;

        var wrap = text.Wrap && maxWidth > 0f;
        var lineStart = 0;
        var width = 0f;
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n')
            {
                AddLine(s, lineStart, i, styles, palette, size, measurer);
                i++;
                lineStart = i;
                width = 0f;
                continue;
            }

            var end = TokenEnd(s, i);
            var w = Measure(s, i, end, styles, palette, size, measurer);
            if (wrap && c != ' ' && width + w > maxWidth && i > lineStart)
            {
                AddLine(s, lineStart, i, styles, palette, size, measurer);
                lineStart = i;
                width = 0f;
            }
            if (c == ' ' && i == lineStart && lineStart > 0 && s[lineStart - 1] != '\n')
            {
                // Spaces at a wrapped line's start are dropped.
                i = end;
                lineStart = end;
                continue;
            }
            if (wrap && w > maxWidth && c != ' ')
            {
                // A word wider than the rect is split between characters.
                for (var k = i; k < end; k++)
                {
                    var cw = Measure(s, k, k + 1, styles, palette, size, measurer);
                    if (width + cw > maxWidth && k > lineStart)
                    {
                        AddLine(s, lineStart, k, styles, palette, size, measurer);
                        lineStart = k;
                        width = 0f;
                    }
                    width += cw;
                }
                i = end;
                continue;
            }
            width += w;
            i = end;
        }
        AddLine(s, lineStart, s.Length, styles, palette, size, measurer);
    }

    private static int TokenEnd(string s, int i)
    {
        var c = s[i];
        if (c == ' ' || UITextMetrics.IsWide(c)) return i + 1;
        var j = i + 1;
        while (j < s.Length && s[j] != ' ' && s[j] != '\n' && !UITextMetrics.IsWide(s[j])) j++;
        return j;
    }

    private static float Measure(string s, int start, int end, List<int> styles, List<(Color? Color, bool Bold)> palette,
        float size, IUITextMeasurer measurer)
    {
        var w = 0f;
        var i = start;
        while (i < end)
        {
            var style = styles[i];
            var j = i + 1;
            while (j < end && styles[j] == style) j++;
            w += measurer.MeasureWidth(s.AsSpan(i, j - i), size, palette[style].Bold);
            i = j;
        }
        return w;
    }

    private void AddLine(string s, int start, int end, List<int> styles, List<(Color? Color, bool Bold)> palette, float size,
        IUITextMeasurer measurer)
    {
        while (end > start && s[end - 1] == ' ') end--;
        UITextLine line;
        if (_spare.Count > 0)
        {
            line = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            line = new UITextLine();
        }
        var x = 0f;
        var i = start;
        while (i < end)
        {
            var style = styles[i];
            var j = i + 1;
            while (j < end && styles[j] == style) j++;
            var (color, bold) = palette[style];
            var w = measurer.MeasureWidth(s.AsSpan(i, j - i), size, bold);
            line.RunList.Add(new UITextRun(s.Substring(i, j - i), x, w, color, bold));
            x += w;
            i = j;
        }
        line.Width = x;
        _lines.Add(line);
    }
}
