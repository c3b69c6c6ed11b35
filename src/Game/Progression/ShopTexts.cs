using System.Globalization;
using NimbrelGame.Combat;

namespace NimbrelGame.Progression;

/// <summary>The shop's player-facing texts, shared by its logic, both screens and the simulator's timeline.</summary>
public static class ShopTexts
{
    public const int ItemCount = 5;

    public const string FinishChoiceFirst = "选完卡牌后再开商店";
    public const string HealUsedUp = "维修次数已用完";
    public const string HealCoolingDown = "维修冷却中 剩{0}秒";
    public const string HealNotNeeded = "生命值已满";

    private static readonly string[] ItemLabels =
    {
        "超频 · 伤害+30%",
        "显存扩容 · 范围+10%",
        "散热改造 · 攻速+10%",
        "训练数据包 · +250XP",
        "维修基金 · +50%HP",
    };

    /// <summary>The weapons on sale, in the order the screens list them.</summary>
    public static readonly string[] WeaponIds =
    {
        "GPU_GT730_001",
        "GPU_ASCEND_310_001",
        "GPU_GTX1660_001",
        "GPU_ASCEND_910_001",
        "GPU_RTX4090_001",
        "GPU_ASCEND_910B_001",
        "GPU_H100_001",
        "GPU_ASCEND_910C_001",
        "GPU_B200_001",
        "GPU_ASCEND_920_001",
    };

    public static string ItemLabel(ShopItem item) => (uint)item < ItemCount ? ItemLabels[(int)item] : string.Empty;

    public static string NotEnoughGold(int price) => string.Format(CultureInfo.InvariantCulture, "金币不足: 需要{0}金", price);

    public static string Price(int gold) => gold.ToString(CultureInfo.InvariantCulture) + "金";

    /// <summary>The heal row: used up, cooling down (whole seconds, rounded up) or its price, with the uses left.</summary>
    public static string HealRow(int remaining, float cooldownSeconds, int price)
    {
        if (remaining <= 0) return "已用完";
        var inv = CultureInfo.InvariantCulture;
        if (cooldownSeconds > 0f) return string.Format(inv, "冷却 {0}s · 剩{1}次", CeilSeconds(cooldownSeconds), remaining);
        return string.Format(inv, "{0}金 · 剩{1}次", price, remaining);
    }

    public static int CeilSeconds(float seconds) => (int)System.MathF.Ceiling(seconds);

    /// <summary>What a weapon fires, from its projectile type.</summary>
    public static string WeaponType(WeaponData weapon)
    {
        var inv = CultureInfo.InvariantCulture;
        return weapon.projectileType switch
        {
            ProjectileType.SingleShot => "单发直射",
            ProjectileType.Spread => string.Format(inv, "扇形散射 ×{0}", weapon.projectileCount),
            ProjectileType.RapidFire => string.Format(inv, "速射连发 ×{0}", weapon.projectileCount),
            ProjectileType.Piercing => string.Format(inv, "穿透弹 ×{0}", weapon.pierceCount + 1),
            ProjectileType.Homing => "自动追踪",
            ProjectileType.Beam => "穿透镭射",
            ProjectileType.OmniDirectional => "全向爆发",
            ProjectileType.Blackhole => "黑洞聚怪",
            ProjectileType.RotatingBeam => "旋转弹幕",
            _ => "远程",
        };
    }

    /// <summary>A weapon's listed throughput: damage × fire rate × projectiles (a single one below two).</summary>
    public static float WeaponDps(WeaponData weapon) =>
        weapon.damage * weapon.fireRate * (weapon.projectileCount < 2 ? 1 : weapon.projectileCount);

    public static string WeaponStat(WeaponData weapon) =>
        string.Format(CultureInfo.InvariantCulture, "DPS {0:F0}", WeaponDps(weapon));
}
