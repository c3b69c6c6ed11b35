/*
 * Follows the shop through the game's state machine: opening, closing, and its meeting with
 * pauses, upgrades, feature choices and scene changes. Keys and pad buttons go in through the
 * arena, and results are read from the manager's state and the static open flag. Choices and
 * upgrades that come up while shopping are held back until the shop closes.
 */
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Progression;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class ShopFlowTests
{
    [Fact]
    public void B_opens_the_shop_which_freezes_the_arena_and_B_closes_it_again()
    {
        using var arena = ShopArena.Start();
        var opened = 0;
        void Count() => opened++;
        // The event is static and outlives the arena, so the same handler is removed in the
        // finally block.
        GameManager.OnShopOpened += Count;
        try
        {
            arena.Open();
            Assert.Equal((GameState.Shopping, 0f, 1), (arena.Manager.State, Nimbrel.Engine.Time.TimeScale, opened));
            var timer = arena.Manager.GameTimer;
            arena.Tap(Key.Escape);
            arena.Host.Seconds(1f);
            // Escape must not leave the shop, and a second of host time must not move the run's
            // timer while the time scale is 0.
            Assert.Equal((GameState.Shopping, timer), (arena.Manager.State, arena.Manager.GameTimer));

            arena.Tap(Key.B);

            Assert.False(ShopSystem.IsOpen);
            Assert.Equal(GameState.Playing, arena.Manager.State);
        }
        finally
        {
            GameManager.OnShopOpened -= Count;
        }
    }

    [Fact]
    public void The_gamepad_back_button_toggles_the_shop_and_its_b_button_only_closes_it()
    {
        using var arena = ShopArena.Start();
        // Pressed while the shop is closed, to show that this button cannot open it.
        arena.Pad(GamepadButton.B);
        Assert.False(ShopSystem.IsOpen);

        arena.Pad(GamepadButton.Back);
        Assert.True(ShopSystem.IsOpen);

        arena.Pad(GamepadButton.B);
        Assert.Equal((false, GameState.Playing), (ShopSystem.IsOpen, arena.Manager.State));
    }

    [Theory]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Upgrading)]
    [InlineData(GameState.GameOver)]
    public void B_outside_play_does_nothing_and_says_nothing(GameState state)
    {
        using var arena = ShopArena.Start();
        // Forces the state directly, without playing up to a pause, upgrade or game over.
        arena.Manager.SetState(state);

        arena.Tap(Key.B);

        Assert.False(ShopSystem.IsOpen);
        Assert.Equal(state, arena.Manager.State);
        Assert.Empty(UpgradeArena.Popups("商店"));
    }

    [Fact]
    public void B_during_a_feature_choice_asks_to_finish_the_choice_first()
    {
        using var arena = ShopArena.Start();
        arena.Choice.ShowSelection();
        arena.Host.Frames(2);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);

        arena.Tap(Key.B);

        Assert.False(ShopSystem.IsOpen);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        // Unlike the silent states above, a pending choice answers the key with one popup.
        Assert.Single(UpgradeArena.Popups("选完卡牌后再开商店"));
    }

    [Fact]
    public void A_feature_choice_asked_for_while_shopping_opens_once_the_shop_closes()
    {
        using var arena = ShopArena.Start();
        arena.Open();

        arena.Choice.ShowSelection();
        arena.Host.Frames(5);
        // The request is kept, not lost: the choice stays hidden for these frames and appears
        // after the shop closes.
        Assert.False(arena.Choice.IsShowing);

        arena.Tap(Key.B);

        Assert.True(arena.Host.Until(() => arena.Choice.IsShowing, 2f));
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
    }

    [Fact]
    public void A_level_up_bought_in_the_shop_plays_its_upgrade_only_after_the_shop_closes()
    {
        using var arena = ShopArena.Start();
        // Leaves the player 100 XP short of the next level, so the pack bought below is enough to
        // reach level 2.
        arena.Player.AddXP(arena.Player.XPRequired - 100);
        arena.Open();
        arena.SetGold(400);

        Assert.True(arena.Shop.BuyXPPack());
        Assert.Equal(2, arena.Player.ModelLevel);
        // Gives the upgrade time to start wrongly; the level has already risen, but the state must
        // remain Shopping.
        arena.Host.Seconds(2f);
        Assert.Equal(GameState.Shopping, arena.Manager.State);

        arena.Tap(Key.B);

        Assert.True(arena.Host.Until(() => arena.Manager.State == GameState.Upgrading, 1f));
        Assert.True(arena.Host.Until(() => arena.Choice.IsShowing, 5f));
    }

    [Fact]
    public void A_scene_left_with_the_shop_open_hands_the_next_run_a_closed_shop()
    {
        using var arena = ShopArena.Start();
        arena.Open();

        // Leaves without closing the shop. IsOpen is static, so it could carry over into the next
        // run unless it is reset with the scene.
        SceneManager.LoadScene(GameConfig.SceneMainMenu);
        arena.Host.Frames(3);
        Assert.False(ShopSystem.IsOpen);
        SceneManager.LoadScene(GameConfig.SceneGameScene);
        arena.Host.Frames(3);
        // Read through the singleton because the reload replaces the scene's objects; the arena's
        // Shop property still holds the one found at the start.
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);

        arena.Tap(Key.B);

        Assert.True(ShopSystem.IsOpen);
        Assert.Equal(GameState.Shopping, GameManager.Instance!.State);
    }
}
