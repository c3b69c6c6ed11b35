using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>
/// A prepared boss's first call for help, long after the run began, builds nothing: its node handler, room for what
/// it brings in and the "label ×count" popups were made when the run learned of the boss.
/// </summary>
public sealed class BossFirstSummonAllocationTests
{
    [Theory]
    [InlineData("CHR_BOSS_002", BossEncounterController.LegacyNodeLabel, 3)]
    [InlineData("CHR_BOSS_002", BossEncounterController.LegacyNodeLabel, 4)]
    [InlineData("CHR_BOSS_008", BossEncounterController.ReasoningNodeLabel, 3)]
    [InlineData("CHR_BOSS_008", BossEncounterController.FailedDeliveryNodeLabel, 2)]
    public void The_first_node_planting_allocates_nothing(string bossId, string label, int count)
    {
        using var arena = Arrive(bossId, out var boss);

        var before = ThreadAllocations.Begin();
        boss.SpawnMechanicNodes(count, label, Color.White);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(count, boss.NodesSpawned);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("CHR_BOSS_008", BossEncounterController.Gpt55MiniLabel, 1f)]
    [InlineData("CHR_BOSS_008", BossEncounterController.Gpt55MiniLabel, 2f)]
    [InlineData("CHR_BOSS_010", BossEncounterController.FableMiniLabel, 2f)]
    public void The_first_summon_allocates_nothing(string bossId, string label, float statMult)
    {
        using var arena = Arrive(bossId, out var boss);

        var before = ThreadAllocations.Begin();
        var summoned = boss.SummonMinions(label, 3, 70f, 90f, 3.6f, Color.White, EnemyBehaviorType.DirectCharge,
            EnemySpecialSkill.None, statMult);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(3, summoned.Count);
        Assert.Equal(0, allocated);
    }

    // As a run does: the fight prepared and its logos drawn, the boss arriving later, its shells rested by the time
    // it first calls for help. Shells resting from earlier tests' runtimes are let go first, as a new session does.
    private static QuietArena Arrive(string bossId, out BossController boss)
    {
        BossMinionShell.Clear();
        var arena = QuietArena.Open(7, _ => { });
        if (arena.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        var data = arena.Spawner.PrepareBoss(bossId)!;
        CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
        BossMinionFactory.WarmLogo(BossEncounterController.Gpt55MiniLabel, Color.White);
        BossMinionFactory.WarmLogo(BossEncounterController.FableMiniLabel, Color.White);
        arena.Host.Frames(2);
        arena.Spawner.SpawnBoss(bossId);
        boss = arena.Host.Find<BossController>()!;
        boss.DelayNextAttack(1e6f);
        arena.Host.Seconds(3f);
        return arena;
    }
}
