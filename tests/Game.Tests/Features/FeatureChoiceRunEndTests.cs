/*
 * Covers a feature choice that is interrupted or steered by different devices: death before or
 * during a pick, a panel hidden from outside, and mouse, D-pad and stick input. The tests act on a
 * real scene through FeatureArena and compare the game state, the focus and the picked features
 * afterwards. A revive returns to the choice only if no pick had been made.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Features;

public sealed class FeatureChoiceRunEndTests
{
    [Fact]
    public void A_revive_returns_to_an_open_choice_which_still_takes_its_pick()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        arena.Player.TakeDamage(10_000);
        arena.Host.Frames(2);
        Assert.Equal(GameState.GameOver, arena.Manager.State);

        arena.Host.Find<GameOverUI>()!.Revive();
        arena.Host.Frames(2);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
        Assert.True(arena.Screen.IsShowing);
        // The returned cards are given the guard time again before Enter is sent, so the confirm
        // cannot be dropped as too early.
        arena.Settle();
        arena.Tap(Key.Enter);
        arena.FinishPick();
        Assert.Single(arena.Pool.selectedFeatures);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void A_pick_that_finishes_after_the_run_ended_leaves_the_end_alone_and_a_revive_returns_to_play()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        // Starts the pick directly, so that death falls inside its animation. The feature still
        // counts, but the finished pick must not switch the ended run back to play.
        arena.Screen.Select(0);
        arena.Player.TakeDamage(10_000);
        arena.FinishPick();
        Assert.Single(arena.Pool.selectedFeatures);
        Assert.Equal(GameState.GameOver, arena.Manager.State);

        arena.Host.Find<GameOverUI>()!.Revive();
        arena.Host.Frames(2);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.False(arena.Screen.IsShowing);
    }

    [Fact]
    public void A_panel_hidden_mid_choice_comes_back()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        // Hides the panel without going through the screen's own code; one frame later it must be
        // showing again with its three choices.
        arena.Screen.panel!.SetActive(false);
        arena.Host.Frames();
        Assert.True(arena.Screen.IsShowing);
        Assert.Equal(3, arena.Screen.CurrentChoices.Length);
    }

    [Fact]
    public void Only_one_card_is_lifted_whether_the_mouse_or_the_keys_moved_last()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        arena.Host.Seconds(0.3f);
        var fx = new FeatureCardFX[3];
        for (var i = 0; i < 3; i++) fx[i] = arena.Screen.cardButtons[i]!.GameObject.GetComponentInParent<FeatureCardFX>()!;

        arena.Host.Input.SetMousePosition(arena.Screen.cardButtons[0]!.RectTransform.ScreenRect.Center);
        arena.Host.Frames(2);
        Assert.Equal(new[] { true, false, false }, new[] { fx[0].IsHovering, fx[1].IsHovering, fx[2].IsHovering });

        // The mouse still rests on card 0. Landing on card 1, not card 2, shows that hovering had
        // moved the focus to card 0, and the lift now follows the D-pad.
        arena.Press(GamepadButton.DPadRight);
        Assert.Same(arena.Screen.cardButtons[1], UIEventSystem.Focused);
        Assert.Equal(new[] { false, true, false }, new[] { fx[0].IsHovering, fx[1].IsHovering, fx[2].IsHovering });
    }

    [Fact]
    public void The_gamepad_picks_with_a_after_moving_with_the_d_pad_while_the_stick_only_steers()
    {
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        var left = arena.Screen.CurrentChoices[0];
        arena.Host.Input.SetLeftStick(new System.Numerics.Vector2(1f, 0f));
        arena.Host.Frames(2);
        arena.Host.Input.SetLeftStick(System.Numerics.Vector2.Zero);
        arena.Host.Frames(2);
        // The stick was pushed fully right, yet the middle card keeps the focus; only the D-pad
        // moves it.
        Assert.Same(arena.Screen.cardButtons[1], UIEventSystem.Focused);
        arena.Press(GamepadButton.DPadLeft);
        Assert.Same(arena.Screen.cardButtons[0], UIEventSystem.Focused);

        arena.Host.Input.SetGamepadButton(GamepadButton.A, true);
        arena.Host.Frames();
        arena.Host.Input.SetGamepadButton(GamepadButton.A, false);
        arena.FinishPick();
        Assert.Equal(new[] { left }, arena.Pool.selectedFeatures);
    }
}
