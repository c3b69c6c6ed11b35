using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;

namespace NimbrelGame.Progression;

/// <summary>
/// The shop's prices and the repair's rationing, authored as JSON under <see cref="ResourcePath"/> so they can be
/// tuned without a rebuild. A fresh definition holds the shipped defaults.
/// </summary>
public sealed class ShopDefinition
{
    public const string ResourcePath = "ShopDefinition";

    public int overclockPrice = 150;
    public int vramUpgradePrice = 300;
    public int coolingPrice = 300;
    public int xpPackPrice = 400;
    public int healPrice = 200;
    public float healCooldownSeconds = 90f;
    public int maxHealPurchases = 3;

    /// <summary>
    /// The stored definition, or the defaults with one error logged when it is missing or malformed. Negative
    /// numbers in the asset count as 0, so a typo never pays the player for a purchase.
    /// </summary>
    public static ShopDefinition Load()
    {
        var loaded = Resources.LoadJson<ShopDefinition>(ResourcePath);
        if (loaded is null)
        {
            // A malformed file has already been logged by the loader.
            if (!Resources.TryFindFile(ResourcePath, JsonExtensions, out _))
            {
                Log.Error($"ShopSystem: 商店配置 \"{ResourcePath}\" 缺失，使用默认价格");
            }
            return new ShopDefinition();
        }
        loaded.overclockPrice = Math.Max(loaded.overclockPrice, 0);
        loaded.vramUpgradePrice = Math.Max(loaded.vramUpgradePrice, 0);
        loaded.coolingPrice = Math.Max(loaded.coolingPrice, 0);
        loaded.xpPackPrice = Math.Max(loaded.xpPackPrice, 0);
        loaded.healPrice = Math.Max(loaded.healPrice, 0);
        loaded.healCooldownSeconds = float.IsFinite(loaded.healCooldownSeconds) ? Math.Max(loaded.healCooldownSeconds, 0f) : 0f;
        loaded.maxHealPurchases = Math.Max(loaded.maxHealPurchases, 0);
        return loaded;
    }

    private static readonly string[] JsonExtensions = { ".json" };
}
