using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Shop;

/// <summary>
/// Keyboard and gamepad focus inside the shop: arrows, d-pad or stick move between the shop's buttons by where
/// they sit on screen, Enter or A buys the focused one. Space never buys: the shop sits over a live run, where the
/// key belongs to play. The shop's buttons stay out of the menus' own focus for the same reason.
/// </summary>
public sealed class ShopNavigator : Component, IUpdatable
{
    private const float StickThreshold = 0.5f;
    private const float RepeatDelaySeconds = 0.4f;
    private const float RepeatIntervalSeconds = 0.14f;
    private const float FocusOutlineDistance = 4f;

    private static readonly Color FocusOutline = new(1f, 0.85f, 0.3f, 1f);

    private readonly List<UIButton> _buttons = new();
    private readonly List<Color> _restOutline = new();
    private readonly List<float> _restDistance = new();
    private int _focused = -1;
    private bool _visible;
    private Vector2 _stickDirection;
    private float _nextRepeat;

    /// <summary>The button that Enter or A would press; null before the first navigation key.</summary>
    public UIButton? Focused => _visible && _focused >= 0 && _focused < _buttons.Count ? _buttons[_focused] : null;

    public void Add(UIButton? button)
    {
        if (button is null) return;
        button.Navigation = UINavigationMode.None;
        _buttons.Add(button);
        var graphic = button.TargetGraphic ?? button.GetComponent<UIElement>();
        _restOutline.Add(graphic?.OutlineColor ?? Color.Clear);
        _restDistance.Add(graphic?.OutlineDistance ?? 0f);
    }

    /// <summary>Starts over on the first button, the highlight hidden until a navigation key is pressed.</summary>
    public void Reset()
    {
        SetFocus(0, visible: false);
        // Nothing else may hold the menus' focus under the shop, or Space would reach it.
        UIEventSystem.SetFocus(null);
    }

    public void Focus(UIButton button)
    {
        var index = _buttons.IndexOf(button);
        if (index >= 0) SetFocus(index, visible: true);
    }

    public void Update()
    {
        if (_buttons.Count == 0) return;
        var direction = ReadDirection();
        if (direction != Vector2.Zero) Move(direction);
        if (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.A)) Focused?.Click();
    }

    protected override void OnDisable() => SetFocus(_focused, visible: false);

    private void Move(Vector2 direction)
    {
        if (!_visible || _focused < 0 || _focused >= _buttons.Count)
        {
            SetFocus(Math.Max(_focused, 0), visible: true);
            return;
        }
        var next = Nearest(_focused, direction);
        SetFocus(next >= 0 ? next : _focused, visible: true);
    }

    // The closest button whose centre lies in the direction, the sideways distance counting double.
    private int Nearest(int from, Vector2 direction)
    {
        var origin = CentreOf(_buttons[from]);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (i == from || !_buttons[i].IsInteractable) continue;
            var delta = CentreOf(_buttons[i]) - origin;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(UIButton button) => button.RectTransform.CanvasRect.Center;

    private void SetFocus(int index, bool visible)
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            var graphic = _buttons[i].TargetGraphic ?? _buttons[i].GetComponent<UIElement>();
            if (graphic is null) continue;
            var lit = visible && i == index;
            graphic.OutlineColor = lit ? FocusOutline : _restOutline[i];
            graphic.OutlineDistance = lit ? FocusOutlineDistance : _restDistance[i];
        }
        _focused = index;
        _visible = visible;
    }

    private Vector2 ReadDirection()
    {
        // Canvas space: y grows upwards.
        if (Input.GetKeyDown(Key.Up) || Input.GetButtonDown(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (Input.GetKeyDown(Key.Down) || Input.GetButtonDown(GamepadButton.DPadDown)) return -Vector2.UnitY;
        if (Input.GetKeyDown(Key.Left) || Input.GetButtonDown(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (Input.GetKeyDown(Key.Right) || Input.GetButtonDown(GamepadButton.DPadRight)) return Vector2.UnitX;

        var stick = Input.LeftStick;
        var dir = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
                ? new Vector2(MathF.Sign(stick.X), 0f)
                : new Vector2(0f, MathF.Sign(stick.Y));
        }
        var now = Time.UnscaledTime;
        if (dir == Vector2.Zero)
        {
            _stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (dir != _stickDirection)
        {
            _stickDirection = dir;
            _nextRepeat = now + RepeatDelaySeconds;
            return dir;
        }
        if (now < _nextRepeat) return Vector2.Zero;
        _nextRepeat = now + RepeatIntervalSeconds;
        return dir;
    }
}
