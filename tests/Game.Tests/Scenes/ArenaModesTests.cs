/*
 * Runs the assembled arena once per game mode and once per listed weapon. The mode test removes
 * the regular enemies, listens to the wave manager's boss events and steps the host until a boss
 * object exists, then compares it with the request. The weapon test equips one weapon, lets the
 * arena play for fifteen seconds and relies on the tallies that ArenaScene keeps.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Scenes;

/// <summary>The assembled arena in each mode and with each weapon of the catalogue.</summary>
public sealed class ArenaModesTests
{
    /// <summary>
    /// The second value is the game time of the first boss request: two 45-second waves for the
    /// story, five for endless, the very start for a boss rush and the shared timed-boss moment for
    /// the other two.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Story, 90f)]
    [InlineData(GameModeType.Endless, 225f)]
    [InlineData(GameModeType.BossRush, 0f)]
    [InlineData(GameModeType.DailyChallenge, WaveManager.TimedBossSeconds)]
    [InlineData(GameModeType.Challenge, WaveManager.TimedBossSeconds)]
    public void The_first_boss_a_mode_asks_for_enters_the_arena_above_the_player(GameModeType mode, float requestedAt)
    {
        using var arena = ArenaScene.Start(mode);
        // Regular rivals play no part here; without them six minutes of play run in a moment and nobody dies.
        arena.Host.Find<EnemySpawner>()!.availableEnemies.Clear();
        // The spawner's list is emptied before this frame, so no regular enemy enters. The wave
        // manager is read after it, once the run has begun.
        arena.Host.Frames(1);
        var waves = arena.Manager.Waves!;
        // The game time is stored with the id, so both which boss was asked for and when can be
        // checked.
        var requested = new List<(string Id, float At)>();
        var spawned = new List<string>();
        Action<string> onRequested = id => requested.Add((id, waves.GameTimer));
        Action<string> onSpawned = id => spawned.Add(id);
        waves.OnBossRequested += onRequested;
        waves.OnBossSpawned += onSpawned;
        var bosses = new List<EnemyUnit>();
        try
        {
            // The first request of a boss rush comes with the run's first frame, before a test can listen.
            if (mode == GameModeType.BossRush) requested.Add((RunRules.BossRushSequence[0], 0f));
            Assert.True(arena.Host.Until(() =>
            {
                // The rivals chase an idle player; keep it alive until its boss comes.
                PlayerStats.Instance?.GetComponent<PlayerController>()?.GrantInvincibility(1f);
                // The list is refilled on each check and cut down to bosses, so it holds what the
                // last check found when the wait ends.
                bosses.Clear();
                GameObject.FindAll(bosses);
                bosses.RemoveAll(e => !e.IsBoss);
                return bosses.Count > 0;
            }, requestedAt + 10f), "no boss entered the arena");
        }
        finally
        {
            waves.OnBossRequested -= onRequested;
            waves.OnBossSpawned -= onSpawned;
        }

        // One request and one boss are expected. A repeated request or a double spawn fails here.
        var (id, at) = Assert.Single(requested);
        Assert.Equal(requestedAt, at, 0.1f);
        var boss = Assert.Single(bosses);
        Assert.Equal(id, boss.data!.enemyId);
        // Once the boss has entered, the request is used up and the phase is boss combat.
        Assert.Null(waves.PendingBossId);
        Assert.Equal(WavePhase.BossCombat, waves.Phase);
        var player = PlayerStats.Instance!.Transform.Position;
        Assert.True(boss.Transform.Position.Y > player.Y, "the boss should enter above the player");
    }

    [Theory]
    [InlineData("GPU_GT730_001")]
    [InlineData("GPU_ASCEND_310_001")]
    [InlineData("GPU_GTX1660_001")]
    [InlineData("GPU_ASCEND_910_001")]
    [InlineData("GPU_RTX4090_001")]
    [InlineData("GPU_ASCEND_910B_001")]
    [InlineData("GPU_H100_001")]
    [InlineData("GPU_ASCEND_910C_001")]
    [InlineData("GPU_B200_001")]
    [InlineData("GPU_ASCEND_920_001")]
    public void Every_weapon_of_the_catalogue_fires_hits_and_kills_in_the_arena(string weaponId)
    {
        using var arena = ArenaScene.Start(GameModeType.Endless);
        // The first frame starts the run, after which the weapon is swapped for the one under
        // test.
        arena.Host.Frames(1);
        var weapon = WeaponData.Load(weaponId);
        Assert.NotNull(weapon);
        var controller = PlayerStats.Instance!.GetComponent<WeaponController>()!;
        controller.EquipWeapon(weapon);
        Assert.Same(weapon, controller.activeWeapon);

        // Fifteen seconds must be enough for even the weakest listed weapon to hit and kill
        // something.
        arena.Host.Seconds(15f);

        Assert.True(arena.WeaponHits > 0, $"{weaponId} hit nothing");
        Assert.True(arena.Killed.Count > 0, $"{weaponId} killed nothing");
        // Each tally is keyed by one life of an enemy, so a count of 2 would mean that the same
        // death was reported twice.
        Assert.All(arena.Killed.Values, n => Assert.Equal(1, n));
    }
}
