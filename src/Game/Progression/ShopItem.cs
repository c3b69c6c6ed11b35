namespace NimbrelGame.Progression;

/// <summary>The shop's five consumables, in the order both shop screens list them.</summary>
public enum ShopItem
{
    Overclock = 0,
    VramUpgrade = 1,
    Cooling = 2,
    XpPack = 3,
    Heal = 4,
}
