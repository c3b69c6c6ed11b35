using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.InputSystem;

/// <summary>
/// Input of one runtime. The backend (or a test script) sets the raw state at any time; at the start of each
/// frame the runtime latches it, and "down" and "up" are the changes since the previous frame.
/// Screen positions are window pixels with the origin at the top-left and y growing downwards.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private readonly bool[] _rawKeys = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _rawMouse = new bool[MouseButtons];
    private readonly bool[] _mouse = new bool[MouseButtons];
    private readonly bool[] _prevMouse = new bool[MouseButtons];
    private readonly bool[] _rawPad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly List<TouchPoint> _rawTouches = new();
    private readonly List<TouchPoint> _touches = new();
    private Vector2 _rawMousePosition;
    private float _rawScroll;
    private Vector2 _rawLeftStick;

    public Vector2 MousePosition { get; private set; }

    /// <summary>Scroll wheel movement this frame, in notches (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Left stick, each axis in [-1, 1], +y up.</summary>
    public Vector2 LeftStick { get; private set; }

    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>True on the frame any key, mouse button or gamepad button went down.</summary>
    public bool AnyKeyDown { get; private set; }

    public bool IsGamepadConnected { get; set; }

    // Raw state, written by the backend or a script.

    public void SetKey(Key key, bool held)
    {
        if (key > Key.None && key < Key.Count) _rawKeys[(int)key] = held;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) _rawMouse[button] = held;
    }

    public void SetMousePosition(Vector2 position) => _rawMousePosition = position;

    public void AddScroll(float notches) => _rawScroll += notches;

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (button < GamepadButton.Count) _rawPad[(int)button] = held;
    }

    public void SetLeftStick(Vector2 value) =>
        _rawLeftStick = new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));

    /// <summary>Replaces the touches seen at the next frame.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> touches)
    {
        _rawTouches.Clear();
        foreach (var t in touches) _rawTouches.Add(t);
    }

    /// <summary>Releases every key and button (lost focus, scene change in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawMouse);
        Array.Clear(_rawPad);
        _rawTouches.Clear();
        _rawLeftStick = Vector2.Zero;
    }

    // Latched state, read by the game.

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouse[button] && !_prevMouse[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !_mouse[button] && _prevMouse[button];

    public bool GetButton(GamepadButton b) => b < GamepadButton.Count && _pad[(int)b];

    public bool GetButtonDown(GamepadButton b) => b < GamepadButton.Count && _pad[(int)b] && !_prevPad[(int)b];

    public bool GetButtonUp(GamepadButton b) => b < GamepadButton.Count && !_pad[(int)b] && _prevPad[(int)b];

    /// <summary>Movement from WASD, the arrow keys and the left stick, each axis in [-1, 1], +y up.</summary>
    public Vector2 MoveAxis
    {
        get
        {
            var x = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
            var y = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
            var stick = LeftStick;
            if (MathF.Abs(stick.X) > MathF.Abs(x)) x = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(y)) y = stick.Y;
            return new Vector2(x, y);
        }
    }

    /// <summary>Latches the raw state for this frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_rawMouse, _mouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_rawPad, _pad, _pad.Length);
        MousePosition = _rawMousePosition;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
        LeftStick = _rawLeftStick;
        _touches.Clear();
        _touches.AddRange(_rawTouches);
        // Ended touches are reported once; moving ones carry over as stationary until the backend says otherwise.
        for (var i = _rawTouches.Count - 1; i >= 0; i--)
        {
            var t = _rawTouches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _rawTouches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) _rawTouches[i] = t with { Phase = TouchPhase.Stationary };
        }

        var any = false;
        for (var i = 0; i < _keys.Length && !any; i++) any = _keys[i] && !_prevKeys[i];
        for (var i = 0; i < _mouse.Length && !any; i++) any = _mouse[i] && !_prevMouse[i];
        for (var i = 0; i < _pad.Length && !any; i++) any = _pad[i] && !_prevPad[i];
        AnyKeyDown = any;
    }
}
