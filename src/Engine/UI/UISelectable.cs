using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Base of the controls a player operates (<see cref="UIButton"/>, <see cref="UISlider"/>): interactable flag,
/// state tints on a target graphic, pointer hover and press tracking, and keyboard and gamepad focus. A control is
/// interactable when it is, it is active and enabled, and no enclosing <see cref="CanvasGroup"/> says otherwise.
/// With <see cref="IgnoreSubmitFor"/> it ignores submits and clicks for that long after it appears (is enabled), so
/// a key still held or a click meant for the previous screen does not pick it.
/// </summary>
public abstract class UISelectable : Component, IPointerHoverHandler, IPointerPressHandler, IUpdatable
{
    private RectTransform? _rect;
    private UIElement? _target;
    private bool _targetSet;
    private double _appearedAt;
    private int _hoverCount;
    private bool _pressed;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;

    /// <summary>Whether the control reacts to input (and shows its disabled tint when false).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic whose <see cref="UIElement.StateTint"/> shows the state; by default the element on this object.</summary>
    public UIElement? TargetGraphic
    {
        get => _targetSet ? _target : _target ??= GetComponent<UIElement>();
        set
        {
            if (_target is not null && _target != value) _target.StateTint = Color.White;
            _target = value;
            _targetSet = true;
            SnapTint();
        }
    }

    /// <summary>The tints of the states.</summary>
    public UIColorBlock Colors { get; set; } = UIColorBlock.Default;

    /// <summary>How the focus moves on from here.</summary>
    public UINavigationMode Navigation { get; set; } = UINavigationMode.Automatic;

    /// <summary>With <see cref="UINavigationMode.Explicit"/>: where Up moves the focus.</summary>
    public UISelectable? SelectOnUp { get; set; }

    /// <summary>With <see cref="UINavigationMode.Explicit"/>: where Down moves the focus.</summary>
    public UISelectable? SelectOnDown { get; set; }

    /// <summary>With <see cref="UINavigationMode.Explicit"/>: where Left moves the focus.</summary>
    public UISelectable? SelectOnLeft { get; set; }

    /// <summary>With <see cref="UINavigationMode.Explicit"/>: where Right moves the focus.</summary>
    public UISelectable? SelectOnRight { get; set; }

    /// <summary>Real seconds after the control appears during which submits and clicks are ignored; 0 by default.</summary>
    public float IgnoreSubmitFor { get; set; }

    /// <summary>True while a pointer is over the control.</summary>
    public bool IsHovered => _hoverCount > 0;

    /// <summary>True while a pointer that pressed the control is down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True while the control holds the keyboard and gamepad focus.</summary>
    public bool IsFocused => UIEventSystem.State.Focused == this;

    /// <summary>Interactable, active and enabled, and not gated off by an enclosing canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UITree.GroupsAllowInteraction(Transform);

    /// <summary>True during the <see cref="IgnoreSubmitFor"/> window after the control appeared.</summary>
    public bool IsSubmitGuarded => IgnoreSubmitFor > 0f && EngineRuntime.Current.Time.UnscaledTime - _appearedAt < IgnoreSubmitFor;

    /// <summary>The state the control shows now.</summary>
    public UISelectionState CurrentState
    {
        get
        {
            if (!IsInteractable) return UISelectionState.Disabled;
            if (_pressed && _hoverCount > 0) return UISelectionState.Pressed;
            if (IsFocused && UIEventSystem.State.FocusVisible) return UISelectionState.Focused;
            return _hoverCount > 0 ? UISelectionState.Hover : UISelectionState.Normal;
        }
    }

    /// <summary>The control's rect.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal RectTransform? RectTransformOrNull => _rect ?? GetComponent<RectTransform>();

    internal bool CanHoldFocus => !IsDestroyed && IsInteractable && UITree.RootCanvas(Transform) is { IsActiveAndEnabled: true };

    /// <summary>Gives this control the keyboard and gamepad focus.</summary>
    public void Focus() => UIEventSystem.SetFocus(this);

    /// <summary>The selectable the focus would move to in <paramref name="direction"/>, or null.</summary>
    public UISelectable? FindSelectable(UIMoveDirection direction) => UIFocusSearch.Find(this, direction);

    /// <inheritdoc />
    public virtual void OnPointerEnter(UIPointer pointer)
    {
        _hoverCount++;
        RefreshState();
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(UIPointer pointer)
    {
        if (_hoverCount > 0) _hoverCount--;
        RefreshState();
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(UIPointer pointer)
    {
        _pressed = true;
        RefreshState();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(UIPointer pointer)
    {
        _pressed = false;
        RefreshState();
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(UIPointer pointer) { }

    /// <summary>Enter, Space or gamepad A while focused; not called while guarded or not interactable.</summary>
    protected virtual void OnSubmit() { }

    /// <summary>A navigation key while focused; return true to keep the focus here (a slider takes its own axis).</summary>
    protected virtual bool OnMove(UIMoveDirection direction) => false;

    internal void Submit()
    {
        if (!IsInteractable || IsSubmitGuarded) return;
        try
        {
            OnSubmit();
        }
        catch (Exception e)
        {
            EngineRuntime.Current.ReportFailure(this, "Submit", e);
        }
    }

    internal bool HandleMove(UIMoveDirection direction) => IsInteractable && OnMove(direction);

    /// <summary>Starts the tint fade towards the current state's colour.</summary>
    internal void RefreshState()
    {
        var target = Colors.For(CurrentState);
        if (target == _fadeTo) return;
        _fadeFrom = TargetGraphic?.StateTint ?? target;
        _fadeTo = target;
        _fadeElapsed = 0f;
        if (Colors.FadeSeconds <= 0f) SnapTint();
    }

    /// <inheritdoc />
    public virtual void Update()
    {
        // Groups and the interactable flag can change at any time; the state is cheap to re-derive.
        RefreshState();
        var graphic = TargetGraphic;
        if (graphic is null) return;
        if (graphic.StateTint == _fadeTo) return;
        _fadeElapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        var fade = Colors.FadeSeconds;
        graphic.StateTint = fade <= 0f || _fadeElapsed >= fade ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / fade);
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _appearedAt = EngineRuntime.Current.Time.UnscaledTime;
        UIEventSystem.Register(this);
        SnapTint();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _hoverCount = 0;
        _pressed = false;
        UIEventSystem.Unregister(this);
        _fadeFrom = _fadeTo = Colors.Normal;
        if (TargetGraphic is { } g) g.StateTint = Colors.Normal;
    }

    private void SnapTint()
    {
        _fadeTo = Colors.For(CurrentState);
        _fadeFrom = _fadeTo;
        _fadeElapsed = 0f;
        if (TargetGraphic is { } g) g.StateTint = _fadeTo;
    }
}
