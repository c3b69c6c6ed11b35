/*
 * Measures how far and in which direction each enemy behaviour moves, along with the special cases
 * around it: slows, dashes, the drained rush, the arena edge, self-destruction and splitting. The
 * usual pattern is to spawn an enemy with Moving, run one frame so that the behaviour is under
 * way, note the position, advance the host and compare the distance with speed × factor × time.
 * The player stands at the origin unless a test moves it. Moving is also used by the devour tests.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>How each behaviour moves an enemy towards (or around) a player standing at the origin.</summary>
public sealed class EnemyMovementTests
{
    private const float Speed = 2f;

    /// <summary>
    /// Overrides whatever speed EnemyArena.Data sets, so every expected distance can be worked out
    /// from Speed. Raising the capability or health changes nothing about the movement itself.
    /// </summary>
    internal static EnemyData Moving(EnemyBehaviorType behaviour, float capability = 30f, float price = 30f,
        EnemySpecialSkill skill = EnemySpecialSkill.None, float health = 20f)
    {
        var data = EnemyArena.Data(capability, price, health);
        data.behaviorType = behaviour;
        data.specialSkill = skill;
        data.moveSpeed = Speed;
        return data;
    }

    /// <summary>
    /// Factors are multiples of the speed of 2: over 0.25 s a dash covers 2 × 3 × 0.25 = 1.5 units
    /// and a creep 0.25. RangedAttack and DashAttack appear twice because their factor depends on
    /// the distance to the player. The unchanged Y shows that the path is straight.
    /// </summary>
    [Theory]
    [InlineData(EnemyBehaviorType.DirectCharge, 10f, 1.0f)]
    [InlineData(EnemyBehaviorType.Swarm, 10f, 1.2f)]
    [InlineData(EnemyBehaviorType.Splitter, 10f, 1.1f)]
    [InlineData(EnemyBehaviorType.Slowdown, 10f, 0.8f)]
    [InlineData(EnemyBehaviorType.SelfDestruct, 10f, 1.5f)]
    [InlineData(EnemyBehaviorType.RangedAttack, 10f, 1.0f)]
    [InlineData(EnemyBehaviorType.RangedAttack, 4f, 0f)] // holds its ground inside 5 units
    [InlineData(EnemyBehaviorType.DashAttack, 10f, 3.0f)] // far away: the dash starts at once
    [InlineData(EnemyBehaviorType.DashAttack, 2.8f, 0.5f)] // too near to dash: creeps
    public void Each_behaviour_closes_in_at_its_multiple_of_the_move_speed(EnemyBehaviorType behaviour, float distance, float factor)
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(behaviour), new Vector3(distance, 0f, 0f));
        arena.Host.Frames(1);
        var before = enemy.Transform.Position;
        arena.Host.Seconds(0.25f);

        var moved = before.X - enemy.Transform.Position.X;
        Assert.Equal(Speed * factor * 0.25f, moved, 3);
        Assert.Equal(0f, enemy.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Half a second at 2 × 0.7 gives 0.7 units. The straight-line distance matches that only if
    /// the heading did not change on the way, so the measurement must stay shorter than the
    /// shortest leg.
    /// </summary>
    [Fact]
    public void A_wanderer_walks_straight_legs_at_seven_tenths_of_its_speed()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.Wander), new Vector3(10f, 10f, 0f));
        arena.Host.Frames(1);
        var heading = enemy.WanderDirection;
        var before = enemy.Transform.Position;
        arena.Host.Seconds(0.5f); // every leg lasts at least a second

        Assert.Equal(1f, heading.Length(), 4);
        Assert.Equal(heading, enemy.WanderDirection);
        Assert.Equal(Speed * 0.7f * 0.5f, Vector3.Distance(before, enemy.Transform.Position), 3);
    }

    [Fact]
    public void A_slow_scales_every_movement_and_wears_off()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.DirectCharge), new Vector3(20f, 0f, 0f));
        arena.Host.Frames(1);
        enemy.ApplySlow(0.5f, 0.5f);
        var before = enemy.Transform.Position.X;
        arena.Host.Seconds(0.25f);
        Assert.Equal(Speed * 0.5f * 0.25f, before - enemy.Transform.Position.X, 3);

        arena.Host.Seconds(0.5f);
        Assert.Equal(1f, enemy.SlowFactor);
        Assert.Equal(0f, enemy.SlowRemaining);
        // Measured afresh, because the enemy went on moving while the slow ran out. The same
        // quarter second now gives 0.5 units instead of 0.25.
        before = enemy.Transform.Position.X;
        arena.Host.Seconds(0.25f);
        Assert.Equal(Speed * 0.25f, before - enemy.Transform.Position.X, 3);
    }

    [Fact]
    public void An_enemy_without_a_target_stands_still()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.Swarm), new Vector3(5f, 5f, 0f), register: false);
        arena.Host.Seconds(1f);
        Assert.Equal(new Vector3(5f, 5f, 0f), enemy.Transform.Position);
    }

    /// <summary>
    /// The cooldown counts from the start of the dash, not its end. About 1.25 s are spent dashing,
    /// so roughly 5 - 1.25 = 3.75 s remain after the stop, inside the accepted 3.3 to 4 s. Moving
    /// the player to -20 puts it far out of creeping range, which leaves the cooldown as the only
    /// thing holding the next dash back.
    /// </summary>
    [Fact]
    public void The_dash_stops_near_the_player_and_waits_out_its_cooldown_before_the_next()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.DashAttack), new Vector3(10f, 0f, 0f));
        arena.Host.Frames(1);
        Assert.True(enemy.IsDashing);

        // 6 units/s from 10 units out: inside 2.5 after about 1.25 s, then it creeps.
        Assert.True(arena.Host.Until(() => !enemy.IsDashing, 2f));
        var stoppedAt = arena.Host.ScaledTime;
        Assert.InRange(enemy.Transform.Position.X, 2f, 2.5f);

        // The player steps away at once; the enemy creeps until 5 s after the dash began, then dashes again.
        arena.Player.Transform.Position = new Vector3(-20f, 0f, 0f);
        Assert.True(arena.Host.Until(() => enemy.IsDashing, 6f));
        Assert.InRange(arena.Host.ScaledTime - stoppedAt, 3.3f, 4f);
    }

    /// <summary>
    /// At 4 units a RangedAttack enemy would normally stand still, so any movement comes from the
    /// drained state: 2 × 1.25 × 0.25 = 0.625 units. The devourer is some 40 units away, which
    /// shows that DistillTransfer itself does not check distance.
    /// </summary>
    [Fact]
    public void A_drained_enemy_rushes_the_player_at_a_quarter_above_its_speed_whatever_its_behaviour()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack), new Vector3(4f, 0f, 0f));
        var devourer = arena.Spawn(Moving(EnemyBehaviorType.DirectCharge, capability: 40f), new Vector3(0f, 40f, 0f));
        Assert.True(devourer.DistillTransfer(enemy, GameConfig.DistillCapTransferRatio));
        arena.Host.Frames(1);
        var before = enemy.Transform.Position.X;
        arena.Host.Seconds(0.25f);
        Assert.Equal(Speed * 1.25f * 0.25f, before - enemy.Transform.Position.X, 3);
    }

    /// <summary>
    /// The player is placed outside the arena so that the charger keeps pushing into the corner; it
    /// has only 0.2 units to go on each axis before the clamp holds it at 50 and -50.
    /// </summary>
    [Fact]
    public void The_arena_edge_holds_every_enemy_and_turns_a_wanderer_back_inwards()
    {
        using var arena = EnemyArena.Start();
        arena.Player.Transform.Position = new Vector3(80f, -80f, 0f);
        var charger = arena.Spawn(Moving(EnemyBehaviorType.Swarm), new Vector3(49.8f, -49.8f, 0f));
        var wanderer = arena.Spawn(Moving(EnemyBehaviorType.Wander), new Vector3(-49.5f, 20f, 0f));
        arena.Host.Frames(12);

        Assert.Equal(new Vector3(50f, -50f, 0f), charger.Transform.Position);
        // Deep in the band on the left: the push (x ≈ 0.8) outweighs the jitter (at most 0.3).
        Assert.True(wanderer.WanderDirection.X > 0.5f, $"heading {wanderer.WanderDirection}");
        Assert.True(wanderer.Transform.Position.X >= GameConfig.ArenaMinX);

        arena.Host.Seconds(3f);
        Assert.True(wanderer.Transform.Position.X > -49.5f);
    }

    /// <summary>
    /// ClampToArena does two jobs: it returns the limited position and, near a wall, turns the
    /// wander heading inwards. No frame runs, so the heading stays zero until a call changes it. At
    /// 46.9 nothing happens; at 55 X is cut to 50, Y and Z pass through, and the heading points
    /// left.
    /// </summary>
    [Fact]
    public void The_border_push_is_zero_inside_the_band_and_grows_towards_the_wall()
    {
        using var arena = EnemyArena.Start();
        var wanderer = arena.Spawn(Moving(EnemyBehaviorType.Wander), new Vector3(0f, 0f, 0f), register: false);
        wanderer.ClampToArena(new Vector3(46.9f, 0f, 0f));
        Assert.Equal(Vector2.Zero, wanderer.WanderDirection);

        Assert.Equal(new Vector3(50f, 12f, 3f), wanderer.ClampToArena(new Vector3(55f, 12f, 3f)));
        Assert.True(wanderer.WanderDirection.X < -0.9f, $"heading {wanderer.WanderDirection}");
    }

    /// <summary>
    /// Three tenths of 100 would be 30, so the result shows the cap at work. The bomber needs (6 -
    /// 2) / 3 ≈ 1.3 s to get in range, and at 1.8 s the 2 s of invincibility still hold it back.
    /// Once it goes off, there is one hit, the player is invincible again, and the death is
    /// reported through OnEnemyKilled.
    /// </summary>
    [Fact]
    public void A_self_destructor_closes_in_fast_and_blasts_the_player_for_at_most_twenty_once_the_hit_gate_opens()
    {
        using var arena = EnemyArena.Start();
        var controller = arena.Player.GameObject.AddComponent<PlayerController>();
        var killed = new List<GameObject>();
        Action<GameObject> onKilled = killed.Add;
        GameManager.OnEnemyKilled += onKilled;
        try
        {
            var bomber = arena.Spawn(Moving(EnemyBehaviorType.SelfDestruct, capability: 100f), new Vector3(6f, 0f, 0f));
            controller.GrantInvincibility(2f);
            // 3 units/s: within 2 units after about 1.3 s, and it waits there while the player is invincible.
            arena.Host.Seconds(1.8f);
            Assert.False(bomber.IsDead);
            Assert.Equal(0, arena.Player.DamageTaken);

            Assert.True(arena.Host.Until(() => bomber.IsDead, 1f));
            Assert.Equal(1, arena.Player.Hits);
            Assert.Equal(EnemyUnit.SelfDestructMaxDamage, arena.Player.DamageTaken);
            Assert.True(controller.IsInvincible);
            Assert.Equal(new[] { bomber.GameObject }, killed);
            Assert.True(bomber.SkipSplit);
            var effects = new List<PooledEffect>();
            GameObject.FindAll(effects);
            Assert.Contains(effects, e => e.PoolKey == EnemyBehaviourEffects.SelfDestructRingKey);
            Assert.Contains(effects, e => e.PoolKey == EnemyBehaviourEffects.SelfDestructGlowKey);
        }
        finally
        {
            GameManager.OnEnemyKilled -= onKilled;
        }
    }

    /// <summary>
    /// The 45 row alone could not tell half-to-even from ordinary rounding up, since both give 14.
    /// The 35 row does: 10.5 becomes 10, not 11. Starting 1.5 units away puts the bomber within its
    /// 2 unit range at once.
    /// </summary>
    [Theory]
    [InlineData(30f, 9)]
    [InlineData(45f, 14)] // 13.5 rounds half to even
    [InlineData(35f, 10)] // 10.5 rounds half to even
    public void The_blast_deals_three_tenths_of_the_capability_rounded_half_to_even(float capability, int damage)
    {
        using var arena = EnemyArena.Start();
        var bomber = arena.Spawn(Moving(EnemyBehaviorType.SelfDestruct, capability), new Vector3(1.5f, 0f, 0f));
        arena.Host.Frames(2);
        Assert.True(bomber.IsDead);
        Assert.Equal(damage, arena.Player.DamageTaken);
    }

    /// <summary>
    /// Each half takes 0.6 of the capability (50 to 30), half of the price (20 to 10) and of the
    /// health (40 to 20), and 1.2 times the speed (2 to 2.4). They must also be fully set up:
    /// target, layer, tag, collider, body and a place in the kill line.
    /// </summary>
    [Fact]
    public void A_splitter_leaves_two_wandering_halves_that_do_not_split_again()
    {
        using var arena = EnemyArena.Start();
        var data = Moving(EnemyBehaviorType.Splitter, capability: 50f, price: 20f, health: 40f);
        data.displayName = "分裂者";
        var splitter = arena.Spawn(data, new Vector3(10f, 0f, 0f));
        arena.Host.Frames(1);
        // Read after the frame that moved the splitter and before the killing blow, because the
        // halves appear half a unit to either side of where it died.
        var at = splitter.Transform.Position;
        Assert.True(splitter.TakeDamage(1000f, false));

        var halves = LivingEnemies();
        Assert.Equal(2, halves.Count);
        var xs = new List<float>();
        foreach (var half in halves)
        {
            Assert.Equal("Split_分裂者", half.GameObject.Name);
            Assert.Equal("分裂者(分身)", half.data!.displayName);
            Assert.Equal(EnemyBehaviorType.Wander, half.data.behaviorType);
            Assert.Equal(30f, half.RuntimeCapability, 3);
            Assert.Equal(10f, half.RuntimePrice, 3);
            Assert.Equal(20f, half.RuntimeMaxHealth, 3);
            Assert.Equal(2.4f, half.RuntimeMoveSpeed, 3);
            Assert.Same(arena.Player.GameObject, half.Target);
            Assert.Equal(Layers.Enemy, half.GameObject.Layer);
            Assert.Equal(Tags.Enemy, half.GameObject.Tag);
            Assert.NotNull(half.GetComponent<CircleCollider2D>());
            Assert.NotNull(half.GetComponent<Rigidbody2D>());
            Assert.Contains(half, arena.KillLine.GetActiveEnemies());
            xs.Add(half.Transform.Position.X - at.X);
        }
        // Sorted so that the comparison does not depend on the order in which the halves were
        // found.
        xs.Sort();
        Assert.Equal(new[] { -0.5f, 0.5f }, xs);

        // Killing one half must leave just the other alive; a second split would raise the count.
        halves[0].TakeDamage(1000f, false);
        Assert.Single(LivingEnemies());
    }

    /// <summary>
    /// Dead enemies are filtered out because their objects stay in the scene for a while after
    /// death and FindAll would still return them.
    /// </summary>
    internal static List<EnemyUnit> LivingEnemies()
    {
        var all = new List<EnemyUnit>();
        GameObject.FindAll(all);
        all.RemoveAll(static e => e.IsDead);
        return all;
    }
}
