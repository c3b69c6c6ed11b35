using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>A boss the run has prepared arrives without building anything on its frame, the first and the next.</summary>
public sealed class BossArrivalAllocationTests
{
    [Theory]
    [InlineData("CHR_BOSS_002", null)]
    [InlineData("CHR_BOSS_008", null)]
    [InlineData("CHR_BOSS_010", null)]
    [InlineData("CHR_BOSS_002", "CHR_BOSS_008")]
    [InlineData("CHR_BOSS_009", "CHR_BOSS_010")]
    public void A_prepared_boss_arrives_allocating_nothing(string bossId, string? after)
    {
        using var arena = QuietArena.Open(7, _ => { });
        if (arena.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        var spawner = arena.Spawner;
        Prepare(spawner, bossId);
        if (after is not null) Prepare(spawner, after);
        arena.Host.Frames(2);
        if (after is not null)
        {
            // The first boss comes and falls; the next one arrives in its objects.
            spawner.SpawnBoss(bossId);
            var first = arena.Host.Find<BossController>()!;
            first.Enemy!.TakeDamage(1e12f, false);
            arena.Host.Seconds(3f);
            bossId = after;
        }

        var before = ThreadAllocations.Begin();
        spawner.SpawnBoss(bossId);
        var allocated = ThreadAllocations.Since(before);

        var boss = arena.Host.Find<BossController>();
        Assert.NotNull(boss);
        Assert.True(boss.IsActive);
        Assert.Equal(bossId, boss.bossData!.enemyId);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("CHR_BOSS_002", "CHR_BOSS_008")]
    [InlineData("CHR_BOSS_009", "CHR_BOSS_010")]
    public void A_boss_in_an_earlier_boss_objects_is_set_up_as_a_new_one(string earlier, string bossId)
    {
        // With the earlier boss still alive its objects are in use, so the boss is built new.
        var fresh = Snapshot(earlier, bossId, earlierFalls: false);
        var reused = Snapshot(earlier, bossId, earlierFalls: true);
        Assert.False(fresh.Reused);
        Assert.True(reused.Reused);
        // Health follows the wave and the attack clock the game state, both moved on by the earlier boss's fall.
        Assert.Equal(fresh with { Reused = true, Health = 0f, AttackTimer = 0f }, reused with { Health = 0f, AttackTimer = 0f });
    }

    private sealed record Look(bool Reused, string Name, object? Sprite, System.Numerics.Vector3 Scale, float Radius,
        System.Numerics.Vector3 GlowScale, Color GlowColor, string Tag, float Health, float Capability, int Phase,
        BossArchetype Archetype, int Attacks, int Spawned, bool Active, float AttackTimer, string PhaseName,
        string DeathQuote, string Quotes, float Threshold1, float Threshold2, int ShotsFired, bool Shield);

    private static Look Snapshot(string earlier, string bossId, bool earlierFalls)
    {
        using var arena = QuietArena.Open(7, _ => { });
        var spawner = arena.Spawner;
        Prepare(spawner, earlier);
        Prepare(spawner, bossId);
        arena.Host.Frames(2);
        spawner.SpawnBoss(earlier);
        var first = arena.Host.Find<BossController>()!;
        if (earlierFalls) first.Enemy!.TakeDamage(1e12f, false);
        arena.Host.Seconds(3f);
        spawner.SpawnBoss(bossId);
        arena.Host.Frames();
        var bosses = new System.Collections.Generic.List<BossController>();
        GameObject.FindAll(bosses);
        var boss = bosses.Find(b => b.bossData?.enemyId == bossId)!;
        var obj = boss.GameObject;
        var glow = obj.Transform.Find("EnemyGlow")!;
        var tag = obj.GetComponent<EnemyHealthBar>()!.NameText!;
        return new Look(obj.Life > 0, obj.Name, obj.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!.Sprite,
            obj.Transform.LocalScale, obj.GetComponent<Nimbrel.Engine.Physics.CircleCollider2D>()!.Radius,
            glow.LocalScale, glow.GameObject.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!.Color, tag.Text,
            boss.Enemy!.RuntimeMaxHealth, boss.Enemy.RuntimeCapability, boss.currentPhase, boss.Archetype,
            boss.AttackCount, boss.SpawnedObjects.Count, boss.IsActive, boss.AttackTimerRemaining, boss.PhaseName,
            boss.deathQuote, string.Join("|", boss.phaseQuotes), boss.phase1HealthThreshold, boss.phase2HealthThreshold,
            boss.ShotsFired, boss.ContextShieldActive);
    }

    // As the run does at its start: the boss's fight built ahead, and its logo drawn (the spawner draws it in slices).
    private static void Prepare(EnemySpawner spawner, string bossId)
    {
        var data = spawner.PrepareBoss(bossId)!;
        CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
    }
}
