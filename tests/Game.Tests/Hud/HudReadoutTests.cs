/*
 * Compares what the HUD shows with the state of the run behind it, for a fresh run and after
 * damage, experience, kills, waves and a pause. Each test starts a HudArena, changes the stats or
 * manager, and reads the labels and bars. Whether frames run between the change and the reading is
 * part of the check: where none run, the HUD must have reacted to the change itself and not to its
 * next update.
 */
using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Hud;

public sealed class HudReadoutTests
{
    [Fact]
    public void A_fresh_run_shows_the_first_model_full_health_and_the_first_wave()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        var stats = arena.Stats;

        Assert.Equal("Nimbrel V1 Lv.1", hud.modelLabel!.Text);
        Assert.Equal(HudTexts.KillLine(stats.KillLine), hud.killLineLabel!.Text);
        Assert.Equal($"HP: {stats.MaxHP}/{stats.MaxHP}", hud.hpLabel!.Text);
        Assert.Equal(1f, hud.hpBar!.FillAmount);
        Assert.Equal($"训练数据: 0/{stats.XPRequired}", hud.xpLabel!.Text);
        Assert.Equal(0f, hud.xpBar!.FillAmount);
        Assert.Equal("金币: " + stats.Gold, hud.goldLabel!.Text);
        Assert.Equal("行业均价: " + GameConfig.GetPriceStage(0), hud.priceLabel!.Text);
        Assert.Equal("第一章  ·  第 1 波", hud.waveLabel!.Text);
        // Only the start is compared, so the label may carry more text after the counts.
        Assert.StartsWith("0:00  |  击杀 0  ·  斩杀 0", hud.timerLabel!.Text);
        // The DPS figure itself is left open; only the weapon name and caption are fixed.
        Assert.StartsWith("英伟达 GT730\n推理吞吐 DPS ", hud.weaponInfoLabel!.Text);
        Assert.False(hud.bossHudRoot!.ActiveSelf);
        // A complete scene must start without a single warning or error in the log.
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Warning) + arena.Host.CountLogs(LogLevel.Error));
    }

    [Fact]
    public void Damage_experience_an_upgrade_its_price_stage_and_gold_show_at_once()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        var stats = arena.Stats;

        stats.TakeDamage(30);
        Assert.Equal($"HP: {stats.MaxHP - 30}/{stats.MaxHP}", hud.hpLabel!.Text);
        // The 30f keeps the division in floating point; with integers any partial health would
        // give 0. A maximum of 100, for example, gives 0.7.
        Assert.Equal((stats.MaxHP - 30f) / stats.MaxHP, hud.hpBar!.FillAmount, 3);

        stats.AddXP(5);
        Assert.Equal($"训练数据: 5/{stats.XPRequired}", hud.xpLabel!.Text);
        Assert.Equal(5f / stats.XPRequired, hud.xpBar!.FillAmount, 3);

        // Kept so the test can show that the text really changed, and not only that it matches the
        // formula.
        var killLineBefore = hud.killLineLabel!.Text;
        stats.VersionUpgrade();
        Assert.Equal(2, stats.ModelLevel);
        Assert.Equal(stats.ModelName + " Lv.2", hud.modelLabel!.Text);
        Assert.Equal(HudTexts.KillLine(stats.KillLine), hud.killLineLabel.Text);
        Assert.NotEqual(killLineBefore, hud.killLineLabel.Text);
        // The upgrade also heals: the 30 damage from above is gone.
        Assert.Equal($"HP: {stats.MaxHP}/{stats.MaxHP}", hud.hpLabel.Text);
        Assert.Equal(HudTexts.Price(stats.PriceStageIndex), hud.priceLabel!.Text);
        // Rules out a pass in which the price stage stayed at 0.
        Assert.NotEqual(HudTexts.Price(0), hud.priceLabel.Text);
        // The experience label is read after a frame here, unlike the other labels changed by the
        // upgrade.
        arena.Host.Frames();
        Assert.Equal($"训练数据: {stats.CurrentXP}/{stats.XPRequired}", hud.xpLabel.Text);

        stats.AddGold(7);
        Assert.Equal("金币: " + stats.Gold, hud.goldLabel!.Text);
    }

    [Fact]
    public void A_kill_updates_the_kill_and_execution_counts_in_the_same_frame()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;

        HudArena.ReportKill(executed: false);
        HudArena.ReportKill(executed: true);

        Assert.Equal(2, arena.Manager.TotalKills);
        // An executed kill counts in both numbers, so one plain and one executed kill show as 2
        // and 1.
        Assert.EndsWith("|  击杀 2  ·  斩杀 1", hud.timerLabel!.Text);
    }

    [Fact]
    public void The_kill_streak_shows_while_it_runs_and_hides_when_its_window_closes()
    {
        using var arena = HudArena.Start();
        var combo = arena.Hud.comboLabel!;
        Assert.False(combo.Visible);

        for (var i = 0; i < 5; i++) HudArena.ReportKill(executed: false);
        arena.Host.Frames();
        Assert.Equal(5, ComboSystem.Instance!.CurrentCombo);
        Assert.True(combo.Visible);
        Assert.Equal("推理连斩 × 5", combo.Text);
        Assert.Equal(HUDController.ComboColor(5), combo.Color);

        // Twice the window is waited, so the streak has surely run out whatever the frame steps.
        arena.Host.Seconds(ComboSystem.ComboWindow * 2f);
        Assert.Equal(0, ComboSystem.Instance.CurrentCombo);
        Assert.False(combo.Visible);
    }

    /// <summary>
    /// The rows sit on both sides of the steps at 5, 10 and 20, and 250 shows that the last colour
    /// has no upper end.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f, 1f, 0.4f)]
    [InlineData(4, 0.9f, 1f, 0.4f)]
    [InlineData(5, 1f, 0.9f, 0.2f)]
    [InlineData(9, 1f, 0.9f, 0.2f)]
    [InlineData(10, 1f, 0.6f, 0.1f)]
    [InlineData(19, 1f, 0.6f, 0.1f)]
    [InlineData(20, 1f, 0.2f, 0.2f)]
    [InlineData(250, 1f, 0.2f, 0.2f)]
    public void The_streak_warms_from_yellow_green_to_red(int combo, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), HUDController.ComboColor(combo));

    [Fact]
    public void After_45_seconds_the_second_wave_shows_and_the_progress_bar_starts_again()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        arena.Host.Seconds(30f);
        // 30 of 45 seconds is about 0.67.
        Assert.InRange(hud.waveProgressBar!.FillAmount, 0.6f, 0.7f);

        arena.Host.Seconds(17f);

        // Waves count from 0 in the manager and from 1 on the label, so 1 is shown as the second
        // wave. At 47 seconds the bar is 2 seconds into it, about 0.04.
        Assert.Equal(1, arena.Manager.CurrentWave);
        Assert.Equal("第一章  ·  第 2 波", hud.waveLabel!.Text);
        Assert.InRange(hud.waveProgressBar.FillAmount, 0f, 0.1f);
        var seconds = HUDController.WholeSeconds(arena.Manager.GameTimer);
        Assert.Equal(seconds, hud.LastDisplayedSecond);
        Assert.Equal(HudTexts.Timer(seconds, 0, 0), hud.timerLabel!.Text);
        // Accepts any second from 40 to 49, since frame steps make the exact one uncertain.
        Assert.StartsWith("0:4", hud.timerLabel.Text);
    }

    [Fact]
    public void The_timer_and_progress_stand_still_while_paused()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        arena.Host.Seconds(3f);
        arena.Manager.SetState(GameState.Paused);
        var shown = hud.timerLabel!.Text;
        var fill = hud.waveProgressBar!.FillAmount;

        arena.Host.Seconds(2f);

        // Same compares references: while paused the string must not even be rebuilt with equal
        // text.
        Assert.Same(shown, hud.timerLabel.Text);
        Assert.Equal(fill, hud.waveProgressBar.FillAmount);
    }

    [Fact]
    public void Wave_announcements_become_floating_popups_in_the_arena()
    {
        using var arena = HudArena.Start();
        GameManager.NotifyShowPopup("波次 2 开始", new System.Numerics.Vector3(0f, 2f, 0f), Color.White, 22);

        var popup = FindPopup("波次 2 开始");

        Assert.NotNull(popup);
        Assert.Equal(1.5f, popup!.lifeTime);
    }

    /// <summary>
    /// FindAll fills the list with the popups in the scene; the result is null when none has
    /// exactly this text.
    /// </summary>
    private static Combat.DamagePopup? FindPopup(string text)
    {
        var all = new System.Collections.Generic.List<Combat.DamagePopup>();
        GameObject.FindAll(all);
        return all.Find(p => string.Equals(p.Text, text, StringComparison.Ordinal));
    }
}
