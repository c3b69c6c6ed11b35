using Nimbrel.Engine;
using Nimbrel.Engine.Content;

namespace NimbrelGame.Combat;

/// <summary>
/// One weapon (an accelerator card), authored as JSON under "WeaponData/" + <see cref="weaponId"/>.
/// A fresh definition is the starting card.
/// </summary>
public sealed class WeaponData
{
    public const string ResourceFolder = "WeaponData";
    public const string StarterWeaponId = "GPU_GT730_001";

    public string weaponId = StarterWeaponId;
    public string displayName = "英伟达 GT730";
    public WeaponRarity rarity = WeaponRarity.N;
    public ProjectileType projectileType = ProjectileType.SingleShot;
    public float damage = 8f;

    /// <summary>Shots per second at attack speed 1.</summary>
    public float fireRate = 1.2f;

    public int projectileCount = 1;

    /// <summary>Extra enemies a piercing or beam projectile passes through.</summary>
    public int pierceCount;

    public bool hasSplash;

    /// <summary>Kept with the asset for the designers; no behaviour reads it.</summary>
    public bool isMelee;

    /// <summary>Shop price in gold.</summary>
    public int price = 50;

    public string memeQuote = "亮机卡";

    public Color rarityColor => rarity switch
    {
        WeaponRarity.R => new Color(0.3f, 0.5f, 1f, 1f),
        WeaponRarity.SR => new Color(0.6f, 0.3f, 0.9f, 1f),
        WeaponRarity.SSR => new Color(1f, 0.84f, 0f, 1f),
        WeaponRarity.UR => new Color(1f, 0.2f, 0.2f, 1f),
        _ => new Color(0.7f, 0.7f, 0.7f, 1f),
    };

    public string rarityName => rarity switch
    {
        WeaponRarity.N => "N",
        WeaponRarity.R => "R",
        WeaponRarity.SR => "SR",
        WeaponRarity.SSR => "SSR",
        WeaponRarity.UR => "UR",
        _ => rarity.ToString(),
    };

    /// <summary>
    /// The definition stored under "WeaponData/" + <paramref name="weaponId"/>, or null when absent, malformed or
    /// refused (a non-positive damage or fire rate, no projectile; one line names the field).
    /// </summary>
    public static WeaponData? Load(string? weaponId)
    {
        if (string.IsNullOrEmpty(weaponId)) return null;
        var data = Resources.LoadJson<WeaponData>(ResourceFolder + "/" + weaponId);
        if (data is null || FindProblem(data) is not { } problem) return data;
        Log.Warning($"Weapon data {weaponId} refused: {problem}");
        return null;
    }

    /// <summary>
    /// The starting card from its asset, or the built-in definition (a fresh <see cref="WeaponData"/>) when the asset
    /// is missing or refused, so the player is never unarmed.
    /// </summary>
    public static WeaponData LoadStarter()
    {
        if (Load(StarterWeaponId) is { } data) return data;
        Log.Warning($"Starter weapon {StarterWeaponId} unavailable; using the built-in one.");
        return new WeaponData();
    }

    /// <summary>The first field no weapon can fire with, as "field = value"; null when usable.</summary>
    public static string? FindProblem(WeaponData data)
    {
        if (!(float.IsFinite(data.damage) && data.damage > 0f)) return "damage = " + Invariant(data.damage);
        if (!(float.IsFinite(data.fireRate) && data.fireRate > 0f)) return "fireRate = " + Invariant(data.fireRate);
        if (data.projectileCount < 1) return "projectileCount = " + Invariant(data.projectileCount);
        if (data.pierceCount < 0) return "pierceCount = " + Invariant(data.pierceCount);
        if (data.price < 0) return "price = " + Invariant(data.price);
        return null;
    }

    private static string Invariant(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
