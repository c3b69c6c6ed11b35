using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Shop;

/// <summary>One item in the touch shop's list: its price line and its place in the shop's order.</summary>
public sealed class ItemRow
{
    public UIButton? button;
    public UIText? priceText;
    public int index;
    public ShopRowFeedback? feedback;
}
