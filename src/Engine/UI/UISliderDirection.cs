namespace Nimbrel.Engine.UI;

/// <summary>Which way a <see cref="UISlider"/>'s value grows.</summary>
public enum UISliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
