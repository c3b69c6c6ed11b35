/*
 * Plays the assembled arena with simulated keys and checks that its systems work together: setup,
 * camera, combat, kill reports, restart and death. The tests run through ArenaScene, whose
 * listeners count kills and weapon hits while the host steps frames. The longer ones drive the
 * player themselves, either in square laps or straight at the nearest enemy, and then compare the
 * tallies with the manager's totals or the run result. SteerTowardsNearest and Hold turn a
 * direction into held arrow keys.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Scenes;

/// <summary>The assembled "GameScene" with the shipped roster and weapons, played headless.</summary>
public sealed class ArenaSceneTests
{
    [Fact]
    public void The_scene_holds_the_arena_services_and_a_player_armed_with_the_starter_weapon()
    {
        using var arena = ArenaScene.Start(GameModeType.Endless);
        arena.Host.Frames(2);

        var player = GameObject.FindWithTag(Tags.Player)!;
        Assert.Equal(GameSceneBuilder.PlayerName, player.Name);
        Assert.Equal(GameSceneBuilder.PlayerLayer, player.Layer);
        Assert.NotNull(player.GetComponent<PlayerController>());
        Assert.NotNull(player.GetComponent<PlayerCircleVisual>());
        Assert.NotNull(player.GetComponent<Rigidbody2D>());
        var weapon = player.GetComponent<WeaponController>()!;
        Assert.Equal(WeaponData.StarterWeaponId, weapon.activeWeapon?.weaponId);
        // The weapon must use the same stats object as the player singleton, or upgrades and
        // attacks would work from different values.
        Assert.Same(PlayerStats.Instance, weapon.playerStats);

        Assert.NotNull(KillLineSystem.Instance);
        Assert.NotNull(AudioManager.Instance);
        Assert.Same(player.Transform, arena.Host.Find<EnemySpawner>()!.playerTransform);
        Assert.NotNull(CameraShake.Instance);
        // The shake has to sit on the main camera's own object to move the view.
        Assert.Same(Camera.Main, CameraShake.Instance!.GetComponent<Camera>());
        Assert.NotNull(arena.Host.Find<BackgroundScroller>());
        var sprites = new List<SpriteRenderer>();
        GameObject.FindAll(sprites);
        Assert.Contains(sprites, s => s.GameObject.Name == ArenaBackground.FloorName);
        Assert.NotNull(arena.Host.Find<Nimbrel.Engine.UI.Canvas>());
        // The battle music starts with the scene.
        Assert.True(AudioManager.Instance!.bgmSource?.IsPlaying);
    }

    [Theory]
    [InlineData(GameModeType.Endless, 1)]
    [InlineData(GameModeType.BossRush, 6)]
    public void The_view_starts_as_tall_as_the_attack_range_and_widens_with_every_version(GameModeType mode, int startLevel)
    {
        using var arena = ArenaScene.Start(mode);
        // Two seconds give the camera time to settle on its size before it is measured.
        arena.Host.Seconds(2f);
        var camera = Camera.Main!;
        Assert.Equal(startLevel, PlayerStats.Instance!.ModelLevel);
        // Each version above the first adds 8 percent: version 1 gives the plain attack range,
        // version 6 gives 1 + 0.08 × 5 = 1.4 times that.
        Assert.Equal(GameConfig.BaseAttackRange * (1f + 0.08f * (startLevel - 1)), camera.OrthographicSize, 2);

        PlayerStats.Instance.VersionUpgrade();
        arena.Host.Seconds(2f);

        // The version is capped at the number of versions, so a run already at the top expects an
        // unchanged view.
        var level = Math.Min(startLevel + 1, GameConfig.ModelVersionCount);
        Assert.Equal(GameConfig.BaseAttackRange * (1f + 0.08f * (level - 1)), camera.OrthographicSize, 2);
    }

    [Fact]
    public void A_minute_of_play_spawns_fires_kills_and_executes_and_reports_every_kill_once()
    {
        using var arena = ArenaScene.Start(GameModeType.Endless);
        var host = arena.Host;
        // Holds distinct enemy components. One that returns from the pool is counted once, so the
        // number of spawns may be higher.
        var seenEnemies = new HashSet<EnemyUnit>();
        var enemyScratch = new List<EnemyUnit>();
        var projectileScratch = new List<Projectile>();
        var projectilesInFlight = 0;
        var farthestCameraLag = 0f;
        var start = Vector3.Zero;
        var travelled = 0f;

        // Square laps with a dash now and then: four-second legs right, up, left and down.
        Key[] legs = { Key.D, Key.W, Key.A, Key.S };
        // Durations are converted to frame counts, so the loop is independent of the host's frame
        // rate.
        var frames = host.Host.FramesFor(60f);
        var last = start;
        for (var frame = 0; frame < frames; frame++)
        {
            // Integer division gives the leg number and the remainder repeats the lap. With 240
            // frames to a leg, frame 500 gives 2, the left leg, and frame 960 gives 4, which wraps
            // to the right leg.
            var leg = legs[frame / host.Host.FramesFor(4f) % legs.Length];
            foreach (var key in legs)
            {
                // The other three keys are released, so the player moves along one axis at a time.
                if (key == leg) host.Press(key);
                else host.Release(key);
            }
            if (frame % host.Host.FramesFor(3f) == 0) host.Tap(Key.Space);
            // Space dashes and never picks a card: a feature choice is taken as a player takes it, with a number key.
            if (frame % host.Host.FramesFor(0.5f) == 0 && arena.Manager.State == GameState.FeatureSelect) host.Tap(Key.D2);
            host.Frames();

            var p = PlayerStats.Instance!.Transform.Position;
            // Adds up the path frame by frame, since a closed lap ends near its start and the
            // plain distance would say little.
            travelled += Vector3.Distance(p, last);
            last = p;
            // The object searches and the camera check below run on every tenth frame, which is
            // enough for the totals asserted later.
            if (frame % 10 != 0) continue;
            enemyScratch.Clear();
            GameObject.FindAll(enemyScratch);
            seenEnemies.UnionWith(enemyScratch);
            projectileScratch.Clear();
            GameObject.FindAll(projectileScratch);
            // Counts sightings and not distinct shots: one projectile seen in three samples adds
            // 3. The test needs just a value above zero.
            foreach (var shot in projectileScratch) if (shot.GameObject.ActiveInHierarchy) projectilesInFlight++;
            var camera = Camera.Main!.Transform.Position;
            // The camera's depth is left out; the lag is measured in the plane of play.
            farthestCameraLag = MathF.Max(farthestCameraLag, Vector2.Distance(new Vector2(camera.X, camera.Y), new Vector2(p.X, p.Y)));
        }

        if (arena.Manager.State == GameState.FeatureSelect)
        {
            // A choice may have opened in the last frames. The short wait lets its cards start
            // accepting input before the key is tapped, and the second after it lets play resume.
            host.Seconds(0.4f);
            host.Tap(Key.D2);
            host.Seconds(1f);
        }
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.True(seenEnemies.Count >= 20, $"{seenEnemies.Count} enemies spawned");
        Assert.True(projectilesInFlight > 0);
        Assert.True(arena.WeaponHits > 0);
        Assert.True(travelled > 60f, $"the player moved {travelled} units");
        Assert.True(farthestCameraLag < 2f, $"the camera lagged {farthestCameraLag} units behind");

        // Every kill is reported once on each channel, and the counts agree with the manager's.
        Assert.True(arena.Killed.Count >= 10, $"{arena.Killed.Count} kills");
        Assert.NotEmpty(arena.Executed);
        Assert.All(arena.Killed.Values, n => Assert.Equal(1, n));
        Assert.All(arena.Executed.Values, n => Assert.Equal(1, n));
        // The plain and the detailed channel must have reported the same lives.
        Assert.Equal(arena.Killed.Keys, arena.Detailed.Keys);
        // Looking up each execution in Detailed also fails if an execution had no matching kill
        // report.
        Assert.All(arena.Executed.Keys, e => Assert.True(arena.Detailed[e].WasExecuted));
        // Executions are part of the total as well as having their own count, so TotalKills is
        // compared with all kills and not with the normal ones.
        Assert.Equal(arena.Killed.Count, arena.Manager.TotalKills);
        Assert.Equal(arena.Executed.Count, arena.Manager.TotalKillExecutions);

        // Executions were celebrated with slashes, and hits showed their numbers on the canvas.
        var effects = new List<PooledEffect>();
        // Finished effects go back to the pool inactive, so a search of active objects alone would
        // miss those already played.
        GameObject.FindAll(effects, includeInactive: true);
        Assert.Contains(effects, e => e.PoolKey == "ExecutionSlash");
        Assert.Contains(effects, e => e.PoolKey == "CrescentSlash");
        var popups = new List<DamagePopup>();
        GameObject.FindAll(popups, includeInactive: true);
        Assert.True(popups.Exists(p => p.IsOnCanvas), $"{popups.Count} popups, {popups.FindAll(p => p.GameObject.ActiveInHierarchy).Count} active");
    }

    [Fact]
    public void A_restarted_arena_plays_a_fresh_run_with_new_pools_and_no_errors()
    {
        using var arena = ArenaScene.Start(GameModeType.Endless);
        arena.Host.Seconds(10f);
        // The tally belongs to ArenaScene and keeps counting across the reload, so the new run is
        // shown to fire by the count rising above this value.
        var firstHits = arena.WeaponHits;
        var firstPlayer = PlayerStats.Instance;
        Assert.True(firstHits > 0);

        SceneManager.LoadScene(GameConfig.SceneGameScene);
        arena.Host.Seconds(10f);

        Assert.NotSame(firstPlayer, PlayerStats.Instance);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        // Twenty seconds have been played in all, so a clock that carried on from the first run
        // would fail this limit.
        Assert.True(arena.Manager.GameTimer < 10.5f, "the run clock starts again");
        Assert.True(arena.WeaponHits > firstHits, "the new player's weapon fires");
        Assert.True(arena.Host.Find<EnemySpawner>()!.GetActiveEnemyCount() > 0);
        // The log counts cover both runs and the reload between them.
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Error));
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Warning));
    }

    [Fact]
    public void A_player_who_keeps_running_into_the_rivals_is_worn_down_and_dies_once()
    {
        using var arena = ArenaScene.Start(GameModeType.Endless);
        var deaths = 0;
        Action onDeath = () => deaths++;
        // The static event is counted for the whole fight and three seconds beyond it, so a second
        // death report would be caught.
        GameManager.OnPlayerDeath += onDeath;
        var enemies = new List<EnemyUnit>();
        var lowestHp = int.MaxValue;
        try
        {
            var died = arena.Host.Until(() =>
            {
                // The end of the run is checked before steering, so no more keys are pressed once
                // the player is dead.
                if (arena.Manager.State == GameState.GameOver) return true;
                var player = PlayerStats.Instance!;
                // Kept for the failure message, to show how close the player came to dying.
                lowestHp = Math.Min(lowestHp, player.CurrentHP);
                enemies.Clear();
                GameObject.FindAll(enemies);
                SteerTowardsNearest(arena.Host, player.Transform.Position, enemies);
                return false;
            }, 600f);
            Assert.True(died, $"the player survived with {lowestHp} HP");
            // Leaves time for a late hit or a repeated death to show up before the counts are
            // checked.
            arena.Host.Seconds(3f);
        }
        finally
        {
            GameManager.OnPlayerDeath -= onDeath;
        }

        Assert.Equal(1, deaths);
        Assert.Equal(0, PlayerStats.Instance!.CurrentHP);
        Assert.Equal(GameState.GameOver, arena.Manager.State);
        var result = arena.Manager.CurrentRunResult!;
        Assert.False(result.victory);
        // The result splits kills into normal and executed, and the two together must match the
        // listener's tally.
        Assert.Equal(arena.Killed.Count, result.normalKills + result.executionKills);
        Assert.True(arena.Killed.Count > 0);
    }

    /// <summary>Holds the arrow keys that point at the nearest living rival.</summary>
    private static void SteerTowardsNearest(TestHost host, Vector3 from, List<EnemyUnit> enemies)
    {
        // Starts above any real distance, so the first living enemy is taken. With none alive the
        // direction stays zero and all four keys are released.
        var best = float.MaxValue;
        var to = Vector2.Zero;
        foreach (var e in enemies)
        {
            if (e.IsDead) continue;
            var d = new Vector2(e.Transform.Position.X - from.X, e.Transform.Position.Y - from.Y);
            // Squared lengths order the same way as lengths, which saves a square root for each
            // enemy.
            if (d.LengthSquared() >= best) continue;
            best = d.LengthSquared();
            to = d;
        }
        // The 0.2 margin keeps the player from jittering when nearly level with the target. An
        // offset of (3, 0.1) holds Right alone, while (3, -1) holds Right and Down.
        Hold(host, Key.Right, to.X > 0.2f);
        Hold(host, Key.Left, to.X < -0.2f);
        Hold(host, Key.Up, to.Y > 0.2f);
        Hold(host, Key.Down, to.Y < -0.2f);
    }

    /// <summary>
    /// Sets the key either way on each call, so a direction held for an earlier target is let go
    /// when it no longer applies.
    /// </summary>
    private static void Hold(TestHost host, Key key, bool down)
    {
        if (down) host.Press(key);
        else host.Release(key);
    }
}
