namespace Nimbrel.Engine.UI;

/// <summary>How a <see cref="UISelectable"/> passes the focus on when a navigation key is pressed.</summary>
public enum UINavigationMode
{
    /// <summary>To the nearest reachable selectable in the pressed direction.</summary>
    Automatic,

    /// <summary>Like <see cref="Automatic"/>, but only left and right.</summary>
    Horizontal,

    /// <summary>Like <see cref="Automatic"/>, but only up and down.</summary>
    Vertical,

    /// <summary>To the selectables named in <see cref="UISelectable.SelectOnUp"/> and its siblings; none where unset.</summary>
    Explicit,

    /// <summary>Never takes or passes on the focus by navigation.</summary>
    None,
}
