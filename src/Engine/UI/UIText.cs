using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A text laid out in its rect with the runtime font (Latin and CJK). Sizes are reference units. Lines break at
/// "\n" and, with <see cref="Wrap"/>, at the rect's width; overflowing lines still draw (no vertical clipping). With
/// <see cref="BestFit"/> the size shrinks, down to <see cref="MinFontSize"/>, until the text fits the rect. With
/// <see cref="RichText"/>, &lt;b&gt;…&lt;/b&gt; and &lt;color=#rrggbb[aa]&gt;…&lt;/color&gt; tags are honoured.
/// </summary>
public sealed class UIText : UIElement
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private float _minFontSize = 10f;
    private float _lineSpacing = 1f;

    // PERF: SetText(span) keeps the characters here and makes the string only when something reads Text, so a
    // readout that changes every kill allocates nothing until it is drawn.
    private char[]? _pending;
    private int _pendingLength;
    private bool _hasPending;

    /// <summary>The text; null reads as empty.</summary>
    public string Text
    {
        get
        {
            if (_hasPending)
            {
                _text = new string(_pending!, 0, _pendingLength);
                _hasPending = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? string.Empty;
            _hasPending = false;
        }
    }

    /// <summary>Makes room for <paramref name="length"/> characters set through <see cref="SetText(ReadOnlySpan{char})"/>,
    /// so a readout that first changes mid-play grows nothing then.</summary>
    public void ReserveText(int length)
    {
        if (_pending is not null && _pending.Length >= length) return;
        var grown = new char[length];
        if (_hasPending) _pending!.AsSpan(0, _pendingLength).CopyTo(grown);
        _pending = grown;
    }

    /// <summary>True when the label holds exactly <paramref name="text"/>; a text set as characters is compared in
    /// place rather than made into a string.</summary>
    public bool Shows(ReadOnlySpan<char> text) =>
        text.SequenceEqual(_hasPending ? _pending.AsSpan(0, _pendingLength) : _text.AsSpan());

    /// <summary>
    /// Sets the text from characters the caller formatted into its own buffer; nothing happens when they equal the
    /// current text. The string behind <see cref="Text"/> is made on its next read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Shows(text)) return;
        if (_pending is null || _pending.Length < text.Length) _pending = new char[Math.Max(text.Length, 32)];
        text.CopyTo(_pending);
        _pendingLength = text.Length;
        _hasPending = true;
    }

    /// <summary>Font size (em height) in reference units; at least 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? MathF.Max(1f, value) : 24f;
    }

    /// <summary>Placement of the text block in the rect.</summary>
    public UITextAnchor Alignment { get; set; } = UITextAnchor.MiddleCenter;

    /// <summary>Break lines at the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Draw heavier strokes.</summary>
    public bool Bold { get; set; }

    /// <summary>Honour the &lt;b&gt; and &lt;color&gt; tags instead of showing them.</summary>
    public bool RichText { get; set; }

    /// <summary>Shrink the size (never grow it) until the text fits the rect.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size <see cref="BestFit"/> may use.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = float.IsFinite(value) ? MathF.Max(1f, value) : 10f;
    }

    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Horizontal alignment: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical alignment: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign => (int)Alignment / 3 * 0.5f;

    /// <summary>
    /// The lines for a rect of the given size in reference units, rebuilt only when the text, a setting, the size
    /// or the measurer changed since the last call.
    /// </summary>
    public UITextLayout GetLayout(float width, float height)
    {
        var measurer = UITextMetrics.Current;
        var key = new LayoutKey(Text, _fontSize, _minFontSize, _lineSpacing, Wrap, Bold, RichText, BestFit, width, height, measurer);
        if (_layout is not null && key.Equals(_layoutKey)) return _layout;
        _layout ??= new UITextLayout();
        _layout.Build(this, width, height, measurer);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>The lines for the element's current rect.</summary>
    public UITextLayout GetLayout()
    {
        var size = RectTransform.Size;
        return GetLayout(size.X, size.Y);
    }

    /// <summary>The size the text needs when wrapped at <paramref name="maxWidth"/> (or unwrapped, for infinity), in reference units.</summary>
    public System.Numerics.Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var layout = GetLayout(maxWidth, float.PositiveInfinity);
        return new System.Numerics.Vector2(layout.Width, layout.Height);
    }

    private UITextLayout? _layout;
    private LayoutKey _layoutKey;

    private readonly record struct LayoutKey(string Text, float Size, float MinSize, float Spacing, bool Wrap, bool Bold, bool Rich,
        bool BestFit, float Width, float Height, IUITextMeasurer Measurer);
}
