/*
 * Exercises the touch version of the shop inside the real game scene. Touch mode is simulated
 * before the arena starts and reset in a finally block, since the setting is static and would leak
 * into other tests. One test checks which screen shows and what its rows say; the other buys by
 * tapping and scrolls between weapons and items.
 */
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Progression;
using NimbrelGame.UI.Shop;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class MobileShopTests
{
    /// <summary>
    /// Must be called inside the try, so that the simulated platform is reset even when the arena
    /// fails to start.
    /// </summary>
    private static ShopArena StartTouch()
    {
        PlatformInput.Simulate(true);
        return ShopArena.Start();
    }

    [Fact]
    public void On_a_touch_device_only_the_touch_screen_shows_and_the_desktop_panel_never_does()
    {
        try
        {
            using var arena = StartTouch();
            var mobile = arena.Host.Find<MobileShopUI>()!;
            arena.SetGold(150);
            arena.Open();
            arena.Host.Frames(3);

            Assert.False(arena.Screen.panel!.ActiveSelf);
            Assert.True(mobile.IsShown);
            Assert.Equal("150 金", mobile.GoldLabel!.Text);
            Assert.Equal("● 装备中", mobile.WeaponRows[0].priceText!.Text);
            // With 150 gold a price of 240 is out of reach, so the row takes the unaffordable
            // colour.
            Assert.Equal(("240金", ShopUI.UnaffordableColor), (mobile.WeaponRows[2].priceText!.Text, mobile.WeaponRows[2].priceText!.Color));
            Assert.Equal("200金 · 剩3次", mobile.ItemRows[4].priceText!.Text);

            arena.Tap(Key.B);
            Assert.False(mobile.IsShown);
            Assert.False(arena.Screen.panel.ActiveSelf);
        }
        finally
        {
            PlatformInput.Simulate(null);
        }
    }

    [Fact]
    public void A_tap_on_a_row_buys_and_the_list_scrolls_down_to_the_items()
    {
        try
        {
            using var arena = StartTouch();
            var mobile = arena.Host.Find<MobileShopUI>()!;
            arena.SetGold(300);
            arena.Open();
            arena.Host.Frames(2);
            var viewport = mobile.Scroll!.Viewport!.CanvasRect;
            var lastItem = mobile.ItemRows[4].button!.RectTransform;
            Assert.False(viewport.Overlaps(lastItem.CanvasRect), "the items start below the fold");

            // A normalized position of 0 is the end of the list and 1 is its start; the frames
            // that follow let the layout move before rectangles are read.
            mobile.Scroll.VerticalNormalizedPosition = 0f;
            arena.Host.Frames(2);
            Assert.True(viewport.Contains(lastItem.CanvasRect.Center), "scrolled to the end, the repair row is in view");

            arena.Touch(mobile.ItemRows[0].button!);
            // The first item costs 150 of the 300 gold, which leaves too little for the 400 gold
            // item tapped next; that refusal must not change the purse.
            Assert.Equal(150, arena.Player.Gold);
            Assert.True(mobile.ItemRows[0].feedback!.IsFlashing);
            arena.Touch(mobile.ItemRows[3].button!);
            Assert.Equal(("金币不足: 需要400金", 150), (mobile.MessageLabel!.Text, arena.Player.Gold));
            Assert.True(mobile.ItemRows[3].feedback!.IsShaking);

            // The weapon rows are back at the top, so the list is scrolled up before one is
            // touched.
            mobile.Scroll.VerticalNormalizedPosition = 1f;
            arena.Host.Frames(2);
            arena.Touch(mobile.WeaponRows[1].button!);
            Assert.Single(UpgradeArena.Popups("装备: 昇腾 310!"));
            Assert.Equal("● 装备中", mobile.WeaponRows[1].priceText!.Text);
        }
        finally
        {
            PlatformInput.Simulate(null);
        }
    }
}
