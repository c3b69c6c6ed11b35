namespace Nimbrel.Engine.UI;

/// <summary>How a <see cref="Canvas"/> picks its scale factor from the screen and the reference resolution.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends, in log space, between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible: the canvas grows on the longer axis.</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference area: it is cropped on the longer axis.</summary>
    Shrink,

    /// <summary>No scaling: one canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
}
