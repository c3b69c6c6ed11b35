namespace Nimbrel.Engine.UI;

/// <summary>Where a <see cref="UIText"/> block sits in its rect, horizontally and vertically.</summary>
public enum UITextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
