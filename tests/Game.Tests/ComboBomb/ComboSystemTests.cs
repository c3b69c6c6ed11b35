/*
 * Checks the kill streak kept by ComboSystem: how it grows, when it breaks, what it pays and which
 * figures outlive it. A test opens a BombArena, reports kills through BombArena.ReportKill so that
 * no rival has to be fought, lets the host run simulated seconds, and then reads CurrentCombo,
 * MaxCombo and ComboTimer. The arena has to be open first, because the counter lives in its scene.
 * ComboSystem and GameManager raise static events, so tests that subscribe detach in a finally
 * block; otherwise their handlers would stay attached for later tests.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.ComboBomb;

public sealed class ComboSystemTests
{
    [Fact]
    public void Kills_within_the_window_build_a_streak_that_breaks_when_the_window_runs_out_and_the_best_stays()
    {
        using var arena = BombArena.Start();
        var changes = new List<int>();
        void OnChanged(int c) => changes.Add(c);
        ComboSystem.OnComboChanged += OnChanged;
        try
        {
            // Kills 2.5 s apart add up to three only if each one restarts the 3 s timer; a window
            // counted from the first kill would end before the third at 5 s. The last wait leaves
            // 3 - 2.5 = 0.5 s.
            for (var i = 0; i < 3; i++)
            {
                BombArena.ReportKill();
                arena.Host.Seconds(2.5f); // inside the 3 s window each time
            }
            Assert.Equal(3, arena.Combo.CurrentCombo);
            Assert.InRange(arena.Combo.ComboTimer, 0.4f, 0.6f);

            arena.Host.Seconds(0.6f);
            Assert.Equal(0, arena.Combo.CurrentCombo);
            Assert.Equal(3, arena.Combo.MaxCombo);

            BombArena.ReportKill();
            Assert.Equal(1, arena.Combo.CurrentCombo);
            Assert.Equal(3, arena.Combo.MaxCombo);
            Assert.Equal(ComboSystem.ComboWindow, arena.Combo.ComboTimer);
        }
        finally
        {
            ComboSystem.OnComboChanged -= OnChanged;
        }
        // The single 0 between 3 and 1 shows that the break is announced once, not again on the
        // idle frames that follow it.
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, changes);
    }

    /// <summary>
    /// The expected window is the base, 3 s or 2 s under short context, times the multiplier: 2 ×
    /// 1.5 = 3 and 3 × 1.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 3f)]
    [InlineData(true, 1f, 2f)]
    [InlineData(true, 1.5f, 3f)]
    [InlineData(false, 1.5f, 4.5f)]
    public void The_window_is_shorter_under_short_context_and_scales_with_the_players_multiplier(
        bool shortContext, float multiplier, float expectedWindow)
    {
        // Catalogue index 4 is short context; 5 is a modifier that leaves combos alone.
        using var arena = shortContext ? BombArena.Start(modifiers: (4, 5)) : BombArena.Start(modifiers: (0, 5));
        Assert.Equal(shortContext, arena.Manager.CurrentRunRules!.HasModifier(RunModifierType.ShortContext));
        if (multiplier != 1f)
        {
            // The feature adds to a multiplier that starts at 1, so reaching 1.5 takes an effect
            // value of 0.5.
            arena.Player.ApplyFeature(new ModelFeature { effectType = FeatureEffect.AddComboWindow, effectValue = multiplier - 1f });
        }

        BombArena.ReportKill();
        Assert.Equal(expectedWindow, arena.Combo.ComboTimer, 4);
        // Probing 0.1 s before and 0.1 s after the expected end pins down the actual expiry, not
        // just the number the timer shows.
        arena.Host.Seconds(expectedWindow - 0.1f);
        Assert.Equal(1, arena.Combo.CurrentCombo);
        arena.Host.Seconds(0.2f);
        Assert.Equal(0, arena.Combo.CurrentCombo);
    }

    [Fact]
    public void Every_fifth_kill_pays_five_gold_and_every_twentieth_twenty_with_a_popup_over_the_player()
    {
        using var arena = BombArena.Start();
        var milestones = new List<(int Combo, int Gold)>();
        var popups = new List<(string Text, Vector3 At, Color Color, int Size)>();
        var goldBefore = arena.Player.Gold;
        var gold = goldBefore;
        // Gold is measured inside the handler as the change since the previous milestone, so the
        // bonus must already be paid when OnComboMilestone is raised.
        void OnMilestone(int c)
        {
            milestones.Add((c, arena.Player.Gold - gold));
            gold = arena.Player.Gold;
        }
        void OnPopup(string text, Vector3 at, Color color, int size)
        {
            // The run's own announcements share the hub.
            if (text.Contains("连击")) popups.Add((text, at, color, size));
        }
        ComboSystem.OnComboMilestone += OnMilestone;
        GameManager.OnShowPopup += OnPopup;
        try
        {
            for (var i = 0; i < 40; i++)
            {
                BombArena.ReportKill();
                arena.Host.Frames();
            }
        }
        finally
        {
            ComboSystem.OnComboMilestone -= OnMilestone;
            GameManager.OnShowPopup -= OnPopup;
        }

        // At 20 and 40 the larger reward replaces the five gold instead of adding to it: six fives
        // and two twenties make 70.
        Assert.Equal(new[] { (5, 5), (10, 5), (15, 5), (20, 20), (25, 5), (30, 5), (35, 5), (40, 20) }, milestones);
        Assert.Equal(70, arena.Player.Gold - goldBefore);
        Assert.Equal(8, popups.Count);
        var first = popups[0];
        Assert.Equal("5连击! +5金币", first.Text);
        Assert.Equal("20连击! +20金币", popups[3].Text);
        Assert.Equal(arena.Player.Position + new Vector3(0f, 2f, 0f), first.At);
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), first.Color);
        Assert.Equal(22, first.Size);
    }

    [Fact]
    public void A_kill_that_does_not_count_combos_neither_extends_nor_breaks_the_streak()
    {
        using var arena = BombArena.Start();
        BombArena.ReportKill();
        BombArena.ReportKill();
        // Two seconds leave about 1 s on the timer. Had the uncounted kill refreshed it to 3 s,
        // the streak would outlive the 1.1 s wait below.
        arena.Host.Seconds(2f);
        var timer = arena.Combo.ComboTimer;

        BombArena.ReportKill(ExecutionRewardPolicy.VersionShock);

        Assert.Equal(2, arena.Combo.CurrentCombo);
        Assert.Equal(timer, arena.Combo.ComboTimer);
        arena.Host.Seconds(1.1f);
        Assert.Equal(0, arena.Combo.CurrentCombo);
    }

    [Fact]
    public void The_best_streak_of_the_run_reaches_the_run_result_and_reset_clears_it()
    {
        using var arena = BombArena.Start();
        for (var i = 0; i < 7; i++) BombArena.ReportKill();
        // Four seconds outlast the window, so the run holds a streak of 7 and then one of 3; the
        // result must carry the larger, not the latest.
        arena.Host.Seconds(4f);
        for (var i = 0; i < 3; i++) BombArena.ReportKill();

        arena.Manager.CompleteRun(false, false);

        Assert.Equal(7, arena.Manager.CurrentRunResult!.highestCombo);
        Assert.Equal(7, arena.Combo.MaxCombo);
        arena.Combo.Reset();
        Assert.Equal(0, arena.Combo.MaxCombo);
        Assert.Equal(0, arena.Combo.CurrentCombo);
        Assert.Equal(0f, arena.Combo.ComboTimer);
    }

    [Fact]
    public void The_streak_does_not_run_out_while_the_game_is_paused()
    {
        using var arena = BombArena.Start();
        BombArena.ReportKill();
        arena.Manager.SetState(GameState.Paused);
        // Five seconds exceed the whole window, so a timer that ran on during the pause would have
        // broken the streak.
        arena.Host.Seconds(5f);
        Assert.Equal(1, arena.Combo.CurrentCombo);
        arena.Manager.SetState(GameState.Playing);
        arena.Host.Seconds(3.1f);
        Assert.Equal(0, arena.Combo.CurrentCombo);
    }

    [Fact]
    public void A_second_combo_counter_in_the_scene_removes_itself()
    {
        using var arena = BombArena.Start();
        var first = arena.Combo;
        var second = new GameObject("ComboSystem2").AddComponent<ComboSystem>();
        arena.Host.Frames();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, ComboSystem.Instance);
        BombArena.ReportKill();
        Assert.Equal(1, first.CurrentCombo);
    }
}
