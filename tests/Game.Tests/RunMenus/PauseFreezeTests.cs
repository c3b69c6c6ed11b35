/*
 * Plays the real arena until a shot is in flight, pauses it, and compares snapshots taken just
 * after the pause, five seconds later and about four seconds after resuming. The first two must
 * match, and the third must show that time, weapon, rivals and player have moved on. Frame.Take
 * gathers the values to compare, and FirstLivingRival supplies a rival whose push gives the test a
 * known movement to follow.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;
using static NimbrelGame.Tests.RunMenus.RunMenusArena;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.RunMenus;

/// <summary>The pause on the real arena: everything on game time stands still and picks up where it stopped.</summary>
public sealed class PauseFreezeTests
{
    [Fact]
    public void Pausing_freezes_waves_spawns_weapon_shots_rivals_and_the_player_and_resuming_continues_them()
    {
        using var clock = Clock.Override(null, () => 2024);
        // The effect pool keeps static state, so it is reset before the run and again in the
        // finally block. The host is declared inside the try and is therefore disposed before that
        // second reset.
        EffectPool.ResetStatics();
        try
        {
            using var host = StartReal();
            host.Seconds(12f);
            // Rivals close in and soak up shots quickly, so wait for a shot in flight to freeze.
            Assert.True(host.Until(() => Frame.Take().Shots.Count > 0, 5f));
            Assert.Equal(GameState.Playing, Manager.State);
            // Rivals steer through their bodies; one is given a push so there is movement to freeze.
            var runner = FirstLivingRival();
            var runnerBody = runner.GetComponent<Rigidbody2D>()!;
            runnerBody.Velocity = new Vector2(8f, 0f);

            host.Press1(Key.Escape);
            // Held through the pause: the player must not walk off while the arena is frozen.
            host.Press(Key.D);
            Assert.True(host.Pause().IsShown);
            // Taken after the pause has begun, so the frames that handle the key press do not
            // count as movement during the pause.
            var paused = Frame.Take();
            var runnerVelocity = runnerBody.Velocity;
            // Without this check the later comparison could pass with a rival that was standing
            // still all along.
            Assert.True(runnerVelocity.X > 1f);
            Assert.NotEmpty(paused.Shots);

            host.Seconds(5f);
            var still = Frame.Take();
            Assert.Equal(GameState.Paused, Manager.State);
            // The values are compared one by one because record equality would compare the
            // dictionary and the list by reference, and two snapshots never share them.
            // Assert.Equal compares their contents.
            Assert.Equal((paused.GameTimer, paused.WaveTimer, paused.ScaledTime), (still.GameTimer, still.WaveTimer, still.ScaledTime));
            Assert.Equal(paused.FireTimer, still.FireTimer);
            Assert.Equal(paused.Player, still.Player);
            Assert.Equal(paused.Enemies, still.Enemies);
            Assert.Equal(paused.Shots, still.Shots);
            Assert.Equal(runnerVelocity, runnerBody.Velocity);

            host.Press1(Key.Escape);
            host.Seconds(0.5f);
            // The rival is checked after only half a second, while the push still shows; this
            // proves that its velocity survived the pause and takes effect again.
            Assert.True(runner.Transform.Position.X > paused.Enemies[runner].X + 0.2f, "the pushed rival did not move on");

            host.Seconds(3.5f);
            var resumed = Frame.Take();
            Assert.Equal(GameState.Playing, Manager.State);
            // The two waits add up to 4 seconds. The range allows for a few extra frames, but
            // would fail if the 5 paused seconds were counted.
            Assert.InRange(resumed.GameTimer - paused.GameTimer, 3.9f, 4.2f);
            Assert.NotEqual(paused.FireTimer, resumed.FireTimer);
            Assert.True(resumed.Player.X > paused.Player.X + 1f, "the player did not walk on");
            var spawned = 0;
            // Counts rivals that are alive now and absent from the paused snapshot. Comparing
            // totals would not do, since rivals killed in the meantime could hide new ones.
            foreach (var enemy in resumed.Enemies.Keys) if (!paused.Enemies.ContainsKey(enemy)) spawned++;
            Assert.True(spawned > 0, "no rival spawned after the pause");
        }
        finally
        {
            EffectPool.ResetStatics();
        }
    }

    private static EnemyUnit FirstLivingRival()
    {
        var enemies = new List<EnemyUnit>();
        GameObject.FindAll(enemies);
        return enemies.Find(e => !e.IsDead) ?? throw new Xunit.Sdk.XunitException("no rival on the field");
    }

    /// <summary>
    /// A snapshot of what game time drives. Rivals are keyed by instance so that one can be
    /// followed from snapshot to snapshot; shots are held as bare positions.
    /// </summary>
    private sealed record Frame(
        float GameTimer, float WaveTimer, double ScaledTime, float FireTimer, Vector3 Player,
        Dictionary<EnemyUnit, Vector3> Enemies, List<Vector3> Shots)
    {
        public static Frame Take()
        {
            var enemies = new List<EnemyUnit>();
            GameObject.FindAll(enemies);
            var positions = new Dictionary<EnemyUnit, Vector3>();
            // Dead rivals are left out, and so are inactive projectiles below, so the snapshot
            // holds only what is in play.
            foreach (var e in enemies) if (!e.IsDead) positions[e] = e.Transform.Position;
            var shots = new List<Projectile>();
            GameObject.FindAll(shots);
            var shotPositions = new List<Vector3>();
            foreach (var s in shots) if (s.GameObject.ActiveInHierarchy) shotPositions.Add(s.Transform.Position);
            var player = PlayerStats.Instance!;
            return new Frame(Manager.GameTimer, Manager.WaveTimer, Time.ScaledTime,
                player.GetComponent<WeaponController>()!.FireTimer, player.Transform.Position, positions, shotPositions);
        }
    }
}
