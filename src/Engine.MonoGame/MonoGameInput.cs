/*
 * Turns polled device state into engine input. Feed is the entry point and works in a fixed order:
 * keyboard through a static map, the Alt+Enter filter, mouse, touches, then gamepad. Without focus
 * it releases everything and polls nothing. The last wheel reading, the filter and a touch buffer
 * live on between calls, so the same instance has to be fed frame after frame.
 */
using System;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Nimbrel.Engine.InputSystem;
using EngineKey = Nimbrel.Engine.InputSystem.Key;
using NVector2 = System.Numerics.Vector2;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Copies MonoGame's keyboard, mouse, touch and gamepad state into the engine's <see cref="InputState"/> once per
/// frame. Pointer positions are converted from window pixels to reference-screen pixels through the letterbox.
/// </summary>
public sealed class MonoGameInput
{
    /// <summary>
    /// Built once, so Feed only walks an array. A key absent from the map is not written by that
    /// loop.
    /// </summary>
    private static readonly (EngineKey Engine, Keys Xna)[] _keyMap = BuildKeyMap();
    private static readonly (GamepadButton Engine, Buttons Xna)[] _padMap =
    {
        (GamepadButton.A, Buttons.A), (GamepadButton.B, Buttons.B), (GamepadButton.X, Buttons.X), (GamepadButton.Y, Buttons.Y),
        (GamepadButton.Start, Buttons.Start), (GamepadButton.Back, Buttons.Back),
        (GamepadButton.LeftShoulder, Buttons.LeftShoulder), (GamepadButton.RightShoulder, Buttons.RightShoulder),
        (GamepadButton.DPadUp, Buttons.DPadUp), (GamepadButton.DPadDown, Buttons.DPadDown),
        (GamepadButton.DPadLeft, Buttons.DPadLeft), (GamepadButton.DPadRight, Buttons.DPadRight),
    };

    /// <summary>
    /// Reused each frame to avoid allocation. Its length caps the touches passed on at 16, and
    /// slots past the current count hold leftovers from earlier frames.
    /// </summary>
    private readonly TouchPoint[] _touches = new TouchPoint[16];
    private readonly AltEnterFilter _altEnter = new();
    private int _lastWheel;
    /// <summary>
    /// False until a first reading is stored, so a wheel total that is already non-zero at startup
    /// is not reported as a scroll.
    /// </summary>
    private bool _wheelKnown;

    /// <summary>Reads the devices and writes the raw engine state; call before the engine's frame.</summary>
    public void Feed(InputState state, Letterbox letterbox, bool focused)
    {
        if (!focused)
        {
            state.ReleaseAll();
            return;
        }

        var keyboard = Keyboard.GetState();
        foreach (var (engine, xna) in _keyMap) state.SetKey(engine, keyboard.IsKeyDown(xna));
        // Has to follow the key loop, which writes Enter and both Alt keys from the raw keyboard
        // and would overwrite whatever the filter changes in them.
        _altEnter.Apply(state, keyboard.IsKeyDown(Keys.Enter), keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt));

        var mouse = Mouse.GetState();
        state.SetMousePosition(letterbox.WindowToReference(new NVector2(mouse.X, mouse.Y)));
        state.SetMouseButton(0, mouse.LeftButton == ButtonState.Pressed);
        state.SetMouseButton(1, mouse.RightButton == ButtonState.Pressed);
        state.SetMouseButton(2, mouse.MiddleButton == ButtonState.Pressed);
        // ScrollWheelValue is a running total, so the scroll is the difference from the last
        // reading. One notch counts 120: going from 240 to 480 adds 2, and back to 360 adds -1.
        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel) state.AddScroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        FeedTouches(state, letterbox);
        FeedGamepad(state);
    }

    private void FeedTouches(InputState state, Letterbox letterbox)
    {
        var touches = TouchPanel.GetState();
        var n = 0;
        foreach (var t in touches)
        {
            if (n == _touches.Length) break;
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            _touches[n++] = new TouchPoint(t.Id, letterbox.WindowToReference(new NVector2(t.Position.X, t.Position.Y)), phase);
        }

        // The second condition allows one empty update after the last touch is gone, which clears
        // the old list. With no touches before or now, the call is skipped.
        if (n > 0 || state.Touches.Count > 0) state.SetTouches(_touches.AsSpan(0, n));
    }

    private static void FeedGamepad(InputState state)
    {
        var pad = GamePad.GetState(0);
        state.IsGamepadConnected = pad.IsConnected;
        // The connected flag is written before this exit, so an unplugged pad is still reported.
        if (!pad.IsConnected) return;
        foreach (var (engine, xna) in _padMap) state.SetGamepadButton(engine, pad.IsButtonDown(xna));
        var stick = pad.ThumbSticks.Left;
        state.SetLeftStick(new NVector2(stick.X, stick.Y));
    }

    private static (EngineKey, Keys)[] BuildKeyMap()
    {
        var map = new System.Collections.Generic.List<(EngineKey, Keys)>();
        // Adding an offset works only while letters, digits and function keys are consecutive in
        // both enums. For example, i = 2 pairs C with C; reordering the engine's enum would
        // silently mismatch keys.
        for (var i = 0; i < 26; i++) map.Add((EngineKey.A + i, Keys.A + i));
        for (var i = 0; i < 10; i++) map.Add((EngineKey.D0 + i, Keys.D0 + i));
        for (var i = 0; i < 12; i++) map.Add((EngineKey.F1 + i, Keys.F1 + i));
        map.AddRange(new[]
        {
            (EngineKey.Escape, Keys.Escape), (EngineKey.Enter, Keys.Enter), (EngineKey.Space, Keys.Space),
            (EngineKey.Tab, Keys.Tab), (EngineKey.Backspace, Keys.Back), (EngineKey.Delete, Keys.Delete),
            (EngineKey.Insert, Keys.Insert), (EngineKey.Home, Keys.Home), (EngineKey.End, Keys.End),
            (EngineKey.PageUp, Keys.PageUp), (EngineKey.PageDown, Keys.PageDown),
            (EngineKey.Up, Keys.Up), (EngineKey.Down, Keys.Down), (EngineKey.Left, Keys.Left), (EngineKey.Right, Keys.Right),
            (EngineKey.LeftShift, Keys.LeftShift), (EngineKey.RightShift, Keys.RightShift),
            (EngineKey.LeftControl, Keys.LeftControl), (EngineKey.RightControl, Keys.RightControl),
            (EngineKey.LeftAlt, Keys.LeftAlt), (EngineKey.RightAlt, Keys.RightAlt),
            (EngineKey.Minus, Keys.OemMinus), (EngineKey.Plus, Keys.OemPlus), (EngineKey.Comma, Keys.OemComma),
            (EngineKey.Period, Keys.OemPeriod), (EngineKey.Slash, Keys.OemQuestion), (EngineKey.Backquote, Keys.OemTilde),
        });
        return map.ToArray();
    }
}
