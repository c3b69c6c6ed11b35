using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

/// <summary>The touch shop's item table: per item its label, its current price from the shop and its purchase.</summary>
public static class ItemDefs
{
    public static int Count => ShopTexts.ItemCount;

    public static string Label(int index) => ShopTexts.ItemLabel((ShopItem)index);

    public static int Price(ShopSystem shop, int index) => shop.PriceOf((ShopItem)index);

    public static bool Buy(ShopSystem shop, int index) => (uint)index < ShopTexts.ItemCount && shop.Buy((ShopItem)index);
}
