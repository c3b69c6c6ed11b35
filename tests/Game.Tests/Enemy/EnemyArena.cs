/*
 * Builds a small playable scene by hand, so enemy tests run without the full game scene.
 * EnemyArena.Start creates the host, manager, camera, kill-line registry and a TestPlayerStats
 * player; Data describes an enemy, and Spawn assembles it and links it to that player and
 * registry. TestPlayerStats replaces the real player model with fixed or settable figures and adds
 * up the hits it takes. Tests own the arena and must dispose it, which ends the host.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>A player model with settable figures that records the damage it takes.</summary>
internal sealed class TestPlayerStats : Component, IPlayerStats
{
    public float PerformanceIndex { get; set; } = GameConfig.GetPerformanceIndex(1);
    public float UsageCost { get; set; } = GameConfig.GetUsageCost(1);
    public int DamageTaken { get; private set; }
    public int Hits { get; private set; }
    public float MoveSpeed { get; set; } = GameConfig.BaseMoveSpeed;
    /// <summary>
    /// Worked out on each read, so a test that changes PerformanceIndex or UsageCost moves the kill
    /// line at once.
    /// </summary>
    public float KillLine => GameConfig.CalculateKillLine(PerformanceIndex, UsageCost);
    public Vector3 Position => Transform.Position;
    /// <summary>
    /// Changes made through ModifyAttackSpeed add up on a base of 1: two calls with -0.2 give 0.6.
    /// ModifyMoveSpeed only records its sum and leaves MoveSpeed as it was.
    /// </summary>
    public float AttackSpeed => 1f + AttackSpeedChange;
    public float CooldownMultiplier => 1f;
    public int ExtraTargets => 0;
    public float MoEProcChance => 0f;
    public int AutoLockMulti => 0;
    public float GetFinalDamage() => 10f;
    public bool RollCrit() => false;
    public float GetFinalAttackRange() => 12f;
    public float GetFinalMoveSpeed() => MoveSpeed;

    /// <summary>
    /// Hits and damage are tallied separately, so a test can tell one blow of 10 from two of 5.
    /// There is no health to run out, and the player cannot die.
    /// </summary>
    public void TakeDamage(int amount)
    {
        Hits++;
        DamageTaken += amount;
    }

    public void AddGold(int amount) { }
    public void AddXP(int amount) { }
    public float AttackSpeedChange { get; private set; }
    public float MoveSpeedChange { get; private set; }
    public void ModifyAttackSpeed(float delta) => AttackSpeedChange += delta;
    public void ModifyMoveSpeed(float delta) => MoveSpeedChange += delta;

    /// <summary>
    /// Sets both figures from the same level, which keeps the kill line derived from them
    /// consistent. It overwrites values a test has set by hand.
    /// </summary>
    public void SetLevel(int level)
    {
        PerformanceIndex = GameConfig.GetPerformanceIndex(level);
        UsageCost = GameConfig.GetUsageCost(level);
    }
}

/// <summary>A playing arena on the headless host: game manager, camera, kill-line registry and a player.</summary>
internal sealed class EnemyArena : IDisposable
{
    private EnemyArena(TestHost host) => Host = host;

    public TestHost Host { get; }
    public GameManager Manager { get; private set; } = null!;
    public KillLineSystem KillLine { get; private set; } = null!;
    public TestPlayerStats Player { get; private set; } = null!;

    /// <param name="challengeModifiers">Runs a challenge with these two catalogue modifiers instead of a plain run.</param>
    public static EnemyArena Start((int A, int B)? challengeModifiers = null)
    {
        var arena = new EnemyArena(TestHost.Empty());
        // The effect pool is static and could otherwise hand this arena objects left by an earlier
        // test's host.
        EffectPool.ResetStatics();
        arena.Manager = new GameObject("GameManager").AddComponent<GameManager>();
        if (challengeModifiers is { } m)
        {
            Prefs.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Challenge);
            Prefs.SetInt(RunRules.ChallengeModifierAKey, m.A);
            Prefs.SetInt(RunRules.ChallengeModifierBKey, m.B);
            // StartGame comes after the three settings are stored, so that the run it begins can
            // pick up the challenge mode and its modifiers.
            arena.Manager.StartGame();
        }
        else
        {
            // A plain arena only switches the state to Playing and does not go through StartGame,
            // so tests should not count on what StartGame sets up.
            arena.Manager.SetState(GameState.Playing);
        }

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().OrthographicSize = 10f;
        cam.AddComponent<CameraShake>();
        arena.KillLine = new GameObject("KillLineSystem").AddComponent<KillLineSystem>();
        arena.Player = new GameObject("Nimbrel") { Tag = "Player" }.AddComponent<TestPlayerStats>();
        return arena;
    }

    public static EnemyData Data(float capability, float price, float health = 20f, bool boss = false,
        bool brandShield = false, bool closedShield = false, string name = "测试敌人")
        => new()
        {
            enemyId = boss ? "CHR_BOSS_TEST" : "CHR_ENEMY_TEST",
            displayName = name,
            capability = capability,
            price = price,
            maxHealth = health,
            isBoss = boss,
            hasBrandShield = brandShield,
            hasClosedSourceShield = closedShield,
            spriteColor = new Color(0.2f, 0.4f, 0.6f, 1f),
        };

    /// <summary>Builds and registers an enemy the way the spawner does, at <paramref name="position"/>.</summary>
    public global::NimbrelGame.Enemy.Enemy Spawn(EnemyData data, Vector3 position = default, bool register = true)
    {
        var obj = new GameObject(data.displayName) { Tag = "Enemy", Layer = 8 };
        obj.Transform.Position = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        // Without a combat sprite a circle logo is drawn from the brand text and colours, so Data
        // needs no image.
        sr.Sprite = data.combatSprite ?? CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
        sr.SortingLayerName = "Enemies";
        sr.SortingOrder = 2;
        var enemy = obj.AddComponent<global::NimbrelGame.Enemy.Enemy>();
        // The data must be assigned before InitializeFromData, which has nothing else to read the
        // enemy's figures from.
        enemy.data = data;
        enemy.InitializeFromData();
        enemy.ApplyDynamicScale();
        if (data.combatSprite is not null) obj.AddComponent<EnemyStatusIndicator>();
        // With register set to false the enemy gets neither a target nor a place in the kill-line
        // registry, which suits tests that want it on its own.
        if (register)
        {
            enemy.SetTarget(Player.GameObject);
            KillLine.RegisterEnemy(enemy);
            // Death takes the enemy out of the registry again, so dead enemies do not linger
            // there.
            enemy.OnDeath += KillLine.UnregisterEnemy;
        }
        return enemy;
    }

    public void Dispose()
    {
        // The time scale is static; a test that slowed or stopped time would otherwise pass that
        // on to the next one.
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
