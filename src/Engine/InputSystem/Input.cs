/*
 * Game code reads input here without holding a runtime: each member forwards to the current
 * runtime's state, which changes only when that runtime latches a frame.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.InputSystem;

/// <summary>Static access to the current runtime's <see cref="InputState"/>.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// True for one frame per press; a key pressed and released between two latches is missed.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>
    /// Buttons are 0 to 2; any other index, negative included, reads as false.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetButton(GamepadButton button) => State.GetButton(button);

    public static bool GetButtonDown(GamepadButton button) => State.GetButtonDown(button);

    /// <inheritdoc cref="InputState.MousePosition"/>
    public static Vector2 MousePosition => State.MousePosition;

    /// <inheritdoc cref="InputState.MoveAxis"/>
    public static Vector2 MoveAxis => State.MoveAxis;

    public static Vector2 LeftStick => State.LeftStick;

    /// <summary>
    /// Sums the notches added since the last latch: two calls of AddScroll(1f) give 2, then 0 on
    /// the next frame.
    /// </summary>
    public static float ScrollDelta => State.ScrollDelta;

    /// <summary>
    /// The same list is refilled at each latch, so copy it to keep touches across frames.
    /// </summary>
    public static IReadOnlyList<TouchPoint> Touches => State.Touches;

    public static int TouchCount => State.Touches.Count;

    public static bool AnyKeyDown => State.AnyKeyDown;
}
