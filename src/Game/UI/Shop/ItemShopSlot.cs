using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Shop;

/// <summary>One consumable on sale: its icon, label and price (the repair's row also shows its uses and cooldown).</summary>
public sealed class ItemShopSlot : ShopSlot
{
    public UIImage? iconImage;
    public UIText? nameText;
    public UIText? priceText;

    /// <summary>The price the row shows.</summary>
    public int price;
}
