/*
 * Tests the shop's repair, which is bound by health, gold, a cooldown and a number of uses per
 * run. Damage is dealt before the shop opens, and the cooldown is run down by closing the shop and
 * letting play time pass. Most refusals are spoken and collected by the arena; a lack of gold is
 * silent.
 */
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopRepairTests
{
    [Fact]
    public void A_repair_heals_half_of_max_hp_but_never_past_it()
    {
        using var arena = ShopArena.Start();
        Assert.Equal(100, arena.Player.MaxHP);
        arena.SetHp(90);
        arena.Open();
        arena.SetGold(200);

        Assert.True(arena.Shop.BuyHeal());

        // Half of 100 is 50, and 90 + 50 = 140 is capped at 100.
        Assert.Equal(100, arena.Player.CurrentHP);
        Assert.Equal((0, 2), (arena.Player.Gold, arena.Shop.HealRemaining));
    }

    [Fact]
    public void A_second_repair_after_ten_seconds_of_play_is_refused_with_the_cooldown_left()
    {
        using var arena = ShopArena.Start();
        arena.SetHp(40);
        arena.Open();
        arena.SetGold(1000);
        Assert.True(arena.Shop.BuyHeal());
        // Time in the shop does not count towards the cooldown.
        arena.Host.Seconds(30f);
        arena.Tap(Key.B);
        arena.Host.Seconds(10f);
        arena.SetHp(40);
        arena.Open();

        Assert.False(arena.Shop.BuyHeal());

        // The cooldown is 90 seconds and 10 were played, so 80 remain; the 30 seconds spent in the
        // shop are not deducted.
        Assert.Equal("维修冷却中 剩80秒", arena.Refusals[^1]);
        Assert.Equal(800, arena.Player.Gold);
        Assert.False(arena.Shop.CanBuyHeal);
        Assert.Single(NimbrelGame.Tests.Progression.UpgradeArena.Popups("维修冷却中 剩80秒"));
    }

    [Fact]
    public void After_three_repairs_every_further_one_is_refused_as_used_up()
    {
        using var arena = ShopArena.Start();
        arena.SetGold(2000);
        for (var i = 0; i < 3; i++)
        {
            arena.SetHp(10);
            arena.Open();
            Assert.True(arena.Shop.BuyHeal());
            arena.Tap(Key.B);
            // Waits with the shop closed, half a second past the cooldown, so that the next
            // refusal can only come from the use limit.
            arena.Host.Seconds(arena.Shop.healCooldownSeconds + 0.5f);
        }
        arena.Open();

        Assert.False(arena.Shop.BuyHeal());
        Assert.False(arena.Shop.BuyHeal());

        Assert.Equal(new[] { "维修次数已用完", "维修次数已用完" }, arena.Refusals);
        // Three repairs at 200 take 600 from 2000; the two refused attempts cost nothing.
        Assert.Equal((1400, 0), (arena.Player.Gold, arena.Shop.HealRemaining));
    }

    [Fact]
    public void A_repair_at_full_hp_is_refused_and_keeps_its_gold_and_its_use()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        arena.SetGold(200);

        Assert.False(arena.Shop.BuyHeal());

        Assert.Equal("生命值已满", arena.Refusals[^1]);
        Assert.Equal((200, 3, 0f), (arena.Player.Gold, arena.Shop.HealRemaining, arena.Shop.HealCooldownRemaining));
    }

    [Fact]
    public void A_repair_without_gold_fails_quietly_and_starts_no_cooldown()
    {
        using var arena = ShopArena.Start();
        arena.SetHp(50);
        arena.Open();
        arena.SetGold(199);

        Assert.False(arena.Shop.BuyHeal());

        Assert.Empty(arena.Refusals);
        Assert.Equal((50, 3), (arena.Player.CurrentHP, arena.Shop.HealRemaining));
        // CanBuyHeal stays true one coin short of the price, so it does not tell whether the
        // player can pay.
        Assert.True(arena.Shop.CanBuyHeal);
    }
}
