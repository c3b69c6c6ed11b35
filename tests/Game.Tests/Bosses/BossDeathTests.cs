/*
 * Exercises what follows from a boss's death: the defeat event, the kill totals, story progress
 * and the run result. Each test opens an arena, brings the boss to the state it needs, then kills
 * it with more damage than it has health left. Wave and manager state are read afterwards, so one
 * death is checked from several sides. The arenas run on stepped frames and seconds, so the order
 * of hits, waits and reads decides what each assertion sees.
 */
using System.Collections.Generic;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Scenes;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>What a boss's death reports, and that it reports it once.</summary>
public sealed class BossDeathTests
{
    [Fact]
    public void A_boss_dies_once_for_the_wave_manager_however_often_its_death_is_replayed()
    {
        using var arena = BossArena.Start("CHR_BOSS_001");
        var defeated = new List<string>();
        System.Action<string> onDefeated = defeated.Add;
        arena.Waves.OnBossDefeated += onDefeated;
        try
        {
            arena.Frames(1);
            Assert.Equal(WavePhase.BossCombat, arena.Waves.Phase);
            Assert.True(arena.Enemy.TakeDamage(arena.Enemy.currentHealth + 1f, false));
            // The hit above has already killed the boss. If either of these two repeated calls
            // were reported again, the list would hold two ids or the boss kill total would be 2.
            arena.Boss.OnBossDeath();
            arena.Enemy.Die(false);
            arena.Frames(2);

            Assert.Equal(new[] { "CHR_BOSS_001" }, defeated);
            Assert.Equal(1, arena.Waves.CurrentWave);
            Assert.Equal(1, arena.Manager.TotalBossKills);
            Assert.False(arena.Boss.IsActive);
            Assert.Equal(1, arena.Count("这一轮，由开源拿下。"));
            Assert.Contains("ended ", arena.Events);
        }
        finally
        {
            arena.Waves.OnBossDefeated -= onDefeated;
        }
    }

    [Fact]
    public void In_the_story_the_first_chapter_boss_arrives_on_time_and_its_death_opens_the_next_chapter()
    {
        using var arena = ArenaScene.Start(GameModeType.Story);
        // Emptied before the first frame runs, so no ordinary rival drawn from this list joins the
        // wait for the boss.
        arena.Host.Find<EnemySpawner>()!.availableEnemies.Clear();
        arena.Host.Frames(1);
        var waves = arena.Manager.Waves!;
        var defeated = new List<string>();
        System.Action<string> onDefeated = defeated.Add;
        waves.OnBossDefeated += onDefeated;
        try
        {
            // The wait ends as soon as an active boss exists and fails if the limit of 100 passes
            // first.
            Assert.True(arena.Host.Until(() => arena.Host.Find<BossController>() is { IsActive: true }, 100f));
            var boss = arena.Host.Find<BossController>()!;
            Assert.Equal(BossArchetype.Legacy, boss.Archetype);
            Assert.Equal(0, waves.CurrentChapter);

            boss.Enemy!.TakeDamage(boss.Enemy.currentHealth + 1f, false);
            arena.Host.Frames(3);

            Assert.Equal(new[] { "CHR_BOSS_001" }, defeated);
            Assert.Equal(1, waves.CurrentChapter);
            Assert.Equal(1, arena.Manager.TotalBossKills);
            // The default is 0, so reading 1 shows that the opened chapter was written to the
            // preferences and not just held in memory.
            Assert.Equal(1, arena.Host.Preferences.GetInt(WaveManager.StoryHighestChapterKey, 0));
        }
        finally
        {
            waves.OnBossDefeated -= onDefeated;
        }
    }

    [Fact]
    public void A_dead_boss_takes_no_more_turns_and_its_hits_are_unchanged()
    {
        using var arena = BossArena.Start("CHR_BOSS_008");
        arena.Seconds(1f);
        arena.Enemy.TakeDamage(arena.Enemy.currentHealth + 1f, false);
        // Read after the killing hit, so an attack made by the dead boss in the next five seconds
        // would raise the count.
        var attacks = arena.Boss.AttackCount;
        arena.Seconds(5f);

        Assert.Equal(attacks, arena.Boss.AttackCount);
        Assert.Equal(7f, arena.Boss.ModifyIncomingDamage(7f, CombatDamageSource.PlayerWeapon));
    }

    [Fact]
    public void The_long_narrative_bosss_counters_reach_the_run_result_of_the_true_ending()
    {
        using var arena = BossArena.Start("CHR_BOSS_010");
        arena.Frames(1);
        arena.HitSteadily(10.5f);                // one shield broken
        // 10.5 and 4.8 make 15.3 seconds, just past the start of the refill. A shorter wait would
        // leave nothing for the bomb to interrupt.
        arena.Seconds(4.8f);                     // the refill starts 15 s in
        Assert.True(arena.Boss.IsRefillingContext);
        TokenBombSystem.RaiseExploded(arena.Enemy.Transform.Position, 3f); // and is interrupted
        arena.Frames(1);
        // Taken just before the kill, so the run result can be compared with the live ratio to
        // three decimals.
        var uptime = arena.Boss.OutputUptimeRatio;
        Assert.InRange(uptime, 0.5f, 0.8f);

        // Ten times the remaining health still kills if the boss takes off part of the hit.
        arena.Enemy.TakeDamage(arena.Enemy.currentHealth * 10f, false);

        var result = arena.Manager.CurrentRunResult;
        Assert.NotNull(result);
        Assert.True(result!.trueEnding);
        Assert.Equal((1, 1, 1), (result.bossKills, result.fableShieldBreaks, result.fableRefillInterrupts));
        Assert.Equal(uptime, result.fableOutputUptime, 3);
        // This comes to 1250, which is 250 above the 1000 that the runs below reach with no shield
        // breaks or interrupts.
        Assert.Equal(990 + 250 + 10, result.baseScore);
        Assert.Equal(GameState.GameOver, arena.Manager.State);
    }

    [Theory]
    [InlineData("CHR_BOSS_003")]
    [InlineData("CHR_BOSS_008")]
    [InlineData("CHR_BOSS_009")]
    public void Other_bosses_report_no_shield_breaks_or_interrupts(string bossId)
    {
        using var arena = BossArena.Start(bossId, GameModeType.DailyChallenge);
        arena.Frames(1);
        // Thirty hits half a second apart give 15 seconds of steady damage, so the zero counters
        // below do not come from a boss left alone.
        for (var i = 0; i < 30; i++)
        {
            arena.Hit(1f);
            arena.Seconds(0.5f);
        }
        arena.Enemy.TakeDamage(arena.Enemy.currentHealth * 10f, false);

        var result = arena.Manager.CurrentRunResult;
        Assert.NotNull(result);
        Assert.True(result!.victory);
        Assert.Equal((1, 0, 0, 0f), (result.bossKills, result.fableShieldBreaks, result.fableRefillInterrupts, result.fableOutputUptime));
        Assert.Equal(990 + 10, result.baseScore); // the boss counts as one kill too
    }
}
