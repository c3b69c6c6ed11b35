using System;
using System.Numerics;
using Nimbrel.Engine.InputSystem;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: arrows, WASD, d-pad and the left stick (with repeat while held) move the focus,
/// Enter, Space and A submit the focused selectable, Escape and B cancel. A direction with nothing focused focuses
/// the first reachable selectable of the top-most canvas, in reading order. A <see cref="UIKeyPolicy"/> above the
/// control narrows which of those keys count.
/// </summary>
internal sealed class UINavigator
{
    private const float StickThreshold = 0.5f;
    private const double RepeatDelaySeconds = 0.4;
    private const double RepeatIntervalSeconds = 0.12;

    private readonly UIRuntimeState _state;
    private UIMoveDirection _stickDirection;
    private double _nextStickRepeat;

    public UINavigator(UIRuntimeState state) => _state = state;

    public void Process()
    {
        var input = _state.Runtime.Input;
        var direction = ReadDirection(input, out var source);
        if (direction != UIMoveDirection.None && NavigationAllowed(source)) Navigate(direction);

        var submit = SubmitPressed(input);
        if (submit != UISubmitKeys.None && Valid(_state.Focused) is { } focused && UIKeyPolicy.AllowsSubmit(focused, submit))
        {
            focused.Submit();
        }

        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B))
        {
            if (UITree.FindHandlerObject<ICancelHandler>(Valid(_state.Focused)?.GameObject) is { } target) UIDispatch.SendCancel(target);
            UIEventSystem.RaiseCancel();
        }
    }

    /// <summary>Moves the focus one step, as a navigation key would.</summary>
    public void Navigate(UIMoveDirection direction)
    {
        var focused = Valid(_state.Focused);
        if (focused is null)
        {
            _state.SetFocus(FirstReachable(), visible: true);
            return;
        }
        _state.FocusVisible = true;
        focused.RefreshState();
        if (focused.HandleMove(direction)) return;
        if (focused.FindSelectable(direction) is { } next) _state.SetFocus(next, visible: true);
    }

    /// <summary>True when a pointer could reach the selectable: its centre is on screen and nothing else covers it there.</summary>
    public bool IsReachable(UISelectable s)
    {
        var canvas = s.RectTransformOrNull?.Canvas;
        if (canvas is null) return false;
        var centre = canvas.CanvasToScreen(s.RectTransformOrNull!.CanvasRect.Center);
        var screen = Canvas.ScreenSize;
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y) return false;
        var hit = UIRaycaster.Raycast(_state.SortedCanvases(), centre);
        return hit is null || UITree.IsInSubtree(hit.Transform, s.Transform);
    }

    private UISelectable? Valid(UISelectable? s)
    {
        if (s is not null && !s.CanHoldFocus)
        {
            _state.SetFocus(null, visible: false);
            return null;
        }
        return s;
    }

    private UISelectable? FirstReachable()
    {
        var canvases = _state.SortedCanvases();
        UISelectable? best = null;
        var bestCanvas = -1;
        var bestPos = Vector2.Zero;
        var list = _state.Selectables;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Navigation == UINavigationMode.None || !s.CanHoldFocus || s.RectTransformOrNull?.Canvas is not { } canvas) continue;
            var ci = canvases.IndexOf(canvas);
            if (ci < bestCanvas || !IsReachable(s)) continue;
            var pos = s.RectTransformOrNull!.CanvasRect.Center;
            // Reading order: higher first, then further left.
            if (best is null || ci > bestCanvas || pos.Y > bestPos.Y + 0.5f || (MathF.Abs(pos.Y - bestPos.Y) <= 0.5f && pos.X < bestPos.X))
            {
                best = s;
                bestCanvas = ci;
                bestPos = pos;
            }
        }
        return best;
    }

    private static UISubmitKeys SubmitPressed(InputState input)
    {
        var keys = UISubmitKeys.None;
        // Alt+Enter toggles fullscreen; it must not also confirm whatever holds the focus.
        if (input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt)) keys |= UISubmitKeys.Enter;
        if (input.GetKeyDown(Key.Space)) keys |= UISubmitKeys.Space;
        if (input.GetButtonDown(GamepadButton.A)) keys |= UISubmitKeys.GamepadA;
        return keys;
    }

    // The focused control's policy decides; with nothing focused, the policy of the control a direction would focus.
    private bool NavigationAllowed(UINavigationKeys source)
    {
        var from = Valid(_state.Focused) ?? FirstReachable();
        return from is not null && UIKeyPolicy.AllowsNavigation(from, source);
    }

    private UIMoveDirection ReadDirection(InputState input, out UINavigationKeys source)
    {
        source = UINavigationKeys.Arrows;
        if (input.GetKeyDown(Key.Up)) return UIMoveDirection.Up;
        if (input.GetKeyDown(Key.Down)) return UIMoveDirection.Down;
        if (input.GetKeyDown(Key.Left)) return UIMoveDirection.Left;
        if (input.GetKeyDown(Key.Right)) return UIMoveDirection.Right;
        source = UINavigationKeys.Wasd;
        if (input.GetKeyDown(Key.W)) return UIMoveDirection.Up;
        if (input.GetKeyDown(Key.S)) return UIMoveDirection.Down;
        if (input.GetKeyDown(Key.A)) return UIMoveDirection.Left;
        if (input.GetKeyDown(Key.D)) return UIMoveDirection.Right;
        source = UINavigationKeys.DPad;
        if (input.GetButtonDown(GamepadButton.DPadUp)) return UIMoveDirection.Up;
        if (input.GetButtonDown(GamepadButton.DPadDown)) return UIMoveDirection.Down;
        if (input.GetButtonDown(GamepadButton.DPadLeft)) return UIMoveDirection.Left;
        if (input.GetButtonDown(GamepadButton.DPadRight)) return UIMoveDirection.Right;

        source = UINavigationKeys.LeftStick;
        var stick = input.LeftStick;
        var dir = UIMoveDirection.None;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
                ? stick.X > 0f ? UIMoveDirection.Right : UIMoveDirection.Left
                : stick.Y > 0f ? UIMoveDirection.Up : UIMoveDirection.Down;
        }

        var now = _state.Runtime.Time.UnscaledTime;
        if (dir == UIMoveDirection.None)
        {
            _stickDirection = UIMoveDirection.None;
            return UIMoveDirection.None;
        }
        if (dir != _stickDirection)
        {
            _stickDirection = dir;
            _nextStickRepeat = now + RepeatDelaySeconds;
            return dir;
        }
        if (now < _nextStickRepeat) return UIMoveDirection.None;
        _nextStickRepeat = now + RepeatIntervalSeconds;
        return dir;
    }
}
