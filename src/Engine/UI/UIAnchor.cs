namespace Nimbrel.Engine.UI;

/// <summary>Anchor presets: a point of the parent rect (the nine compass points) or a stretch over it.</summary>
public enum UIAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Fills the parent on both axes.</summary>
    Stretch,

    /// <summary>Full parent width along its top edge.</summary>
    StretchTop,

    /// <summary>Full parent width through its middle.</summary>
    StretchMiddle,

    /// <summary>Full parent width along its bottom edge.</summary>
    StretchBottom,

    /// <summary>Full parent height along its left edge.</summary>
    StretchLeft,

    /// <summary>Full parent height through its centre.</summary>
    StretchCenter,

    /// <summary>Full parent height along its right edge.</summary>
    StretchRight,
}
