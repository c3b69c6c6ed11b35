using Nimbrel.Engine.Rendering;

namespace NimbrelGame.UI.Shop;

/// <summary>Where each weapon's and item's picture lives: six weapons on one sheet, four as pictures of their own.</summary>
public static class ShopIcons
{
    public const string WeaponSheet = "Sprites/Icons/WeaponIcons";
    public const string ItemSheet = "Sprites/Icons/ItemIcons";

    private static readonly string[] WeaponEntries = { "GT730", "ASCEND_310", "GTX1660", "ASCEND_910", "RTX4090", "ASCEND_910B" };
    private static readonly string[] WeaponPictures = { "H100", "ASCEND_910C", "B200", "ASCEND_920" };

    /// <summary>The item sheet's entries, in the shop's item order.</summary>
    public static readonly string[] ItemEntries = { "ItemIcons_0", "ItemIcons_6", "ItemIcons_11", "ItemIcons_9", "ItemIcons_5" };

    public static string? WeaponIconName(int row) =>
        row < 0 ? null : row < WeaponEntries.Length ? WeaponEntries[row] : row - WeaponEntries.Length < WeaponPictures.Length ? WeaponPictures[row - WeaponEntries.Length] : null;

    /// <summary>True for the rows whose icon is a picture of its own rather than a sheet entry.</summary>
    public static bool IsSeparatePicture(int row) => row >= WeaponEntries.Length;

    public static Sprite? Weapon(int row)
    {
        if (WeaponIconName(row) is not { } name) return null;
        return IsSeparatePicture(row) ? IconLoader.LoadPicture("Sprites/Icons/" + name) : IconLoader.GetSprite(WeaponSheet, name);
    }

    public static Sprite? Item(int index) =>
        (uint)index < ItemEntries.Length ? IconLoader.GetSprite(ItemSheet, ItemEntries[index]) : null;
}
