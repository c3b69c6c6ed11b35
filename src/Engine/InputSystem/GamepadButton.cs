namespace Nimbrel.Engine.InputSystem;

/// <summary>Gamepad buttons, named after the common layout (A bottom, B right).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}
