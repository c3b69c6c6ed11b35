using Nimbrel.Engine.UI;
using NimbrelGame.Combat;

namespace NimbrelGame.UI.Shop;

/// <summary>One weapon on sale: icon, name and rarity strip in the rarity's colour, what it fires, its DPS, the
/// price or ownership line and a glowing border while it is the weapon in hand.</summary>
public sealed class WeaponShopSlot : ShopSlot
{
    public UIImage? iconImage;
    public UIImage? rarityStrip;
    public UIImage? borderGlow;
    public UIText? nameText;
    public UIText? rarityText;
    public UIText? typeText;
    public UIText? statText;
    public UIText? priceText;
    public WeaponData? weapon;
}
