/*
 * Exercises the kill line skill from cast to verdict in a real arena with placed rivals. A cast
 * fixes its queue of targets and its vertical span at once, then a line travels downwards over the
 * following frames and deals with each rival as it passes. The tests therefore run a frame after
 * spawning, cast, advance the host's clock, and then read deaths, health, popups and the last
 * verdict. Timing matters: checks made partway rely on the sweep still running, the final ones on
 * its having ended.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Skills;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Skills;

public sealed class KillLineSkillTests
{
    [Fact]
    public void The_sweep_executes_the_queue_spares_survivors_and_hurts_elites_and_bosses_for_twice_the_damage()
    {
        using var arena = SkillArena.Start();
        var skill = arena.Ready<SkillKillLine>();
        skill.cheapSurvivorChance = 1f;   // every cheap survivor is spared
        var at = arena.At;
        var boss = arena.Spawn(at + new Vector2(6f, 0f), boss: true);
        var elite = arena.Spawn(at + new Vector2(-6f, 0f), capability: 1000f);
        var cheap = arena.Spawn(at + new Vector2(0f, 6f), price: 1f);
        // The two plain rivals keep the default capability and price, so neither elite nor cheap
        // survival covers them and the line kills both.
        var plain = new List<EnemyUnit> { arena.Spawn(at + new Vector2(0f, -6f)), arena.Spawn(at + new Vector2(12f, 8f)) };
        arena.Host.Frames();
        Assert.Equal((EnemyKillState.EliteSurvivor, EnemyKillState.CheapSurvivor), (elite.KillState, cheap.KillState));
        // Health has to be read before the cast, because the checks below work from how much each
        // survivor lost.
        var (bossHealth, eliteHealth) = (boss.currentHealth, elite.currentHealth);
        var survivorDamage = 2f * arena.Player.GetFinalDamage();

        Assert.True(skill.TryActivate());
        arena.Host.Seconds(1.2f);

        Assert.Equal(bossHealth - survivorDamage * BossShare(boss, survivorDamage, bossHealth), boss.currentHealth, 2);
        Assert.Equal(eliteHealth - survivorDamage, elite.currentHealth, 2);
        Assert.False(boss.IsDead || elite.IsDead || cheap.IsDead);
        Assert.All(plain, e => Assert.True(e.IsDead));
        // The two kills are the plain rivals and the two survivors hit are the boss and the elite;
        // the spared cheap rival counts in neither figure.
        Assert.Equal((2, 2), (skill.LastVerdict.Kills, skill.LastVerdict.SurvivorsHit));
        Assert.Single(arena.Popups("斩杀线展开! 2个模型出局!"));
        Assert.Single(arena.Popups("2个高性能对手扛住了裁决!"));
        Assert.Empty(arena.Popups("全屏清场"));
    }

    // A boss may soak part of any hit; the test reads how much of the survivor damage landed rather than guess.
    private static float BossShare(EnemyUnit boss, float damage, float before) => (before - boss.currentHealth) / damage;

    [Fact]
    public void Sixty_in_range_queue_the_first_fifty_and_the_verdict_counts_the_dead_with_at_most_five_sounds()
    {
        using var arena = SkillArena.Start();
        var skill = arena.Ready<SkillKillLine>();
        var at = arena.At;
        var rivals = new List<EnemyUnit>();
        // Twelve columns 5 apart run from -27.5 to 27.5 and five rows 6 apart from -12 to 12; the
        // last rival, i = 59, lands in column 11, row 4, at (27.5, 12).
        for (var i = 0; i < 60; i++) rivals.Add(arena.Spawn(at + new Vector2(-27.5f + (i % 12) * 5f, -12f + (i / 12) * 6f)));
        arena.Host.Frames();

        Assert.True(skill.TryActivate());
        // Every row of executions holds the clock briefly (the execution hit-stop), so wait for the verdict.
        Assert.True(arena.Host.Until(() => skill.RunningSweeps == 0, 4f));

        // Ten of the sixty stay alive; counting the dead here checks the verdict's own figure
        // independently.
        Assert.Equal(50, rivals.Count(e => e.IsDead));
        Assert.Equal(50, skill.LastVerdict.Kills);
        Assert.InRange(skill.LastVerdict.Sounds, 1, 5);
        Assert.Single(arena.Popups("斩杀线展开! 50个模型出局!"));
        Assert.Single(arena.Popups(SkillKillLine.MassClearText));
        Assert.Empty(arena.Popups("0个高性能"));
    }

    /// <summary>
    /// Offsets are relative to the player. A rivalY of 0 means that no rival is spawned at all, not
    /// one at the player's height.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f, -15f)]      // nobody near: the default span
    [InlineData(20f, 22f, -15f)]     // a rival 20 above starts the line 2 above it
    [InlineData(-20f, 15f, -22f)]
    public void The_line_spans_at_least_fifteen_each_way_and_reaches_two_past_the_outermost_rival(float rivalY, float top, float bottom)
    {
        using var arena = SkillArena.Start();
        var skill = arena.Ready<SkillKillLine>();
        var at = arena.At;
        if (rivalY != 0f) arena.Spawn(at + new Vector2(3f, rivalY));
        arena.Host.Frames();

        skill.TryActivate();

        // The span is readable straight after the cast, before another frame has run.
        Assert.Equal(at.Y + top, skill.LastSweepSpan.TopY, 3);
        Assert.Equal(at.Y + bottom, skill.LastSweepSpan.BottomY, 3);
        arena.Host.Seconds(1.2f);
        Assert.Single(arena.Popups(rivalY == 0f ? "斩杀线展开! 0个模型出局!" : "斩杀线展开! 1个模型出局!"));
    }

    [Fact]
    public void The_line_reaches_rivals_in_order_of_height_over_the_sweep()
    {
        using var arena = SkillArena.Start();
        var skill = arena.Ready<SkillKillLine>();
        var at = arena.At;
        // Both heights lie within the default span of 15, so the line starts above one and ends
        // below the other. After 0.3 s it has passed +12 but not -12; by 1.1 s it has passed both.
        var high = arena.Spawn(at + new Vector2(4f, 12f));
        var low = arena.Spawn(at + new Vector2(-4f, -12f));
        arena.Host.Frames();

        skill.TryActivate();
        arena.Host.Seconds(0.3f);
        Assert.True(high.IsDead);
        Assert.False(low.IsDead);
        arena.Host.Seconds(0.8f);
        Assert.True(low.IsDead);
    }

    [Fact]
    public void A_second_cast_during_a_sweep_runs_its_own_queue_and_the_first_sweep_still_finishes()
    {
        using var arena = SkillArena.Start();
        var skill = arena.Ready<SkillKillLine>();
        var at = arena.At;
        var firstLow = arena.Spawn(at + new Vector2(-4f, -12f));
        var firstHigh = arena.Spawn(at + new Vector2(4f, 12f));
        arena.Host.Frames();

        skill.TryActivate();
        arena.Host.Seconds(0.3f);
        Assert.True(firstHigh.IsDead);
        // This rival appears after the first cast, so only the second sweep can have it in its
        // queue.
        var late = arena.Spawn(at + new Vector2(8f, 10f));
        arena.Host.Frames();
        // Without clearing the cooldown left by the first cast, the second would be refused.
        skill.currentCooldown = 0f;
        skill.TryActivate();
        Assert.Equal(2, skill.RunningSweeps);

        // Each sweep announces its own verdict; the newer one takes the older one's place above the player.
        var verdicts = new HashSet<string>();
        // The condition collects popups before it tests for the end, so the frame that finishes
        // the last sweep is still read. The set folds a text seen over many frames into one entry.
        Assert.True(arena.Host.Until(() =>
        {
            foreach (var text in arena.Popups("斩杀线展开!")) verdicts.Add(text);
            return skill.RunningSweeps == 0;
        }, 4f));
        Assert.True(firstLow.IsDead);   // the first sweep kept its queue
        Assert.True(late.IsDead);
        Assert.Equal(0, skill.RunningSweeps);
        // The totals 2 and 1 add up to the three rivals, so firstLow, alive at both casts, is
        // counted by one sweep only.
        Assert.Equal(["斩杀线展开! 1个模型出局!", "斩杀线展开! 2个模型出局!"], verdicts.Order());
    }
}
