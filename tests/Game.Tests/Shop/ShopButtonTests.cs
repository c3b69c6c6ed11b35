/*
 * Covers the HUD button that opens the shop: how it reacts to mouse and touch, and where it sits.
 * A mouse click counts after the pointer has rested on the button, while a touch needs no rest.
 * Each test starts its own arena and reads the result from the static open flag or from canvas
 * rectangles.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Progression;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopButtonTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, true)]
    public void A_mouse_click_on_the_hud_button_opens_the_shop_only_after_the_pointer_rested_on_it(float hoverSeconds, bool opens)
    {
        using var arena = ShopArena.Start();
        var button = arena.Host.Find<HUDController>()!.shopSummonButton!;
        // Parks the pointer away from the button first, so that the hover time starts from nothing
        // when ClickAfterHover moves it there.
        arena.Host.Input.SetMousePosition(new System.Numerics.Vector2(5f, 5f));
        arena.Host.Frames(2);

        arena.ClickAfterHover(button, hoverSeconds);

        Assert.Equal(opens, ShopSystem.IsOpen);
    }

    [Fact]
    public void A_touch_on_the_hud_button_always_opens_the_shop()
    {
        using var arena = ShopArena.Start();
        var button = arena.Host.Find<HUDController>()!.shopSummonButton!;

        arena.Touch(button);

        Assert.True(ShopSystem.IsOpen);
    }

    [Fact]
    public void The_button_sits_in_the_top_right_group_under_the_purse_and_clear_of_the_streak()
    {
        using var arena = ShopArena.Start();
        var hud = arena.Host.Find<HUDController>()!;
        var button = hud.shopSummonButton!;

        Assert.Equal((HUDController.TopRightPanelName, HUDController.ShopButtonName),
            (button.Transform.Parent!.GameObject.Name, button.GameObject.Name));
        Assert.Equal("商店 (B)", NimbrelGame.UI.UIFactory.LabelOf(button)!.Text);
        var shop = button.RectTransform.CanvasRect;
        var combo = hud.comboLabel!.RectTransform.CanvasRect;
        var purse = hud.goldLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // Y grows upwards, so a rectangle's YMax is its top edge and Y its bottom one; from top to
        // bottom the order is purse, button, streak.
        Assert.True(shop.YMax <= purse.Y, "the button overlaps the economy panel");
        Assert.True(combo.YMax <= shop.Y, "the streak overlaps the button");
    }
}
