namespace Nimbrel.Engine.UI;

/// <summary>A navigation step of the keyboard or gamepad focus.</summary>
public enum UIMoveDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
