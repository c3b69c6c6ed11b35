/*
 * Checks what the player sees of an enemy: kill-state tint, hit flash and scale punch, rings,
 * death effects, name tag and status ring. A test starts its own arena, spawns enemies from built
 * data, then changes them by damage, an execution, a new player level or a new scale. Simulated
 * time moves only through the arena's host, so the waits are chosen to fall just inside or beyond
 * an effect's duration. A level change reaches the visuals once the kill line is refreshed, which
 * is why SetLevel is followed by ForceRefreshAll.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class EnemyPresentationTests
{
    /// <summary>
    /// The rows vary capability and price against the arena's starting player level, so a change to
    /// that level or to the kill rules moves rows into other states.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f, 1f, 0.3f, 0.3f)]     // executable: red
    [InlineData(100f, 40f, 1f, 0.85f, 0f)]     // too capable: gold
    [InlineData(10f, 2f, 0.4f, 1f, 0.5f)]      // too cheap: green
    [InlineData(25f, 30f, 0.6f, 0.9f, 1f)]     // safe: sprite colour × 1.5 + 0.3, capped
    public void The_body_is_tinted_by_kill_state(float capability, float price, float r, float g, float b)
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(capability, price));
        var color = enemy.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(r, color.R, 4);
        Assert.Equal(g, color.G, 4);
        Assert.Equal(b, color.B, 4);
        Assert.Equal(1f, color.A);
    }

    [Fact]
    public void Rapid_hits_restart_flash_and_punch_but_keep_the_tint_and_the_rest_scale()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, health: 1000f));
        var sr = enemy.GetComponent<SpriteRenderer>()!;
        var tint = sr.Color;
        var rest = enemy.Transform.LocalScale;
        // The rest scale is the body diameter divided by the sprite's width, so the drawn size
        // does not depend on the picture's own dimensions.
        Assert.Equal(global::NimbrelGame.Enemy.Enemy.BodyDiameter(10f, false), rest.X * sr.Sprite!.Size.X, 4);

        // Each new hit lands two frames after the last, while the previous flash and punch may
        // still run. The punch must start from the stored rest scale: taking the current scale
        // would compound, 1.2 × 1.2 = 1.44 on the second hit. Likewise white must not be saved as
        // the tint to restore.
        for (var i = 0; i < 5; i++)
        {
            enemy.TakeDamage(1f, false);
            Assert.Equal(Color.White, sr.Color);
            Assert.Equal(rest.X * 1.2f, enemy.Transform.LocalScale.X, 4);
            arena.Host.Frames(2);
        }

        arena.Host.Seconds(0.3f);
        Assert.Equal(tint, sr.Color);
        Assert.Equal(rest, enemy.Transform.LocalScale);
        // Five hits need at most five rings; fewer remain when a ring is used again.
        Assert.InRange(EffectPool.PooledCount(EnemyEffects.HitShockwaveKey), 1, 5);
    }

    [Fact]
    public void A_hit_ring_grows_from_0_08_to_0_35_while_fading_from_0_8()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(60f, 10f, health: 1000f), new System.Numerics.Vector3(2f, 1f, 0f));
        enemy.TakeDamage(1f, false);
        var rings = new System.Collections.Generic.List<SpriteRenderer>();
        GameObject.FindAll(rings);
        var ring = Assert.Single(rings, r => r.GameObject.Name == "EnemyRing" && r.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(2f, 1f, 0f), ring.Transform.Position);
        Assert.Equal((0.8f, 0.08f, 8), (ring.Color.A, ring.Transform.LocalScale.X, ring.SortingOrder));

        // Half way between the end values is (0.8 + 0) / 2 = 0.4 for alpha and (0.08 + 0.35) / 2 =
        // 0.215 for scale. The precision of 1 compares after rounding to one decimal, which leaves
        // room for frame steps.
        arena.Host.Seconds(0.09f); // half way
        Assert.Equal(0.4f, ring.Color.A, 1);
        Assert.Equal(0.215f, ring.Transform.LocalScale.X, 1);
        arena.Host.Seconds(0.15f);
        Assert.False(ring.GameObject.ActiveSelf); // back in its pool
    }

    // A chain of brands going off can strike one rival dozens of times in a frame: it keeps one ring, started again.
    [Fact]
    public void Hits_within_one_frame_keep_one_ring_on_the_rival_and_allocate_nothing()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(60f, 10f, health: 1e6f), new System.Numerics.Vector3(2f, 1f, 0f));
        // This first hit creates the ring before the measurement, so the 30 hits below can reuse
        // it and the allocation count covers the repeated path alone.
        enemy.TakeDamage(1f, false);
        arena.Host.Frames(3);

        var at = enemy.Transform.Position;
        var before = ThreadAllocations.Begin();
        for (var i = 0; i < 30; i++) enemy.TakeDamage(1f, false);
        // Read straight after the loop, because the frame, the list and the asserts that follow
        // may allocate on their own account.
        var allocated = ThreadAllocations.Since(before);
        arena.Host.Frames(1);

        var rings = new System.Collections.Generic.List<SpriteRenderer>();
        GameObject.FindAll(rings);
        var ring = Assert.Single(rings, r => r.GameObject.Name == "EnemyRing" && r.GameObject.ActiveSelf);
        Assert.Equal(at, ring.Transform.Position);
        // A scale this close to the starting 0.08 shows that the burst started the ring again
        // instead of letting it grow on from the first hit.
        Assert.InRange(ring.Transform.LocalScale.X, 0.08f, 0.12f);
        Assert.Equal(0, allocated);
        arena.Host.Seconds(0.3f);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tint_change_during_a_flash_is_what_the_flash_restores()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(26f, 34f, health: 1000f));
        var sr = enemy.GetComponent<SpriteRenderer>()!;
        enemy.TakeDamage(1f, false);
        // Level 2 makes this enemy executable while the flash is still on. The sprite has to stay
        // white until the flash ends, and the flash must then use the current tint, not one saved
        // when the hit landed.
        arena.Player.SetLevel(2);
        arena.KillLine.ForceRefreshAll();
        Assert.Equal(Color.White, sr.Color);
        arena.Host.Seconds(0.1f);
        Assert.Equal(new Color(1f, 0.3f, 0.3f, 1f), sr.Color);
    }

    [Fact]
    public void Death_spawns_pooled_effects_that_return_to_their_pools()
    {
        using var arena = EnemyArena.Start();
        var executed = arena.Spawn(EnemyArena.Data(10f, 40f));
        var killed = arena.Spawn(EnemyArena.Data(10f, 40f, health: 1f));
        executed.Execute(ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock);
        killed.TakeDamage(5f, false);
        arena.Host.Seconds(2f);
        // Both deaths leave a flash, a shockwave and particles, hence 2 of each; the slash belongs
        // to the execution alone, hence 1. The two seconds outlast the effects, which count as
        // pooled only after they have finished.
        Assert.Equal(2, EffectPool.PooledCount(EnemyEffects.DeathFlashKey));
        Assert.Equal(2, EffectPool.PooledCount(EnemyEffects.DeathShockwaveKey));
        Assert.Equal(2, EffectPool.PooledCount(EnemyEffects.DeathParticlesKey));
        Assert.Equal(1, EffectPool.PooledCount(EnemyEffects.ExecSlashKey));
    }

    [Fact]
    public void Name_tag_keeps_its_world_size_and_height_when_the_body_grows()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, name: "Babbla-1B"));
        var tag = enemy.GetComponent<EnemyHealthBar>()!.NameText!;
        Assert.Equal("Babbla-1B", tag.Text);
        Assert.Equal(12, tag.SortingOrder);
        var worldScale = tag.Transform.LossyScale.X;
        var height = tag.Transform.Position.Y - enemy.Transform.Position.Y;

        // Tripling the body would also triple a tag that simply follows its parent's scale, 0.14
        // to 0.42. The rebuild has to cancel that in both size and offset, and it keeps the same
        // text object, since the reference taken earlier is read again.
        enemy.Transform.LocalScale *= 3f;
        enemy.GetComponent<EnemyHealthBar>()!.RebuildNameTag(enemy.data);
        Assert.Equal(worldScale, tag.Transform.LossyScale.X, 4);
        Assert.Equal(height, tag.Transform.Position.Y - enemy.Transform.Position.Y, 4);
        Assert.Equal(0.14f, worldScale, 4);
    }

    [Fact]
    public void An_enemy_with_a_picture_gets_a_status_ring_instead_of_a_tint()
    {
        using var arena = EnemyArena.Start();
        arena.Player.SetLevel(1);
        var data = EnemyArena.Data(26f, 34f);
        data.combatSprite = SpriteFactory.CreateRadialSprite(128, 100f);
        var enemy = arena.Spawn(data, register: false);
        var indicator = enemy.GetComponent<EnemyStatusIndicator>()!;
        Assert.Null(indicator.IndicatorRenderer);
        Assert.Equal(Color.White, enemy.GetComponent<SpriteRenderer>()!.Color);

        // Registration alone brings no ring here: at level 1 this enemy has no state to show.
        // Level 2 makes it executable, and the sprite stays white because the ring carries the
        // colour.
        arena.KillLine.RegisterEnemy(enemy);
        Assert.Null(indicator.IndicatorRenderer);
        arena.Player.SetLevel(2);
        arena.KillLine.ForceRefreshAll();
        var ring = indicator.IndicatorRenderer!;
        Assert.Equal(new Color(1f, 0.2f, 0.1f, 0.7f), ring.Color);
        // Scale times sprite width gives the ring's diameter in the enemy's local space, so it
        // follows the body's size.
        Assert.Equal(1.15f, ring.Transform.LocalScale.X * ring.Sprite!.Size.X, 4);
        Assert.Equal(Color.White, enemy.GetComponent<SpriteRenderer>()!.Color);

        arena.Player.SetLevel(1);
        arena.KillLine.ForceRefreshAll();
        arena.Host.Frames();
        Assert.Null(indicator.IndicatorRenderer);
    }
}
