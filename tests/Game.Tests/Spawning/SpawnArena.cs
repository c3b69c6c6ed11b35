/*
 * Builds a small running game for the spawning tests and gives them ways to inspect it. Start
 * creates the host, then the game manager, the kill-line registry, a stub player and finally the
 * spawner, filling in the arena's properties as it goes; tests then step Host and read the rest.
 * Enemies looks through the live scene at each call, while RosterEnemies narrows that list by the
 * spawner's available definitions. The arena owns the host, and the engine runtime is
 * process-wide, so one arena must be disposed before the next is started.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Spawning;

/// <summary>Player figures a spawning test sets directly.</summary>
internal sealed class SpawnTestPlayer : Component, IPlayerStats
{
    public float Damage = 1f;
    public float Range = 8f;

    /// <summary>
    /// Worked out anew at each read, so a test that changes PerformanceIndex or UsageCost moves the
    /// kill line at once.
    /// </summary>
    public float KillLine => GameConfig.CalculateKillLine(PerformanceIndex, UsageCost);
    public float PerformanceIndex { get; set; } = GameConfig.GetPerformanceIndex(1);
    public float UsageCost { get; set; } = GameConfig.GetUsageCost(1);
    public Vector3 Position => Transform.Position;
    public float AttackSpeed => 1f;
    public float CooldownMultiplier => 1f;
    public int ExtraTargets => 0;
    public float MoEProcChance => 0f;
    public int AutoLockMulti => 0;
    public float GetFinalDamage() => Damage;
    public bool RollCrit() => false;
    public float GetFinalAttackRange() => Range;
    public void TakeDamage(int amount) { }
    public void AddGold(int amount) { }
    public void AddXP(int amount) { }
    public void ModifyAttackSpeed(float delta) { }
    public void ModifyMoveSpeed(float delta) { }
}

/// <summary>
/// A run in progress on the headless host: a started game manager with its wave manager, the kill-line
/// registry, a player at the origin and a spawner around it.
/// </summary>
internal sealed class SpawnArena : IDisposable
{
    private SpawnArena(TestHost host) => Host = host;

    public TestHost Host { get; }
    public GameManager Manager { get; private set; } = null!;
    public WaveManager Waves => Manager.Waves!;
    public KillLineSystem KillLine { get; private set; } = null!;
    public SpawnTestPlayer Player { get; private set; } = null!;
    public EnemySpawner Spawner { get; private set; } = null!;

    public static SpawnArena Start(GameModeType mode = GameModeType.Story, int seed = 7, Action<EnemySpawner>? configure = null)
    {
        var arena = new SpawnArena(TestHost.Empty(seed));
        EffectPool.ResetStatics();
        // The fixed seed source covers only the manager's creation and StartGame; the override
        // ends with this block, and the host keeps the seed it was given.
        using (Clock.Override(null, () => seed))
        {
            // The mode goes in by way of preferences, so it has to be stored before the manager
            // starts the run.
            Prefs.SetInt(GameManager.SelectedModeKey, (int)mode);
            arena.Manager = new GameObject("GameManager").AddComponent<GameManager>();
            arena.Manager.StartGame();
        }
        arena.KillLine = new GameObject("KillLineSystem").AddComponent<KillLineSystem>();
        var player = new GameObject("Nimbrel") { Tag = Tags.Player };
        arena.Player = player.AddComponent<SpawnTestPlayer>();
        var spawnerObject = new GameObject("EnemySpawner");
        // Held inactive until the player transform and the caller's settings are in place; active
        // from the start, it could run with default values first.
        spawnerObject.SetActive(false);
        arena.Spawner = spawnerObject.AddComponent<EnemySpawner>();
        arena.Spawner.playerTransform = player.Transform;
        configure?.Invoke(arena.Spawner);
        spawnerObject.SetActive(true);
        return arena;
    }

    /// <summary>A weapon controller on the player, for boss health scaling.</summary>
    public WeaponController AddWeapon(WeaponData weapon)
    {
        var controller = Player.GameObject.AddComponent<WeaponController>();
        controller.primaryWeapon = weapon;
        controller.activeWeapon = weapon;
        return controller;
    }

    public List<EnemyUnit> Enemies()
    {
        var all = new List<EnemyUnit>();
        GameObject.FindAll(all);
        return all;
    }

    /// <summary>Enemies built from the spawner's roster (not the minions and copies enemies bring in).</summary>
    public List<EnemyUnit> RosterEnemies()
    {
        var all = Enemies();
        // An enemy without data cannot be matched to the roster and is dropped too.
        all.RemoveAll(e => e.data is null || !Spawner.availableEnemies.Contains(e.data));
        return all;
    }

    public void Dispose()
    {
        Host.Dispose();
        EffectPool.ResetStatics();
    }
}
