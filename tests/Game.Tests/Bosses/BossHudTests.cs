/*
 * Checks that the HUD's boss panel follows a running encounter and closes when it ends. The tests
 * change the boss itself, through damage, health or a phase switch, then step the arena so the HUD
 * can catch up before its labels and gauges are read. The long test also brings in a rival that
 * might claim the panel and removes it again. Expected texts come partly from literals and partly
 * from the same helpers applied to the boss's live values.
 */
using System.Numerics;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Hud;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>The HUD's boss panel following a boss encounter in the real arena.</summary>
public sealed class BossHudTests
{
    [Fact]
    public void The_long_narrative_boss_shows_its_name_phase_and_output_chain_until_it_dies()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        arena.Spawner.SpawnBoss("CHR_BOSS_010");
        var boss = arena.Host.Find<BossController>()!;

        Assert.Same(boss, hud.ActiveBoss);
        Assert.True(hud.bossHudRoot!.ActiveSelf);
        Assert.Equal("Claude Fable 5 · 长程叙事体", hud.bossNameLabel!.Text);
        Assert.Equal("PHASE 1 · 上下文护盾 I", hud.bossPhaseLabel!.Text);
        Assert.Equal("输出链 0/100 · 护盾在线", hud.bossMechanicLabel!.Text);

        // Eight hits over four seconds build up the chain while the shield still holds, which is
        // why the expected text is asked for with true.
        for (var i = 0; i < 8; i++)
        {
            boss.Enemy!.TakeDamage(1f, false);
            arena.Host.Seconds(0.5f);
        }
        Assert.Equal(HudTexts.FableChainMechanic(boss.OutputChain, true), hud.bossMechanicLabel.Text);
        // The chain runs to 100 and the gauge to 1, so a chain of 40 would fill 0.4.
        Assert.Equal(boss.OutputChain / 100f, hud.bossMechanicFill!.FillAmount, 2);
        Assert.Equal(boss.HealthNormalized, hud.bossHealthFill!.FillAmount, 2);

        // An evolved rival does not take the panel from a running encounter.
        var rival = arena.Spawner.SpawnAt(arena.Spawner.availableEnemies[0], new Vector2(30f, 30f));
        rival.MarkEvolved();
        // The phase changes while the rival is present, so the label must keep following the boss,
        // not merely keep its old text.
        boss.SwitchToPhase(1);
        arena.Host.Frames();
        Assert.Equal("Claude Fable 5 · 长程叙事体", hud.bossNameLabel.Text);
        Assert.Equal("PHASE 2 · 上下文护盾 II", hud.bossPhaseLabel.Text);

        // The death of a rival that never held the panel must not close it.
        rival.Die(false);
        arena.Host.Frames();
        Assert.True(hud.bossHudRoot.ActiveSelf);
        Assert.Equal("Claude Fable 5 · 长程叙事体", hud.bossNameLabel.Text);

        boss.Enemy!.TakeDamage(boss.Enemy.currentHealth * 10f, false);
        arena.Host.Frames();
        Assert.Null(hud.ActiveBoss);
        Assert.False(hud.bossHudRoot.ActiveSelf);
    }

    [Theory]
    [InlineData("CHR_BOSS_002", HudTexts.ReasoningMechanic)]
    [InlineData("CHR_BOSS_008", HudTexts.ReasoningMechanic)]
    [InlineData("CHR_BOSS_009", HudTexts.SolMechanic)]
    public void Other_bosses_show_their_mechanic_hint_with_the_damage_done_as_its_gauge(string bossId, string mechanic)
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        arena.Spawner.SpawnBoss(bossId);
        var boss = arena.Host.Find<BossController>()!;
        // 0.8 is above the first threshold of these bosses, so they stay in their opening phase.
        // The gauge shows the missing fifth, a fill of 0.2.
        boss.Enemy!.currentHealth = boss.Enemy.RuntimeMaxHealth * 0.8f;
        arena.Host.Frames();

        Assert.Equal(mechanic, hud.bossMechanicLabel!.Text);
        Assert.Equal(1f - boss.HealthNormalized, hud.bossMechanicFill!.FillAmount, 2);
        Assert.Equal(HudTexts.BossPhase(boss.currentPhase, boss.PhaseName), hud.bossPhaseLabel!.Text);
    }

    [Fact]
    public void A_chain_text_reads_whole_points_and_the_shields_state()
    {
        // The chain is rounded to the nearest whole point: 42.4 reads as 42 and 99.6 as 100, where
        // cutting off the fraction would give 99.
        Assert.Equal("输出链 42/100 · 护盾破裂", HudTexts.FableChainMechanic(42.4f, false));
        Assert.Equal("输出链 100/100 · 护盾在线", HudTexts.FableChainMechanic(99.6f, true));
    }
}
