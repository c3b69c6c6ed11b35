/*
 * Runs the enemy spawner inside a headless SpawnArena and checks how many enemies it brings, which
 * ones, where and when. A test starts an arena, sometimes adjusting the spawner through the
 * configure callback, may advance simulated time by frames or seconds, then reads the spawner's
 * active count, the kill-line registry or the enemy objects in the scene. Disposing the arena ends
 * the run, so the next one starts afresh.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Spawning;

public sealed class EnemySpawnerTests
{
    [Fact]
    public void TheTrickleAndTheSurgesFillTheArenaUpToTheCapAndNoFurther()
    {
        // The shortest interval the floor allows, so the cap is reached within the first wave.
        using var arena = SpawnArena.Start(GameModeType.Endless, configure: s => s.spawnInterval = 0.1f);
        var peak = 0;
        // The highest of the 44 one-second samples is kept, so going over the cap at any sample
        // fails the test even if the count drops again before the end.
        for (var second = 0; second < 44; second++)
        {
            arena.Host.Seconds(1f);
            peak = Math.Max(peak, arena.Spawner.GetActiveEnemyCount());
        }

        Assert.Equal(GameConfig.MaxEnemies, peak);
        // Minions and copies that rivals bring in come on top of the cap and are registered too.
        Assert.Equal(GameConfig.MaxEnemies, arena.RosterEnemies().Count);
        Assert.InRange(arena.KillLine.RegisteredCount, GameConfig.MaxEnemies, arena.Enemies().Count);
        Assert.All(arena.Enemies(), e => Assert.StartsWith("CHR_ENEMY_", e.data!.enemyId, StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstCombatFrameBringsOneRegularSpawnAndTheFirstOfASurge()
    {
        using var arena = SpawnArena.Start();
        arena.Host.Frames(1);
        // One regular enemy plus the first surge member make 2; the next two frames add the other
        // two surge members, giving 1 + 3 = 4.
        Assert.Equal(2, arena.Spawner.GetActiveEnemyCount());
        arena.Host.Frames(2);
        // Chapter 0 surges bring three, one per frame.
        Assert.Equal(4, arena.Spawner.GetActiveEnemyCount());
    }

    [Fact]
    public void ChapterZeroDrawsFromTheEasiestFourOfTheRoster()
    {
        using var arena = SpawnArena.Start();
        arena.Host.Seconds(20f);
        var easiest = new HashSet<string>();
        for (var i = 0; i < 4; i++) easiest.Add(arena.Spawner.availableEnemies[i].enemyId);
        Assert.All(arena.RosterEnemies(), e => Assert.Contains(e.data!.enemyId, easiest));
        Assert.Equal(16, arena.Spawner.availableEnemies.Count);
    }

    [Fact]
    public void TheSameSeedSpawnsTheSameEnemiesInTheSamePlaces()
    {
        static List<(string, Vector3)> Run()
        {
            using var arena = SpawnArena.Start(GameModeType.Endless, seed: 99);
            arena.Host.Seconds(10f);
            var result = new List<(string, Vector3)>();
            foreach (var e in arena.Enemies()) result.Add((e.data!.enemyId, e.Transform.Position));
            return result;
        }

        var first = Run();
        // Two empty lists would also compare equal, so the first run must have produced something
        // to compare.
        Assert.True(first.Count > 10);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void ASurgeOfOneLandsOnItsBaseAngle()
    {
        // Equal minimum and maximum distances leave 10 as the only radius, so the angle alone
        // decides the place: a quarter turn gives (10 cos 90°, 10 sin 90°) = (0, 10).
        using var arena = SpawnArena.Start(configure: s => s.minSpawnDistance = s.maxSpawnDistance = 10f);
        arena.Spawner.SpawnSurgeEnemy(MathF.PI / 2f, EnemySpawner.SurgeSpreadRadians, 0, 1);

        var enemy = Assert.Single(arena.Enemies());
        Assert.Equal(0f, enemy.Transform.Position.X, 3);
        Assert.Equal(10f, enemy.Transform.Position.Y, 3);
    }

    [Fact]
    public void TheBossRushSpawnsOnlyItsBosses()
    {
        using var arena = SpawnArena.Start(GameModeType.BossRush);
        arena.Host.Seconds(5f);

        var boss = Assert.Single(arena.Enemies());
        Assert.True(boss.IsBoss);
        Assert.Equal(WavePhase.BossCombat, arena.Waves.Phase);
    }
}
