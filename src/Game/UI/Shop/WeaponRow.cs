using Nimbrel.Engine.UI;
using NimbrelGame.Combat;

namespace NimbrelGame.UI.Shop;

/// <summary>One weapon in the touch shop's list; a blank row when its weapon is missing.</summary>
public sealed class WeaponRow
{
    public WeaponData? weapon;
    public UIButton? button;
    public UIImage? icon;
    public UIImage? rarityStrip;
    public UIText? nameText;
    public UIText? typeText;
    public UIText? statText;
    public UIText? priceText;
    public UIImage? borderGlow;
    public ShopRowFeedback? feedback;
}
