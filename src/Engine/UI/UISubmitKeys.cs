using System;

namespace Nimbrel.Engine.UI;

/// <summary>The keys and buttons that may confirm the focused control.</summary>
[Flags]
public enum UISubmitKeys
{
    None = 0,
    Enter = 1,
    Space = 2,
    GamepadA = 4,
    All = Enter | Space | GamepadA,
}
