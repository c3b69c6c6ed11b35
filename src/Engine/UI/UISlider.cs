using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player drags (from the press on, no
/// threshold) or steps with the arrow keys, d-pad or stick along its axis while focused. The pointer maps onto
/// <see cref="TrackRect"/> (by default the parent of the handle or fill, else the slider's own rect); the fill rect's
/// anchors, the handle's anchors and a fill image's amount follow the value. <see cref="OnValueChanged"/> is raised
/// whenever the value changes, except through <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler
{
    private const float EndSnapFraction = 1e-5f;

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private UIImage? _fillImage;
    private UISliderDirection _direction;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Raised with the value when the pointer that pressed the slider goes up: the end of a drag.</summary>
    public event Action<float>? Released;

    /// <summary>The lowest value; 0 by default.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            Set(_value, notify: true);
        }
    }

    /// <summary>The highest value; 1 by default.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1f;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds every value to a whole number (halves to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            return hi - lo <= 0f ? 0f : (_value - lo) / (hi - lo);
        }
        set
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            Value = lo + (hi - lo) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
        }
    }

    /// <summary>Which way the value grows.</summary>
    public UISliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>A rect stretched from the start of the track to the value (its anchors are set).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>A filled image whose fill amount follows the normalised value, as an alternative to <see cref="FillRect"/>.</summary>
    public UIImage? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            UpdateVisuals();
        }
    }

    /// <summary>A rect placed at the value along the track (its anchors are set, its size kept).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rect the pointer maps onto; null picks the handle's or fill's parent, else the slider itself.</summary>
    public RectTransform? TrackRect { get; set; }

    /// <summary>One key step: 1 for whole numbers, a tenth of the range otherwise, unless set (positive).</summary>
    public float KeyStep { get; set; }

    /// <summary>Sliders follow the pointer from the press on.</summary>
    public bool UseDragThreshold => false;

    private bool IsHorizontal => _direction is UISliderDirection.LeftToRight or UISliderDirection.RightToLeft;

    private bool IsReversed => _direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(UIPointer pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable) SetFromPointer(pointer);
    }

    /// <inheritdoc />
    public override void OnPointerUp(UIPointer pointer)
    {
        base.OnPointerUp(pointer);
        try
        {
            Released?.Invoke(_value);
        }
        catch (Exception e)
        {
            EngineRuntime.Current.ReportFailure(this, "Released", e);
        }
    }

    /// <inheritdoc />
    public void OnDrag(UIPointer pointer)
    {
        if (IsInteractable) SetFromPointer(pointer);
    }

    /// <inheritdoc />
    protected override bool OnMove(UIMoveDirection direction)
    {
        var sign = (IsHorizontal, direction) switch
        {
            (true, UIMoveDirection.Right) or (false, UIMoveDirection.Up) => 1f,
            (true, UIMoveDirection.Left) or (false, UIMoveDirection.Down) => -1f,
            _ => 0f,
        };
        if (sign == 0f) return false;
        if (IsReversed) sign = -sign;
        var step = KeyStep > 0f ? KeyStep : _wholeNumbers ? 1f : MathF.Abs(_max - _min) * 0.1f;
        Value = _value + (_max < _min ? -sign : sign) * step;
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(UIPointer pointer)
    {
        var track = TrackRect ?? ParentRect(_handleRect) ?? ParentRect(_fillRect) ?? RectTransform;
        if (!track.ScreenPointToNormalized(pointer.Position, out var f)) return;
        var t = Math.Clamp(IsHorizontal ? f.X : f.Y, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    private static RectTransform? ParentRect(RectTransform? child) =>
        child?.Transform.Parent?.GameObject.GetComponent<RectTransform>();

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        // Key steps of a tenth add up to float dust (0.2 - 0.1 - 0.1 is 7.45E-09): a value that close to an end is it.
        var dust = (hi - lo) * EndSnapFraction;
        if (v - lo <= dust) v = lo;
        else if (hi - v <= dust) v = hi;
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        try
        {
            OnValueChanged?.Invoke(v);
        }
        catch (Exception e)
        {
            EngineRuntime.Current.ReportFailure(this, "OnValueChanged", e);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var start = IsReversed ? 1f - n : 0f;
        var end = IsReversed ? 1f : n;
        if (_fillRect is not null)
        {
            _fillRect.AnchorMin = IsHorizontal ? new Vector2(start, 0f) : new Vector2(0f, start);
            _fillRect.AnchorMax = IsHorizontal ? new Vector2(end, 1f) : new Vector2(1f, end);
        }
        if (_fillImage is not null) _fillImage.FillAmount = n;
        if (_handleRect is not null)
        {
            var at = IsReversed ? 1f - n : n;
            _handleRect.AnchorMin = IsHorizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            _handleRect.AnchorMax = IsHorizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
