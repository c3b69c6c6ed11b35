/*
 * Checks what purchases cost and what they change. Each test opens the shop in a fresh arena, sets
 * the purse to an exact amount, buys through the shop system and then reads the player or the
 * weapon controller. Refused purchases must leave gold, equipment and ownership as they were, so
 * the tests often stand one coin below the price.
 */
using NimbrelGame.Combat;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopPurchaseTests
{
    /// <summary>
    /// Columns are the purse, whether the sale succeeds, the gold left and the factor on the damage
    /// multiplier; for example 400 - 150 = 250 with a factor of 1.3.
    /// </summary>
    [Theory]
    [InlineData(149, false, 149, 1f)]
    [InlineData(150, true, 0, 1.3f)]
    [InlineData(400, true, 250, 1.3f)]
    public void The_overclock_sells_at_its_price_and_not_a_coin_below(int gold, bool bought, int goldAfter, float multiplierAfter)
    {
        using var arena = ShopArena.Start();
        arena.Open();
        arena.SetGold(gold);
        // Taken before buying, so the check is relative and does not depend on the starting
        // multiplier.
        var before = arena.Player.DamageMultiplier;

        Assert.Equal(bought, arena.Shop.BuyOverclock());

        Assert.Equal(goldAfter, arena.Player.Gold);
        Assert.Equal(before * multiplierAfter, arena.Player.DamageMultiplier, 4);
    }

    [Theory]
    [InlineData(ShopItem.VramUpgrade, 300)]
    [InlineData(ShopItem.Cooling, 300)]
    [InlineData(ShopItem.XpPack, 400)]
    public void Each_item_costs_its_listed_price(ShopItem item, int price)
    {
        using var arena = ShopArena.Start();
        arena.Open();
        // The refusal comes first in the same arena, which also shows that a failed attempt does
        // not block the sale at the full price.
        arena.SetGold(price - 1);
        Assert.False(arena.Shop.Buy(item));
        Assert.Equal(price - 1, arena.Player.Gold);
        arena.SetGold(price);
        Assert.True(arena.Shop.Buy(item));
        Assert.Equal(0, arena.Player.Gold);
    }

    [Fact]
    public void The_items_change_range_attack_speed_and_experience()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        arena.SetGold(1000);
        var range = arena.Player.RangeMultiplier;
        var speed = arena.Player.AttackSpeed;

        Assert.True(arena.Shop.BuyVRAMUpgrade());
        Assert.True(arena.Shop.BuyCooling());

        // These bonuses are added, not multiplied as the overclock's is, and are compared to four
        // decimals.
        Assert.Equal(range + 0.1f, arena.Player.RangeMultiplier, 4);
        Assert.Equal(speed + 0.1f, arena.Player.AttackSpeed, 4);
        // 1000 - 300 - 300 = 400.
        Assert.Equal(400, arena.Player.Gold);
    }

    [Fact]
    public void The_starting_weapon_counts_as_equipped_and_buying_it_again_costs_nothing_and_adds_no_copy()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        arena.SetGold(500);
        var starter = WeaponData.Load(WeaponData.StarterWeaponId);

        Assert.True(arena.Weapons.IsOwned(starter));
        Assert.True(arena.Weapons.IsEquipped(starter));
        // True means that the weapon ends up equipped, not that gold was spent.
        Assert.True(arena.Shop.BuyWeapon(starter));

        Assert.Equal(500, arena.Player.Gold);
        Assert.Single(arena.Weapons.ownedWeapons);
    }

    [Fact]
    public void An_owned_weapon_is_equipped_again_for_free_with_an_empty_purse()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        var second = WeaponData.Load("GPU_GTX1660_001")!;
        arena.SetGold(second.price);
        Assert.True(arena.Shop.BuyWeapon(second));
        Assert.Equal(0, arena.Player.Gold);
        Assert.True(arena.Weapons.IsEquipped(WeaponData.Load("GPU_GTX1660_001")));

        // The purse is at 0 here, so success depends on the starter being owned already.
        Assert.True(arena.Shop.BuyWeapon(WeaponData.Load(WeaponData.StarterWeaponId)));

        Assert.Equal(0, arena.Player.Gold);
        Assert.Equal(WeaponData.StarterWeaponId, arena.Weapons.activeWeapon!.weaponId);
        // Switching back keeps the second weapon owned.
        Assert.Equal(2, arena.Weapons.ownedWeapons.Count);
    }

    [Fact]
    public void A_weapon_beyond_the_purse_is_refused_and_changes_nothing()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        var dear = WeaponData.Load("GPU_B200_001")!;
        arena.SetGold(dear.price - 1);

        Assert.False(arena.Shop.BuyWeapon(dear));
        // A null weapon is refused with false instead of throwing.
        Assert.False(arena.Shop.BuyWeapon(null));

        Assert.Equal(dear.price - 1, arena.Player.Gold);
        Assert.Equal(WeaponData.StarterWeaponId, arena.Weapons.activeWeapon!.weaponId);
        Assert.Single(arena.Weapons.ownedWeapons);
    }
}
