/*
 * Drives the feature choice, the game-over screen and the pause menu with simulated keys and
 * checks which ones confirm, move the focus or reach the player. Each test opens its own
 * FeatureArena, sends input through the host, advances frames or seconds, then reads the game
 * state, the focused control and the picked features. Timing matters throughout: a confirm sent
 * before a screen's guard has run out must be dropped, so the waits are part of what is tested.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Features;

// The keys that steer and dash the player never choose anything over the live arena.
public sealed class FeatureChoiceKeysTests
{
    [Fact]
    public void Space_held_while_the_cards_open_and_while_the_player_dies_takes_no_card_and_no_revive()
    {
        using var arena = FeatureArena.Start();
        // Both keys go down before the cards open, so the test covers a player who was already
        // steering and dashing.
        arena.Host.Press(Key.Space);
        arena.Host.Press(Key.Right);
        arena.Screen.ShowSelection();
        for (var i = 0; i < 30; i++)
        {
            arena.Host.Tap(Key.Space);
            arena.Host.Frames(3);
        }
        Assert.True(arena.Screen.IsShowing);
        Assert.False(arena.Screen.IsSelecting);
        // The middle card holds the focus from the start, and the held Right key has not moved it
        // on to the third.
        Assert.Same(arena.Screen.cardButtons[1], UIEventSystem.Focused);

        // Far more damage than needed, so the run ends while the choice is still open.
        arena.Player.TakeDamage(10_000);
        for (var i = 0; i < 60; i++)
        {
            arena.Host.Tap(Key.Space);
            arena.Host.Frames(2);
        }
        Assert.Equal(GameState.GameOver, arena.Manager.State);
        // A revive would have used this up, so it proves the taps were ignored even if the state
        // were read too late.
        Assert.True(GameManager.FreeReviveAvailable);
        Assert.Empty(arena.Pool.selectedFeatures);
    }

    [Fact]
    public void The_end_of_the_run_ignores_enter_for_its_first_second_then_enter_revives()
    {
        using var arena = FeatureArena.Start();
        arena.Host.Frames(5);
        arena.Player.TakeDamage(10_000);
        arena.Host.Frames();
        var ui = arena.Host.Find<GameOverUI>()!;
        Assert.Same(ui.reviveButton, UIEventSystem.Focused);

        // With the few frames the taps take, this stays under one second, so both confirms must be
        // ignored.
        arena.Host.Seconds(0.8f);
        arena.Tap(Key.Enter);
        arena.Press(GamepadButton.A);
        Assert.Equal(GameState.GameOver, arena.Manager.State);

        // A click on the backdrop keeps the focus where it was, and showing.
        arena.Host.Click(new Vector2(40f, 40f));
        arena.Host.Frames(2);
        Assert.Same(ui.reviveButton, UIEventSystem.Focused);
        Assert.True(UIEventSystem.FocusVisible);

        // Brings the total past one second. Without it, the Alt+Enter check would pass merely
        // because the guard was still on.
        arena.Host.Seconds(0.25f);
        // Alt+Enter is the fullscreen toggle, not a confirm.
        arena.Host.Press(Key.LeftAlt);
        arena.Tap(Key.Enter);
        arena.Host.Release(Key.LeftAlt);
        Assert.Equal(GameState.GameOver, arena.Manager.State);
        arena.Tap(Key.Enter);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Theory]
    [InlineData(Key.D1, 0)]
    [InlineData(Key.D2, 1)]
    [InlineData(Key.D3, 2)]
    public void A_number_key_takes_its_card_once_the_guard_is_over_and_not_before(Key key, int card)
    {
        using var arena = FeatureArena.Start();
        arena.Screen.ShowSelection();
        arena.Host.Frames();
        // Falls inside the appear guard, one frame after opening, so the key must be dropped and
        // not remembered.
        arena.Tap(key);
        Assert.False(arena.Screen.IsSelecting);

        arena.Settle();
        // Kept before the tap, so the comparison does not depend on what the screen holds after
        // the pick.
        var chosen = arena.Screen.CurrentChoices[card];
        arena.Tap(key);
        arena.FinishPick();

        Assert.Equal(new[] { chosen }, arena.Pool.selectedFeatures);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void W_held_during_the_choice_moves_the_player_and_not_the_focus()
    {
        // The pause option is not switched on here, so the arena keeps running behind the cards: W
        // must move the player up by more than one unit while A and Left leave the focus alone.
        using var arena = FeatureArena.Start();
        arena.OpenAndSettle();
        var start = arena.Player.Transform.Position;
        var focused = UIEventSystem.Focused;

        arena.Host.Press(Key.W);
        arena.Host.Seconds(0.5f);
        arena.Host.Release(Key.W);
        arena.Tap(Key.A);
        arena.Tap(Key.Left);

        Assert.Same(focused, UIEventSystem.Focused);
        Assert.True(arena.Player.Transform.Position.Y > start.Y + 1f);
        Assert.Equal(GameState.FeatureSelect, arena.Manager.State);
    }

    [Fact]
    public void With_the_option_on_the_choice_freezes_the_wave_the_enemies_and_the_player_while_the_cards_still_move()
    {
        using var arena = FeatureArena.Start();
        GameOptions.PauseDuringFeatureChoice = true;
        var spawner = arena.Spawner;
        // Placed 12 units to the side and given half a second of normal play, so there is a live
        // enemy and a running wave to freeze.
        var enemy = spawner.SpawnAt(spawner.availableEnemies[0], new Vector2(12f, 0f));
        arena.Host.Seconds(0.5f);

        arena.Screen.ShowSelection();
        // One frame lets the freeze take hold before the values to compare are read; the card's
        // scale is caught early in its fly-in.
        arena.Host.Frames();
        var wave = arena.Manager.Waves!.WaveTimer;
        var rival = enemy.Transform.Position;
        var player = arena.Player.Transform.Position;
        var card = arena.Screen.cardButtons[0]!.GameObject.GetComponentInParent<FeatureCardFX>()!;
        var flying = card.Transform.LocalScale.X;

        // Steering and dashing are both tried during the freeze, since either would shift the
        // player if it got through.
        arena.Host.Press(Key.D);
        arena.Host.Tap(Key.Space);
        arena.Host.Seconds(1f);
        arena.Host.Release(Key.D);

        Assert.Equal(0f, Time.TimeScale);
        // Exact equality is intended: a frozen timer or position must not change even slightly.
        Assert.Equal(wave, arena.Manager.Waves.WaveTimer);
        Assert.Equal(rival, enemy.Transform.Position);
        Assert.Equal(player, arena.Player.Transform.Position);
        Assert.True(flying < 0.9f, $"the card starts small ({flying})");
        Assert.Equal(1f, card.Transform.LocalScale.X, 2); // the fly-in ran on real time

        // The pick must work at time scale zero and then restore it to 1; the wave timer moving on
        // afterwards shows that play has really resumed.
        arena.Tap(Key.D1);
        arena.FinishPick();
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Equal(1f, Time.TimeScale);
        arena.Host.Seconds(0.5f);
        Assert.True(arena.Manager.Waves.WaveTimer > wave);
    }

    [Fact]
    public void The_pause_menu_over_the_frozen_arena_keeps_the_arrows_wasd_and_space()
    {
        using var arena = FeatureArena.Start();
        arena.Host.Frames(5);
        arena.Tap(Key.Escape);
        Assert.Equal(GameState.Paused, arena.Manager.State);
        arena.Host.Seconds(0.4f);
        var pause = arena.Host.Find<PauseMenuUI>()!;
        Assert.Same(pause.resumeButton, UIEventSystem.Focused);

        // The same keys that are kept for the player during a choice navigate here: Down goes from
        // the resume button to the volume slider, W goes back up, and Space confirms.
        arena.Tap(Key.Down);
        Assert.Same(pause.bgmVolumeSlider, UIEventSystem.Focused);
        arena.Tap(Key.W);
        Assert.Same(pause.resumeButton, UIEventSystem.Focused);
        arena.Tap(Key.Space);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }
}
