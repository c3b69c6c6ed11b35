namespace Nimbrel.Engine.UI;

/// <summary>The look a <see cref="UISelectable"/> is in.</summary>
public enum UISelectionState
{
    Normal,

    /// <summary>A pointer is over it.</summary>
    Hover,

    /// <summary>A pointer pressed it and is still over it.</summary>
    Pressed,

    /// <summary>It holds the keyboard and gamepad focus, and the focus is visible.</summary>
    Focused,

    /// <summary>It, or an enclosing canvas group, is not interactable.</summary>
    Disabled,
}
