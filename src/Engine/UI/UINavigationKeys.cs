using System;

namespace Nimbrel.Engine.UI;

/// <summary>The inputs that may move the keyboard and gamepad focus.</summary>
[Flags]
public enum UINavigationKeys
{
    None = 0,
    Arrows = 1,
    Wasd = 2,
    DPad = 4,
    LeftStick = 8,
    All = Arrows | Wasd | DPad | LeftStick,
}
