/*
 * Drives the shop through a started ShopArena and checks what the player sees and pays: row texts
 * and colours, focus, flashes and shakes, popups, gold and the game state after closing. Each test
 * starts its own arena, sets the gold it needs, opens the shop and reads the rows from the arena's
 * screen, by fixed slot index. Purchases go either straight to TryBuyWeapon and TryBuyItem or
 * through simulated keys and pad buttons. The tests that buy through input call Settle after Open
 * and before the first press.
 */
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Combat;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Progression;
using NimbrelGame.UI.Shop;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopScreenTests
{
    [Fact]
    public void The_screen_lists_the_weapons_in_order_with_the_starting_one_equipped()
    {
        using var arena = ShopArena.Start();
        arena.SetGold(150);
        arena.Open();
        var screen = arena.Screen;

        Assert.True(screen.IsShown);
        // Slot i must hold the weapon at index i of WeaponIds. The other tests lean on this order
        // when they name a weapon by number, such as 0 for the starting one and 2 for the GTX1660.
        for (var i = 0; i < ShopUI.WeaponCount; i++) Assert.Equal(ShopTexts.WeaponIds[i], screen.weaponSlots[i]!.weapon!.weaponId);
        var starter = screen.weaponSlots[0]!;
        Assert.Equal(("● 装备中", ShopUI.EquippedColor), (starter.priceText!.Text, starter.priceText.Color));
        Assert.Equal(0.85f, starter.borderGlow!.OutlineColor.A, 3);
        Assert.Equal((true, Nimbrel.Engine.Color.White), (starter.iconImage!.Sprite is not null, starter.iconImage.Color));
        var gtx = screen.weaponSlots[2]!;
        Assert.Equal(("穿透弹 ×3", "DPS 20"), (gtx.typeText!.Text, gtx.statText!.Text));
        // 150 gold is short of the 240 price, so the price takes the unaffordable colour. With
        // exactly 240 it counts as affordable, as the end of the test checks.
        Assert.Equal(("240金", ShopUI.UnaffordableColor), (gtx.priceText!.Text, gtx.priceText.Color));
        Assert.Equal(0f, gtx.borderGlow!.OutlineColor.A);
        Assert.Equal("150", screen.goldLabel!.Text);

        // B closes the shop, so the next Open has to colour the prices again for the new gold. The
        // check afterwards reads the slot fetched before closing, so it needs the rows to be kept
        // between openings.
        arena.Tap(Key.B);
        arena.SetGold(240);
        arena.Open();

        Assert.Equal(ShopUI.AffordableColor, gtx.priceText.Color);
    }

    [Fact]
    public void The_items_show_their_labels_and_prices_and_the_repair_its_uses()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        var slots = arena.Screen.itemSlots;

        Assert.Equal(
            new[] { "超频 · 伤害+30%", "显存扩容 · 范围+10%", "散热改造 · 攻速+10%", "训练数据包 · +250XP", "维修基金 · +50%HP" },
            new[] { slots[0]!.nameText!.Text, slots[1]!.nameText!.Text, slots[2]!.nameText!.Text, slots[3]!.nameText!.Text, slots[4]!.nameText!.Text });
        Assert.Equal(("150金", "400金", "200金 · 剩3次"), (slots[0]!.priceText!.Text, slots[3]!.priceText!.Text, slots[4]!.priceText!.Text));
    }

    [Fact]
    public void The_repair_row_counts_its_cooldown_down_in_whole_seconds_and_ends_used_up()
    {
        using var arena = ShopArena.Start();
        // Enough for three repairs at the listed 200 each, so gold is never the reason for a
        // refusal here.
        arena.SetGold(1000);
        var row = arena.Screen.itemSlots[4]!;
        for (var i = 0; i < 3; i++)
        {
            // A repair is refused at full health, so each round has to hurt the player first.
            arena.SetHp(10);
            arena.Open();
            arena.Settle();
            Assert.True(arena.Screen.TryBuyItem(4));
            arena.Host.Frames(1);
            // The third repair stays on the open screen, with its cooldown only just begun, so the
            // last check sees both conditions at once.
            if (i == 2) break;
            Assert.Equal($"冷却 90s · 剩{2 - i}次", row.priceText!.Text);
            Assert.Equal(ShopUI.HealCoolingColor, row.priceText.Color);
            arena.Tap(Key.B);
            arena.Host.Seconds(0.6f);
            arena.Open();
            // About 89.4 seconds are left after the 0.6 second wait, yet the label still reads 90,
            // so part of a second is rounded up. The uses left go 2, then 1, as i goes 0, 1.
            Assert.Equal($"冷却 90s · 剩{2 - i}次", row.priceText.Text);
            arena.Tap(Key.B);
            // Together with the 0.6 seconds above this passes the 90 second cooldown, so the next
            // repair is accepted. The cooldown therefore has to run while the shop is closed.
            arena.Host.Seconds(90f);
        }
        // Used up wins over the cooldown still running.
        Assert.Equal(("已用完", ShopUI.HealUsedUpColor), (row.priceText!.Text, row.priceText.Color));
    }

    [Fact]
    public void An_owned_weapon_is_switched_to_with_its_popup_and_a_new_one_announced()
    {
        using var arena = ShopArena.Start();
        // Exactly the price of the weapon in slot 2. The purchase leaves 0 gold, so the later
        // switch back to slot 0 can only succeed if equipping an owned weapon is free.
        arena.SetGold(240);
        arena.Open();
        var screen = arena.Screen;

        Assert.True(screen.TryBuyWeapon(2));
        Assert.Single(UpgradeArena.Popups("装备: 英伟达 GTX1660!"));
        Assert.Equal("已拥有 · 点击装备", screen.weaponSlots[0]!.priceText!.Text);

        Assert.True(screen.TryBuyWeapon(0));

        Assert.Single(UpgradeArena.Popups("切换: 英伟达 GT730"));
        // The popup sits under the shop's shade; the panel says it too.
        Assert.Equal("切换: 英伟达 GT730", screen.messageLabel!.Text);
        Assert.Equal(("● 装备中", "已拥有 · 点击装备"), (screen.weaponSlots[0]!.priceText!.Text, screen.weaponSlots[2]!.priceText!.Text));
        Assert.Equal(0, arena.Player.Gold);
    }

    [Fact]
    public void A_purchase_flashes_its_row_and_counts_the_gold_down_a_refusal_shakes_it_and_says_why()
    {
        using var arena = ShopArena.Start();
        // The first item costs 150 and leaves 50, which is too little for the second item at 300.
        // One starting sum thus covers both the purchase and the refusal.
        arena.SetGold(200);
        arena.Open();
        arena.Settle();
        var screen = arena.Screen;

        Assert.True(screen.TryBuyItem(0));
        var overclock = screen.itemSlots[0]!;
        Assert.True(overclock.IsFlashing);
        arena.Host.Frames(2);
        // InRange includes its ends, so 51 to 199 means strictly between the new 50 and the old
        // 200: the counter has started moving but has not arrived.
        Assert.InRange(screen.DisplayedGold, 51, 199);
        arena.Host.Seconds(0.6f);
        Assert.Equal(("50", false), (screen.goldLabel!.Text, overclock.IsFlashing));

        Assert.False(screen.TryBuyItem(1));
        Assert.True(screen.itemSlots[1]!.IsShaking);
        Assert.Equal("金币不足: 需要300金", screen.messageLabel!.Text);
        // With 50 gold the 200 gold repair is out of reach too, but the message speaks of full
        // health. The health check therefore has to come before the gold check.
        Assert.False(screen.TryBuyItem(4));
        Assert.Equal("生命值已满", screen.messageLabel.Text);
        arena.Host.Seconds(0.5f);
        Assert.False(screen.itemSlots[1]!.IsShaking);
        Assert.Equal(50, arena.Player.Gold);
    }

    [Fact]
    public void Arrows_and_enter_buy_with_the_keyboard_and_space_never_does()
    {
        using var arena = ShopArena.Start();
        arena.SetGold(1000);
        arena.Open();
        arena.Settle();
        var screen = arena.Screen;

        // The first arrow shows the focus on the first weapon; Right then Down reach the fourth.
        arena.Tap(Key.Down);
        // The focus goes from slot 0 to 1 and then to 3, which holds only while the weapons stand
        // two to a row.
        arena.Tap(Key.Right);
        arena.Tap(Key.Down);
        Assert.Same(screen.weaponSlots[3]!.button, screen.navigator!.Focused);
        var lit = screen.weaponSlots[3]!.GetComponent<Nimbrel.Engine.UI.UIImage>()!;
        Assert.Equal(4f, lit.OutlineDistance);
        Assert.Equal(0.3f, lit.OutlineColor.B, 3);
        arena.Tap(Key.Space);
        Assert.Equal(1000, arena.Player.Gold);

        arena.Tap(Key.Enter);

        // The price comes from the weapon itself, so a new price does not break the test as long
        // as 1000 gold still covers it.
        Assert.Equal(1000 - screen.weaponSlots[3]!.weapon!.price, arena.Player.Gold);
        Assert.True(arena.Weapons.IsEquipped(screen.weaponSlots[3]!.weapon));
    }

    [Fact]
    public void The_gamepad_moves_with_the_d_pad_buys_with_a_and_closes_with_b()
    {
        using var arena = ShopArena.Start();
        arena.SetGold(1000);
        arena.Open();
        arena.Settle();
        var screen = arena.Screen;

        // The first press only shows the focus on weapon 0, the second moves to weapon 1, and the
        // third crosses from the weapons to the first item.
        arena.Pad(GamepadButton.DPadRight);
        arena.Pad(GamepadButton.DPadRight);
        arena.Pad(GamepadButton.DPadRight);
        Assert.Same(screen.itemSlots[0]!.button, screen.navigator!.Focused);
        arena.Pad(GamepadButton.A);
        Assert.Equal(850, arena.Player.Gold);

        arena.Pad(GamepadButton.B);

        // IsOpen is static and apart from the screen's own flag, so both are checked: a shop that
        // counts as closed must not stay visible, nor the reverse.
        Assert.False(ShopSystem.IsOpen);
        Assert.False(screen.IsShown);
    }

    [Fact]
    public void The_close_button_closes_the_shop()
    {
        using var arena = ShopArena.Start();
        arena.Open();
        arena.Settle();

        arena.ClickAfterHover(arena.Screen.closeBtn!);

        Assert.False(ShopSystem.IsOpen);
        // Closing must also hand the game back to play, or the run would stay halted behind a shop
        // that is gone.
        Assert.Equal(Core.RunLoop.GameState.Playing, arena.Manager.State);
    }
}
