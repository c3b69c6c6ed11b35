namespace Nimbrel.Engine.UI;

/// <summary>
/// An element that draws nothing but catches pointers over its rect, whatever the colours and group alphas say:
/// the touch area of a joystick, a click-away backdrop.
/// </summary>
public sealed class UIRaycastZone : UIElement
{
    internal override bool HitsWhenTransparent => true;
}
