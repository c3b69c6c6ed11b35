/*
 * Checks which attack a boss picks, which helpers it calls in and when its tools or guards are
 * held back. Most of the tests call ExecuteAttackPattern or a single boss method directly instead
 * of waiting for the attack timer, so the number of attacks is exact. They then count living
 * helpers by label through Spawned, read ShotsFired and RunningRoutines, or look for the popup
 * texts. EnterPhase comes first wherever the behaviour belongs to a later phase, and Seconds is
 * used where a cooldown has to run out.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.Physics;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>Which attack each scripted boss makes, what it brings in, and what switches its tools off.</summary>
public sealed class BossPatternTests
{
    [Theory]
    [InlineData("CHR_BOSS_008", BossEncounterController.Gpt55MiniLabel)]
    [InlineData("CHR_BOSS_010", BossEncounterController.FableMiniLabel)]
    public void Every_fourth_attack_summons_two_more_until_six_of_the_label_live(string bossId, string label)
    {
        using var fight = BossFight.Start(bossId);
        var living = new List<int>();
        for (var n = 1; n <= 16; n++)
        {
            fight.Boss.ExecuteAttackPattern();
            living.Add(fight.Spawned(label).Count);
        }

        // Nothing dies in between, so the count only grows: attacks 4, 8 and 12 add two each, and
        // attack 16 finds six alive and adds none.
        Assert.Equal(new[] { 0, 0, 0, 2, 2, 2, 2, 4, 4, 4, 4, 6, 6, 6, 6, 6 }, living);
        // The refused summon must stay silent too, hence three announcements for four summoning
        // turns.
        Assert.Equal(3, fight.Popups.FindAll(p => p.StartsWith(label + " ×", StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void A_legacy_boss_plants_nodes_every_third_attack_but_never_more_than_six_alive()
    {
        using var fight = BossFight.Start("CHR_BOSS_002");
        fight.EnterPhase(1);
        var living = new List<int>();
        for (var n = 1; n <= 9; n++)
        {
            fight.Boss.ExecuteAttackPattern();
            if (n % 3 == 0) living.Add(fight.Spawned("账单小怪").Count);
        }
        // Attacks 3 and 6 plant three nodes each; attack 9 finds six alive and plants nothing,
        // which is why the popup below appears only twice.
        Assert.Equal(new[] { 3, 6, 6 }, living);
        Assert.Equal(6, fight.Boss.ActiveMechanicNodes);
        Assert.Equal(2, fight.Count("账单小怪 ×3"));
    }

    [Fact]
    public void The_phase_summons_are_announced_as_strengthened_only_at_double_strength()
    {
        using var fight = BossFight.Start("CHR_BOSS_010");
        fight.EnterPhase(1);
        Assert.Contains("Fable 5 mini ×2", fight.Popups);
        fight.EnterPhase(2);
        Assert.Contains("Fable 5 mini ×3 · 强化态", fight.Popups);
        // The burst comes at double strength.
        Assert.Equal(5, fight.Spawned(BossEncounterController.FableMiniLabel).Count);
        // The two from phase 1 and the three from phase 2 make the five above. The last in the
        // list is taken as one of the later three, so its capability must be twice 95, that is
        // 190.
        Assert.Equal(2f * 95f, fight.Spawned(BossEncounterController.FableMiniLabel)[^1].RuntimeCapability, 3);
    }

    /// <summary>
    /// The parity is the remainder of AttackCount divided by two on the turns the dead node
    /// silences: odd turns for the computer node, even turns for the shell node.
    /// </summary>
    [Theory]
    [InlineData(BossEncounterController.ComputerNodeLabel, 1)]
    [InlineData(BossEncounterController.ShellNodeLabel, 0)]
    public void Killing_a_tool_node_silences_its_attacks_for_twelve_seconds(string nodeLabel, int silencedParity)
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        fight.EnterPhase(2);
        Assert.Equal(2, fight.Boss.currentPhase);
        Assert.Equal(2, fight.Spawned(BossEncounterController.ShellNodeLabel).Count);
        Assert.Equal(2, fight.Spawned(BossEncounterController.ComputerNodeLabel).Count);
        Assert.Equal(4, fight.Boss.ActiveMechanicNodes);

        // One of the two nodes with this label is enough to switch the tool off; its twin stays
        // alive, so the node count falls from 4 to 3.
        fight.Spawned(nodeLabel)[0].TakeDamage(1e6f, false);
        Assert.Equal(1, fight.Count("工具攻击已关闭 · 12秒"));
        Assert.Equal(3, fight.Boss.ActiveMechanicNodes);

        // Two attacks in a row: the silenced one does nothing, the other one still comes.
        for (var i = 0; i < 2; i++)
        {
            var shots = fight.Boss.ShotsFired;
            var routines = fight.Boss.RunningRoutines;
            fight.Boss.ExecuteAttackPattern();
            // Some attacks fire at once and others start a routine that acts later, so either sign
            // counts as having acted.
            var acted = fight.Boss.ShotsFired > shots || fight.Boss.RunningRoutines > routines;
            // AttackCount is read after the attack. Two turns in a row cover both parities, so the
            // test need not know how many attacks came before.
            Assert.Equal(fight.Boss.AttackCount % 2 != silencedParity, acted);
        }

        fight.Seconds(12.1f);
        Assert.Equal(0f, fight.Boss.ShellToolsDisabledRemaining);
        Assert.Equal(0f, fight.Boss.ComputerToolsDisabledRemaining);
    }

    /// <summary>
    /// The gap is given in missing shots: 18 places with a gap of 3 leave 15 shots. The row with a
    /// gap of 0 checks that a full ring has no opening at all.
    /// </summary>
    [Theory]
    [InlineData(18, 3, 15)]
    [InlineData(16, 3, 13)]
    [InlineData(22, 3, 19)]
    [InlineData(8, 0, 8)]
    public void A_context_ring_leaves_one_contiguous_gap(int count, int gap, int expectedShots)
    {
        using var fight = BossFight.Start("CHR_BOSS_010");
        fight.Boss.FireContextRingWithGap(count, gap);
        Assert.Equal(expectedShots, fight.Boss.ShotsFired);

        var angles = new List<float>();
        foreach (var shot in fight.Active(BossEncounterController.ShotPoolKey))
        {
            var v = shot.GetComponent<Rigidbody2D>()!.Velocity;
            angles.Add(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI);
        }
        angles.Sort();
        var step = 360f / count;
        var wide = 0;
        for (var i = 0; i < angles.Count; i++)
        {
            // Atan2 yields angles from -180 to 180 degrees, so the last one is compared with the
            // first plus 360; without that, a gap lying across the seam would be missed.
            var next = i + 1 < angles.Count ? angles[i + 1] : angles[0] + 360f;
            var between = next - angles[i];
            // For 18 places the step is 20 degrees, so neighbours stand 20 apart and anything over
            // 30 is the gap. Three missing shots leave four steps, 80 degrees.
            if (between > step * 1.5f)
            {
                wide++;
                Assert.Equal(step * (gap + 1), between, 2);
            }
            else
            {
                Assert.Equal(step, between, 2);
            }
        }
        Assert.Equal(gap > 0 ? 1 : 0, wide);
    }

    [Fact]
    public void The_tool_boss_calls_its_guards_back_only_after_twenty_five_seconds_with_none_alive()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        fight.EnterPhase(1);
        var guards = fight.Spawned(BossEncounterController.TeamGuardLabel);
        Assert.Equal(2, guards.Count);
        Assert.NotNull(guards[0].GetComponent<EliteSummoner>());
        Assert.False(fight.Boss.TryResummonGuards());

        foreach (var guard in guards) guard.TakeDamage(1e6f, false);
        // The guards are dead now, but no game time has passed since, so the call is still
        // refused.
        Assert.False(fight.Boss.TryResummonGuards());
        fight.Seconds(25.1f);
        Assert.True(fight.Boss.TryResummonGuards());
        // Two guards fell, yet a call brings back only one.
        Assert.Single(fight.Spawned(BossEncounterController.TeamGuardLabel));
    }

    [Theory]
    [InlineData("CHR_BOSS_008", "推理分支正在展开。", "思考预算已拉满，每一步都要深思。")]
    [InlineData("CHR_BOSS_009", "工具链已接管战场。", "百万上下文成环，工具调用永不停歇。")]
    [InlineData("CHR_BOSS_010", "上下文还很长，故事才刚刚开篇。", "只要上下文还在，任务就没有结束。")]
    [InlineData("CHR_BOSS_002", "推理分支正在展开。", "工具链已接管战场。")]
    public void Each_scripted_boss_speaks_its_own_phase_quotes(string bossId, string first, string second)
    {
        using var fight = BossFight.Start(bossId);
        // Going to phase 2 also passes through phase 1, so both quotes are among the popups. The
        // phase names come from the boss itself, which leaves only the quotes fixed here.
        fight.EnterPhase(2);
        Assert.Contains(fight.Boss.GetPhaseName(1) + " · " + first, fight.Popups);
        Assert.Contains(fight.Boss.GetPhaseName(2) + " · " + second, fight.Popups);
    }
}
