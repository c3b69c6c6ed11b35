using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Enemy;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>Once a fight has built what it needs, its attacks build nothing more and its summons come back.</summary>
public sealed class BossAllocationTests
{
    [Theory]
    [InlineData("CHR_BOSS_002", 1)]
    [InlineData("CHR_BOSS_002", 2)]
    [InlineData("CHR_BOSS_008", 0)]
    [InlineData("CHR_BOSS_008", 2)]
    public void Attack_frames_allocate_nothing_once_the_fight_is_set_up(string bossId, int phase)
    {
        using var fight = Quiet(BossFight.Start(bossId));
        fight.EnterPhase(phase);
        fight.Seconds(11f);
        // A first round of every attack the phase cycles through builds the pools and routine slots.
        Attack(fight, 30);

        var before = ThreadAllocations.Begin();
        Attack(fight, 30);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        Assert.True(fight.Boss.ShotsFired > 0 || fight.Boss.NodesSpawned > 0, "the boss attacked");
    }

    [Theory]
    [InlineData("CHR_BOSS_008", BossEncounterController.Gpt55MiniLabel)]
    [InlineData("CHR_BOSS_010", BossEncounterController.FableMiniLabel)]
    public void A_summon_after_the_last_minions_went_brings_objects_back_as_new_and_allocates_nothing(string bossId, string label)
    {
        using var fight = Quiet(BossFight.Start(bossId));
        var summoned = fight.Boss.SummonMinions(label, 2, 70f, 90f, 3.6f, Color.White, EnemyBehaviorType.DirectCharge,
            EnemySpecialSkill.None, 1f);
        summoned[0].currentHealth = 1f;
        Clear(fight);
        fight.Seconds(1.5f);

        var before = ThreadAllocations.Begin();
        var again = fight.Boss.SummonMinions(label, 2, 70f, 90f, 3.6f, Color.White, EnemyBehaviorType.DirectCharge,
            EnemySpecialSkill.None, 1f);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(2, again.Count);
        // Objects in a later life: none was built for this summon.
        Assert.All(again, m => Assert.True(m.GameObject.Life > 0));
        Assert.All(again, m => Assert.False(m.IsDead));
        Assert.All(again, m => Assert.Equal(90f, m.currentHealth, 3));
        Assert.Equal(2, fight.Spawned(label).Count);
        Assert.Equal(0, allocated);
    }

    // An executed minion or node is captioned with its name; the caption is made when the fight is set up.
    [Theory]
    [InlineData("CHR_BOSS_008", BossEncounterController.Gpt55MiniLabel, false)]
    [InlineData("CHR_BOSS_010", BossEncounterController.FableMiniLabel, false)]
    [InlineData("CHR_BOSS_008", BossEncounterController.ShellNodeLabel, true)]
    public void A_first_execution_of_a_summoned_rival_makes_no_caption(string bossId, string label, bool node)
    {
        using var fight = Quiet(BossFight.Start(bossId));
        if (node) fight.Boss.SpawnMechanicNodes(1, label, Color.White);
        else fight.Boss.SummonMinions(label, 1, 70f, 90f, 3.6f, Color.White, EnemyBehaviorType.DirectCharge, EnemySpecialSkill.None, 1f);
        fight.Frames(2);
        var rival = fight.Spawned(label)[0];
        var effects = rival.GetComponent<EnemyEffects>()!;

        var before = ThreadAllocations.Begin();
        effects.SpawnDeathEffect(wasExecuted: true, rival.data);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        Assert.True(effects.RunningAnimations > 0, "the death was shown");
    }

    // Steps the boss through attacks a second apart, so timed routines play out as in a fight.
    private static void Attack(BossFight fight, int attacks)
    {
        for (var i = 0; i < attacks; i++)
        {
            fight.Boss.ExecuteAttackPattern();
            fight.Frames(70);
            // What the boss brought in goes again, so the next attacks call for it afresh.
            Clear(fight);
        }
        fight.Seconds(7f);
    }

    // The HUD's popups are drawn by the HUD, not the boss; the fixture's own records are sized once; the player takes
    // no damage, so the fight runs on as long as the test needs. (The tool and narrative bosses' minions fight with
    // skills of the rivals' own, which are not the boss's to keep from allocating.)
    private static BossFight Quiet(BossFight fight)
    {
        fight.Player.DamageReduction = 1f;
        if (fight.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        fight.Popups.Capacity = 4096;
        fight.Strikes.Capacity = 1024;
        fight.Struck.Capacity = 1024;
        return fight;
    }

    private static void Clear(BossFight fight)
    {
        var spawned = fight.Boss.SpawnedObjects;
        for (var i = 0; i < spawned.Count; i++)
        {
            if (!spawned[i].IsDestroyed) GameObject.Destroy(spawned[i]);
        }
        fight.Frames(2);
    }
}
