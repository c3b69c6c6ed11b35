/*
 * Checks the token bomb from throw to blast: aiming, flight, damage, cooldown, pausing, effects
 * and pooling. In most tests BombArena.ThrowAt moves the simulated mouse and taps F, the host runs
 * the flight, and the arena's Explosions list receives the position and radius from the static
 * OnBombExploded event. The touch tests switch PlatformInput over and call ThrowBomb directly,
 * since there the system picks the target itself. What appears on screen is looked up by pool key
 * with FindActive and measured with Across. Time is simulated, so waits are chosen against flight
 * time, cooldown and effect lifetimes.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;
using Xunit;

namespace NimbrelGame.Tests.ComboBomb;

public sealed class TokenBombTests
{
    [Fact]
    public void F_throws_the_bomb_at_the_mouse_which_flies_at_throw_speed_and_explodes_on_arrival()
    {
        using var arena = BombArena.Start();
        var target = new Vector2(6f, 0f);
        var start = arena.Player.Position;

        arena.ThrowAt(target);

        Assert.Equal(1, arena.Bomb.BombsInFlight);
        // ThrowAt has already run frames, so the cooldown may have dropped a little; one decimal
        // place absorbs that.
        Assert.Equal(arena.Bomb.CooldownTotal, arena.Bomb.CooldownRemaining, 1);
        // Flight time is distance divided by throw speed. Half of it should put the bomb near the
        // midpoint, and the 40 to 60 percent band allows for whole-frame steps.
        var flightSeconds = Vector2.Distance(new Vector2(start.X, start.Y), target) / arena.Bomb.throwSpeed;
        arena.Host.Seconds(flightSeconds * 0.5f);
        var bomb = FindActive(TokenBombBlast.BombKey)!;
        Assert.InRange(bomb.Transform.Position.X, start.X + (target.X - start.X) * 0.4f, start.X + (target.X - start.X) * 0.6f);
        Assert.Empty(arena.Explosions);

        // The extra 0.05 s covers the rounding of the flight to whole frames, so the arrival
        // surely falls inside the wait.
        arena.Host.Seconds(flightSeconds * 0.5f + 0.05f);

        var blast = Assert.Single(arena.Explosions);
        Assert.Equal(target.X, blast.Position.X, 2);
        Assert.Equal(target.Y, blast.Position.Y, 2);
        Assert.Equal(0f, blast.Position.Z);
        Assert.Equal(arena.Bomb.explosionRadius, blast.Radius);
        Assert.Equal(0, arena.Bomb.BombsInFlight);
        Assert.Null(FindActive(TokenBombBlast.BombKey));
    }

    [Fact]
    public void The_blast_deals_triple_shot_damage_to_exactly_the_enemies_in_its_radius_and_half_to_a_boss()
    {
        using var arena = BombArena.Start();
        var at = new Vector2(8f, 3f);
        // Rivals more than four units apart, so none of them devours another during the test.
        var inside = new[] { arena.Spawn(at + new Vector2(3.3f, 0f)), arena.Spawn(at + new Vector2(-3.3f, 0f)), arena.Spawn(at + new Vector2(0f, -3.3f)) };
        var outside = new[] { arena.Spawn(at + new Vector2(7.5f, 0f)), arena.Spawn(at + new Vector2(0f, 8f)) };
        var boss = arena.Spawn(at + new Vector2(-1.5f, 1.5f), boss: true);
        arena.Host.Frames();
        // The boss's health is read after it has spawned rather than taken as 1e5, so the check
        // holds whatever its set-up makes of the figure.
        var bossHealth = boss.currentHealth;
        // The expected damage comes from the equipped weapon's live figures, so rebalancing the
        // weapon does not break the test; only the factor 3 and the boss's half are fixed here.
        var damage = 3f * arena.ShotDamage;
        Assert.True(damage > 0f);

        arena.ThrowAt(at);
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));

        Assert.All(inside, e => Assert.Equal(1e5f - damage, e.currentHealth, 2));
        Assert.All(outside, e => Assert.Equal(1e5f, e.currentHealth));
        Assert.Equal(bossHealth - damage * 0.5f, boss.currentHealth, 2);
    }

    [Fact]
    public void The_blast_never_executes_and_a_rival_it_kills_is_reported_once_as_a_plain_kill()
    {
        using var arena = BombArena.Start();
        var at = new Vector2(5f, -4f);
        // Far under the kill line and dear: the weapon would execute it; the bomb only hurts it.
        var killable = arena.Spawn(at + new Vector2(-2.2f, 0f), health: 1e5f, capability: 1f, price: 1000f);
        var fragile = arena.Spawn(at + new Vector2(2.2f, 0f), health: 1f);
        // The kill state has to settle before the throw: without the Killable check below, a rival
        // that was never executable would pass the test for the wrong reason.
        arena.Host.Seconds(0.6f);
        Assert.Equal(EnemyKillState.Killable, killable.KillState);

        arena.ThrowAt(at);
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));
        // The extra half second gives a second, late report of the same death time to show up in
        // Defeats.
        arena.Host.Seconds(0.5f);

        Assert.False(killable.IsDead);
        Assert.True(killable.currentHealth < 1e5f);
        Assert.True(fragile.IsDead);
        // A single defeat event, one kill in the manager and a combo of 1 show that the three
        // tallies agree on one plain kill.
        var defeat = Assert.Single(arena.Defeats);
        Assert.Same(fragile.GameObject, defeat.Enemy);
        Assert.False(defeat.WasExecuted);
        Assert.Equal(1, arena.Manager.TotalKills);
        Assert.Equal(0, arena.Manager.TotalKillExecutions);
        Assert.Equal(1, arena.Combo.CurrentCombo);
    }

    [Fact]
    public void The_cooldown_holds_back_a_second_bomb_and_does_not_run_while_paused()
    {
        using var arena = BombArena.Start();
        arena.ThrowAt(new Vector2(3f, 0f));
        // One second is enough for the three-unit flight to end, so the next BombsInFlight reading
        // can only concern the second throw.
        arena.Host.Seconds(1f);
        Assert.Single(arena.Explosions);

        arena.ThrowAt(new Vector2(3f, 0f));
        Assert.Equal(0, arena.Bomb.BombsInFlight);
        var left = arena.Bomb.CooldownRemaining;
        // About a second after the throw some 14 s remain, which puts the full cooldown near 15 s.
        Assert.InRange(left, 13.5f, 14.1f);

        arena.Manager.SetState(GameState.Paused);
        // Twenty paused seconds are longer than what is left, so a cooldown that ran on would
        // reach zero. The comparison that follows is exact because not even one frame may count.
        arena.Host.Seconds(20f);
        Assert.Equal(left, arena.Bomb.CooldownRemaining);
        arena.Manager.SetState(GameState.Playing);

        // The throws straddle the end of the cooldown: the first comes about 0.2 s early and is
        // refused, and the second follows 0.3 s later, just past it. The refused throw must not
        // restart the cooldown, or the last one would fail too.
        arena.Host.Seconds(left - 0.2f);
        arena.ThrowAt(new Vector2(3f, 0f));
        Assert.Equal(0, arena.Bomb.BombsInFlight);
        arena.Host.Seconds(0.3f);
        arena.ThrowAt(new Vector2(3f, 0f));
        Assert.Equal(1, arena.Bomb.BombsInFlight);
    }

    [Theory]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Upgrading)]
    public void F_throws_nothing_outside_of_play(GameState state)
    {
        using var arena = BombArena.Start();
        arena.Manager.SetState(state);
        arena.ThrowAt(new Vector2(3f, 0f));
        arena.Host.Seconds(1f);
        Assert.Equal(0, arena.Bomb.BombsInFlight);
        Assert.Empty(arena.Explosions);
        // A refused throw must also leave the cooldown at zero, or the player would come back to a
        // bomb already spent.
        Assert.Equal(0f, arena.Bomb.CooldownRemaining);
    }

    [Fact]
    public void A_bomb_in_flight_freezes_with_the_game_and_explodes_once_play_resumes()
    {
        using var arena = BombArena.Start();
        arena.ThrowAt(new Vector2(9f, 0f));
        // At 0.2 s the bomb is still on its nine-unit way, which the lookup below relies on:
        // FindActive would return null after the explosion.
        arena.Host.Seconds(0.2f);
        arena.Manager.SetState(GameState.Paused);
        var x = FindActive(TokenBombBlast.BombKey)!.Transform.Position.X;
        arena.Host.Seconds(3f);
        Assert.Equal(x, FindActive(TokenBombBlast.BombKey)!.Transform.Position.X);
        Assert.Empty(arena.Explosions);

        arena.Manager.SetState(GameState.Playing);
        arena.Host.Seconds(1f);
        Assert.Single(arena.Explosions);
    }

    [Fact]
    public void A_bomb_thrown_at_the_players_own_position_explodes_on_the_next_frame()
    {
        using var arena = BombArena.Start();
        var own = arena.Player.Position;
        // A throw of zero length has no direction to fly in. The bomb must still exist for the
        // throw's own frame and then explode in place, with usable coordinates.
        arena.ThrowAt(new Vector2(own.X, own.Y));
        Assert.Equal(1, arena.Bomb.BombsInFlight);
        arena.Host.Frames();
        var blast = Assert.Single(arena.Explosions);
        Assert.Equal(own.X, blast.Position.X, 3);
        Assert.Equal(own.Y, blast.Position.Y, 3);
    }

    [Fact]
    public void The_explosion_shows_its_flash_ring_and_particles_and_shakes_the_camera_hard()
    {
        using var arena = BombArena.Start();
        arena.ThrowAt(new Vector2(4f, 4f));
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));

        // One frame of decay has passed since the blast set it.
        Assert.InRange(CameraShake.Instance!.ShakeAmount, 0.27f, TokenBombBlast.ShakeAmount * CameraShake.ShakeStrength);
        var flash = FindActive(TokenBombBlast.FlashKey)!;
        var ring = FindActive(TokenBombBlast.RingKey)!;
        var particles = FindActive(TokenBombBlast.ParticlesKey)!.GetComponent<ParticleBurst>()!;
        Assert.Equal(TokenBombBlast.ParticleCount, particles.AliveCount);
        // The starting width is kept because the flash grows on the same object, so a later
        // reading needs this one to compare with.
        var flashStart = Across(flash);

        // At 0.35 s the flash is nearly over: grown to between 6 and 8 units and faded below 0.3
        // alpha. By 0.55 s flash and ring are put away, while the particles may last until the
        // final wait ends.
        arena.Host.Seconds(0.35f);
        Assert.True(Across(flash) > flashStart);
        Assert.InRange(Across(flash), 6f, 8f);
        Assert.True(flash.GetComponent<SpriteRenderer>()!.Color.A < 0.3f);
        arena.Host.Seconds(0.2f);
        Assert.Null(FindActive(TokenBombBlast.FlashKey));
        Assert.Null(FindActive(TokenBombBlast.RingKey));
        // The ring is already inactive here, but the reference taken earlier still shows its last
        // scale, so its final width of 2.5 radii can be read.
        Assert.Equal(2.5f * arena.Bomb.explosionRadius, Across(ring), 1);
        arena.Host.Seconds(1f);
        Assert.Null(FindActive(TokenBombBlast.ParticlesKey));
    }

    [Fact]
    public void With_reduced_flashing_the_blast_flash_is_dimmed()
    {
        using var arena = BombArena.Start();
        GameOptions.ReducedFlashing = true;
        arena.ThrowAt(new Vector2(2f, 0f));
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));
        var flash = FindActive(TokenBombBlast.FlashKey)!.GetComponent<SpriteRenderer>()!;
        Assert.True(flash.Color.A <= TokenBombBlast.ReducedFlashAlpha);
        // Only the flash is dimmed; the ring still marks the blast when flashing is reduced.
        Assert.NotNull(FindActive(TokenBombBlast.RingKey));
    }

    [Fact]
    public void The_first_bomb_of_a_run_takes_objects_pooled_with_the_player_and_builds_none()
    {
        using var arena = BombArena.Start();
        string[] keys = [TokenBombBlast.BombKey, TokenBombBlast.TrailKey, TokenBombBlast.FlashKey, TokenBombBlast.RingKey, TokenBombBlast.ParticlesKey];
        // Counts are taken before the first throw and again after the effects have ended. An
        // object built for the throw and then returned would raise a count, and one that was not
        // given back would lower it.
        var before = Array.ConvertAll(keys, EffectPool.PooledCount);
        Assert.All(before, n => Assert.True(n >= TokenBombBlast.WarmBombs));

        arena.ThrowAt(new Vector2(6f, 0f));
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));
        arena.Host.Seconds(2f);

        Assert.Equal(before, Array.ConvertAll(keys, EffectPool.PooledCount));
    }

    [Fact]
    public void Later_bombs_reuse_the_pooled_effect_objects()
    {
        using var arena = BombArena.Start();
        // Without a cooldown the loop can throw every two seconds, a wait long enough for the bomb
        // to land and its effects to return to the pool.
        arena.Bomb.cooldown = 0f;
        arena.ThrowAt(new Vector2(3f, 0f));
        arena.Host.Seconds(2f);
        var pooled = EffectPool.PooledCount(TokenBombBlast.TrailKey);
        Assert.True(pooled > 0);
        var bombs = new List<GameObject>();

        for (var i = 0; i < 3; i++)
        {
            arena.ThrowAt(new Vector2(3f, 0f));
            bombs.Add(FindActive(TokenBombBlast.BombKey)!);
            arena.Host.Seconds(2f);
        }

        Assert.Equal(3, arena.Explosions.Count - 1);
        // The set collapses repeated references, so a single entry means that the three throws
        // used the same GameObject.
        Assert.Single(new HashSet<GameObject>(bombs));
        Assert.Equal(pooled, EffectPool.PooledCount(TokenBombBlast.TrailKey));
    }

    [Fact]
    public void On_touch_devices_the_bomb_goes_to_the_nearest_enemy_in_range()
    {
        using var arena = BombArena.Start();
        PlatformInput.Simulate(true);
        var own = arena.Player.Position;
        // Enemies stand 9, 5 (offset -4, 3) and 30 units away. The nearest is spawned second, so
        // picking the first or last in the list would miss it.
        arena.Spawn(new Vector2(own.X + 9f, own.Y));
        var near = arena.Spawn(new Vector2(own.X - 4f, own.Y + 3f));
        arena.Spawn(new Vector2(own.X + 30f, own.Y));
        arena.Host.Frames();

        arena.Bomb.ThrowBomb();
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));

        var blast = arena.Explosions[0].Position;
        Assert.Equal(near.Transform.Position.X, blast.X, 2);
        Assert.Equal(near.Transform.Position.Y, blast.Y, 2);
    }

    /// <summary>
    /// The stick gives a direction, not a distance: (3, 4) has length 5 and becomes (0.6, 0.8) × 5
    /// = (3, 4), while a half tilt of (-0.5, 0) still reaches five units. A centred stick has no
    /// direction and falls back to straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f)]
    [InlineData(3f, 4f, 3f, 4f)]
    [InlineData(-0.5f, 0f, -5f, 0f)]
    public void On_touch_devices_without_an_enemy_the_bomb_goes_five_units_ahead_of_the_joystick_or_up(
        float inputX, float inputY, float expectedDx, float expectedDy)
    {
        using var arena = BombArena.Start();
        PlatformInput.Simulate(true);
        PlayerController.ExternalMoveInput = new Vector2(inputX, inputY);
        try
        {
            var own = arena.Player.Position;
            arena.Bomb.ThrowBomb();
            Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));
            var blast = arena.Explosions[0].Position;
            // The player drifts with the joystick during the flight; the target was fixed at the throw.
            Assert.Equal(own.X + expectedDx, blast.X, 2);
            Assert.Equal(own.Y + expectedDy, blast.Y, 2);
        }
        finally
        {
            // ExternalMoveInput is static, so a value left here would keep steering the player in
            // later tests.
            PlayerController.ExternalMoveInput = Vector2.Zero;
        }
    }

    [Fact]
    public void A_bomb_in_flight_when_the_arena_restarts_leaves_nothing_behind()
    {
        using var arena = BombArena.Start();
        arena.ThrowAt(new Vector2(9f, 0f));
        arena.Host.Seconds(0.2f);
        Assert.NotNull(FindActive(TokenBombBlast.BombKey));

        SceneManager.LoadScene(GameConfig.SceneGameScene);
        arena.Host.Seconds(2f);

        // The arena's handler stays subscribed across the scene load, so an old bomb that still
        // went off would be recorded here.
        Assert.Empty(arena.Explosions);
        Assert.Null(FindActive(TokenBombBlast.BombKey));
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Error));
        // The new arena's bomb is ready at once.
        Assert.Equal(0f, PlayerStats.Instance!.GetComponent<TokenBombSystem>()!.CooldownRemaining);
    }

    /// <summary>
    /// Returns the first active object with a renderer and this exact name, or null. Pooled effects
    /// outlive their use, so the activity check is what makes one that has been put away count as
    /// gone.
    /// </summary>
    private static GameObject? FindActive(string name)
    {
        var renderers = new List<Renderer>();
        GameObject.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (r.GameObject.Name == name && r.GameObject.ActiveInHierarchy) return r.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Gives the width in world units as sprite width times local X scale; a scaled parent would
    /// not be counted. The object must carry a SpriteRenderer with a sprite set.
    /// </summary>
    private static float Across(GameObject obj)
    {
        var sprite = obj.GetComponent<SpriteRenderer>()!.Sprite!;
        return sprite.Size.X * obj.Transform.LocalScale.X;
    }
}
