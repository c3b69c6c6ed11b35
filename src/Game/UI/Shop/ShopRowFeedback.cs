namespace NimbrelGame.UI.Shop;

/// <summary>The purchase flash and refusal shake on a row of the touch shop.</summary>
public sealed class ShopRowFeedback : ShopSlot
{
}
