/*
 * Plays short simulated boss fights and checks what is left once an attack, a phase change or the
 * boss's death has run its course. Each test starts its own BossFight, which is disposed at the
 * end of the test, acts on the boss or its enemy directly and then moves game time on with Seconds
 * and Frames. Results are read from the boss's counters, the effect pool, the body's colour and
 * the popups and strikes the fight records. SpawnRegularBeside supplies an ordinary rival for the
 * test in which nodes and hunters meet.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Bosses;

/// <summary>What the boss's attacks leave behind: its death, its nodes among the rivals, its body's colour.</summary>
public sealed class BossLifecycleTests
{
    [Fact]
    public void The_boss_falling_clears_its_followers_and_markers_and_grants_only_its_own_kill()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        fight.EnterPhase(2);
        Assert.Equal(4, fight.Boss.ActiveMechanicNodes);
        fight.Seconds(10.1f); // past the rebuild's invulnerability
        // Markers built ahead for the fight may be waiting already; the two taken must be among them again.
        var idleBefore = EffectPool.PooledCount(BossEncounterController.AreaMarkerPoolKey);
        fight.Boss.ComputerUseClick();
        fight.Boss.CreateFalseSafeZone();
        var markers = fight.Active(BossEncounterController.AreaMarkerPoolKey);
        Assert.Equal(2, markers.Count);
        // Copied before the kill, because SpawnedObjects has to be empty afterwards and the
        // followers must still be looked at one by one.
        var followers = new System.Collections.Generic.List<GameObject>(fight.Boss.SpawnedObjects);
        Assert.Equal(8, followers.Count); // four nodes, two guards from each phase
        var rewarded = new System.Collections.Generic.List<GameObject>();
        System.Action<GameObject> onKilled = o => rewarded.Add(o);
        // The event is static, so the handler comes off in the finally block; otherwise a failed
        // step would leave it listening during later tests.
        GameManager.OnEnemyKilled += onKilled;
        try
        {
            // Emptied here so that the last check sees only the texts the death itself brings up.
            fight.Popups.Clear();
            fight.Enemy.TakeDamage(1e9f, false);
            fight.Seconds(3f);
        }
        finally
        {
            GameManager.OnEnemyKilled -= onKilled;
        }

        Assert.Contains(fight.Enemy.GameObject, rewarded);
        foreach (var follower in followers)
        {
            Assert.True(follower.IsDestroyed);
            Assert.DoesNotContain(follower, rewarded);
        }
        Assert.Empty(fight.Boss.SpawnedObjects);
        Assert.Empty(fight.Active(BossEncounterController.AreaMarkerPoolKey));
        // Both markers must be back in the pool. With 5 idle before, two were taken and 3 stayed,
        // so the return makes 5 again; with 0 or 1 idle, new ones had to be built and the pool
        // ends at 2.
        Assert.Equal(System.Math.Max(idleBefore, 2), EffectPool.PooledCount(BossEncounterController.AreaMarkerPoolKey));
        Assert.All(markers, m => Assert.False(m.IsDestroyed || m.ActiveInHierarchy));
        Assert.Empty(fight.Strikes);
        // Destroyed, not killed: the nodes do not count down.
        Assert.Equal(4, fight.Boss.ActiveMechanicNodes);
        Assert.DoesNotContain("机制节点全部关闭", fight.Popups);
    }

    /// <summary>
    /// The flag picks the direction of the direct attempt: true lets the rival try to take from the
    /// node, false lets the node try to take from the rival. Both must be refused, and the hunt
    /// that follows runs in either case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mechanic_nodes_neither_devour_nor_are_devoured(bool nodeIsPrey)
    {
        using var fight = BossFight.Start("CHR_BOSS_008");
        fight.EnterPhase(1);
        var node = fight.Spawned("推理分支")[0];
        var rival = SpawnRegularBeside(node);

        Assert.False(nodeIsPrey ? rival.DistillTransfer(node, 0.5f) : node.DistillTransfer(rival, 0.5f));

        // An elite hunter standing beside the node for a while never takes it for prey.
        rival.PromoteToElite();
        var capability = node.RuntimeCapability;
        fight.Seconds(4f);
        Assert.NotSame(node, rival.HuntTarget);
        Assert.Equal(capability, node.RuntimeCapability);
        Assert.Equal(0, node.DistillCount);
        Assert.False(node.IsDead);
    }

    [Fact]
    public void A_hit_flash_during_a_telegraph_neither_sticks_nor_is_lost()
    {
        using var fight = BossFight.Start("CHR_BOSS_008");
        // The expected resting colour is worked out from the kill state and the data's sprite
        // colour, so it does not depend on what the renderer shows at this moment.
        var rest = EnemyUnit.TintFor(fight.Enemy.killState, fight.Enemy.data!.spriteColor);
        var body = fight.Enemy.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!;

        fight.Boss.TelegraphThenFire(0.6f);
        fight.Seconds(0.1f);
        Assert.NotEqual(rest, body.Color);
        fight.Enemy.TakeDamage(1f, false);
        fight.Boss.TelegraphThenFire(0.3f); // overlapping: the longer one still ends it
        // The clock now stands at 0.4 s. The second telegraph alone would have ended here, but the
        // first runs until 0.6 s, so the boss must still be telegraphing; the next wait ends at
        // 0.8 s, past both.
        fight.Seconds(0.3f);
        Assert.True(fight.Boss.IsTelegraphing);
        fight.Seconds(0.4f);

        Assert.False(fight.Boss.IsTelegraphing);
        Assert.Equal(rest, body.Color);
    }

    [Fact]
    public void With_reduced_flashing_a_telegraph_holds_one_steady_tint()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        NimbrelGame.Core.Options.GameOptions.ReducedFlashing = true;
        var body = fight.Enemy.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!;
        var rest = body.Color;
        fight.Boss.TelegraphThenFire(0.7f, BossEncounterController.TelegraphFollowUp.AimedShot, 1, 7f);
        fight.Frames();
        var tint = body.Color;
        Assert.NotEqual(rest, tint);
        // With the frame before it this makes 31 frames, about 0.52 s at 60 frames a second, so
        // all the comparisons fall inside the 0.7 s telegraph. The 0.3 s after the loop carries
        // the clock past its end.
        for (var i = 0; i < 30; i++)
        {
            fight.Frames();
            Assert.Equal(tint, body.Color);
        }
        fight.Seconds(0.3f);
        Assert.Equal(rest, body.Color);
        Assert.Equal(1, fight.Boss.ShotsFired);
    }

    [Fact]
    public void Hits_the_rebuild_turns_into_nothing_feed_no_output_chain()
    {
        using var fight = BossFight.Start("CHR_BOSS_010");
        fight.EnterPhase(2);
        Assert.True(fight.Boss.PhaseTwoInvulnerableRemaining > 0f);
        // Nineteen hits half a second apart cover 9.5 s, all within the rebuild's invulnerability.
        // The 0.6 s after the loop brings the total to 10.1 s, when the remaining time must read
        // exactly zero.
        for (var i = 0; i < 19; i++)
        {
            fight.Enemy.TakeDamage(5f, false);
            fight.Seconds(0.5f);
        }
        Assert.Equal(0f, fight.Boss.OutputChain);
        fight.Seconds(0.6f);
        Assert.Equal(0f, fight.Boss.PhaseTwoInvulnerableRemaining);
        // The first hit that counts must meet a whole shield: had the earlier nineteen been stored
        // up, a break could show here.
        fight.Enemy.TakeDamage(5f, false);
        fight.Frames(2);
        Assert.True(fight.Boss.ContextShieldActive);
        Assert.Equal(0, fight.Boss.ContextShieldBreaks);
    }

    /// <summary>
    /// Builds a regular enemy by hand, one unit to the right of the node, and registers it with the
    /// spawner under the node's own target. Its move speed is zero so that it stays next to the
    /// node for the whole wait, and its data is set before the component is added to the object.
    /// </summary>
    private static EnemyUnit SpawnRegularBeside(EnemyUnit node)
    {
        var data = new EnemyData { enemyId = "CHR_ENEMY_001", displayName = "Rival", capability = 200f, price = 5f, maxHealth = 500f, moveSpeed = 0f };
        var obj = new GameObject("Rival") { Layer = Nimbrel.Engine.Physics.Layers.Enemy, Tag = Nimbrel.Engine.Physics.Tags.Enemy };
        obj.Transform.Position = node.Transform.Position + new Vector3(1f, 0f, 0f);
        obj.AddComponent(new Nimbrel.Engine.Rendering.SpriteRenderer { Sprite = EnemyUnit.CreateBarSprite() });
        obj.AddComponent<Nimbrel.Engine.Physics.CircleCollider2D>();
        var rival = obj.AddComponent(new EnemyUnit { data = data });
        EnemySpawner.RegisterEnemy(rival, node.Target);
        return rival;
    }
}
