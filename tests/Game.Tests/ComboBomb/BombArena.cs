using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.ComboBomb;

/// <summary>
/// The real "GameScene" with its spawner and automatic weapon switched off, so a test places its own rivals and
/// only the token bomb and the combo counter act on them. Tallies the hub's kills and the bomb's explosions.
/// </summary>
internal sealed class BombArena : IDisposable
{
    private readonly IDisposable _clock;
    private readonly Action<EnemyDefeatedEvent> _onDefeated;
    private readonly Action<Vector3, float> _onExploded;

    private BombArena(GameModeType mode, (int A, int B)? modifiers, int seed)
    {
        _clock = Clock.Override(null, () => seed);
        EffectPool.ResetStatics();
        PlatformInput.Simulate(false);
        _onDefeated = e => Defeats.Add(e);
        _onExploded = (p, r) => Explosions.Add((p, r));
        GameManager.OnEnemyDefeatedDetailed += _onDefeated;
        TokenBombSystem.OnBombExploded += _onExploded;
        Host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene, seed);
        // The run reads the stored choice when the game manager's first frame begins.
        Host.Preferences.SetInt(GameManager.SelectedModeKey, (int)mode);
        if (modifiers is { } m)
        {
            Host.Preferences.SetInt(RunRules.ChallengeModifierAKey, m.A);
            Host.Preferences.SetInt(RunRules.ChallengeModifierBKey, m.B);
        }
        Host.Frames(2);
        Spawner = Host.Find<EnemySpawner>()!;
        Spawner.GameObject.SetActive(false);
        // Rivals the spawner placed in the first frames would stand in the way of the test's own.
        var early = new List<EnemyUnit>();
        GameObject.FindAll(early);
        foreach (var enemy in early) GameObject.Destroy(enemy.GameObject);
        Host.Frames();
        Weapon.Enabled = false;
    }

    public TestHost Host { get; }

    public EnemySpawner Spawner { get; }

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public WeaponController Weapon => Player.GetComponent<WeaponController>()!;

    public TokenBombSystem Bomb => Player.GetComponent<TokenBombSystem>()!;

    public ComboSystem Combo => ComboSystem.Instance!;

    public List<EnemyDefeatedEvent> Defeats { get; } = new();

    public List<(Vector3 Position, float Radius)> Explosions { get; } = new();

    /// <summary>A run in progress; <paramref name="modifiers"/> plays a challenge with those two catalogue modifiers.</summary>
    public static BombArena Start(GameModeType mode = GameModeType.Endless, (int A, int B)? modifiers = null, int seed = 2024)
        => new(modifiers is null ? mode : GameModeType.Challenge, modifiers, seed);

    /// <summary>One shot's damage of the equipped weapon at the player's current damage.</summary>
    public float ShotDamage => Weapon.activeWeapon!.damage * Player.GetFinalDamage();

    /// <summary>A rival that stands still, placed and registered like a spawned one.</summary>
    public EnemyUnit Spawn(Vector2 position, float health = 1e5f, bool boss = false, float capability = 40f, float price = 5f)
    {
        var data = new EnemyData
        {
            enemyId = boss ? "CHR_BOSS_BOMBTEST" : "CHR_ENEMY_BOMBTEST",
            displayName = boss ? "测试首领" : "测试对手",
            capability = capability,
            price = price,
            maxHealth = health,
            moveSpeed = 0f,
            isBoss = boss,
        };
        return Spawner.SpawnAt(data, position);
    }

    /// <summary>Points the mouse at a world point as the camera sees it now.</summary>
    public void AimAt(Vector2 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0f));
        Host.Input.SetMousePosition(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Aims at <paramref name="world"/> and presses F for one frame.</summary>
    public void ThrowAt(Vector2 world)
    {
        AimAt(world);
        Host.Tap(Key.F);
        Host.Frames();
    }

    /// <summary>A kill the player made, reported the way an enemy reports its death.</summary>
    public static void ReportKill(ExecutionRewardPolicy? policy = null)
    {
        var enemy = new GameObject("Rival") { Tag = "Enemy" };
        GameManager.NotifyEnemyKilled(enemy, false, ExecutionSource.NormalCombat, policy ?? ExecutionRewardPolicy.Normal);
        GameObject.Destroy(enemy);
    }

    public void Dispose()
    {
        GameManager.OnEnemyDefeatedDetailed -= _onDefeated;
        TokenBombSystem.OnBombExploded -= _onExploded;
        Host.Dispose();
        EffectPool.ResetStatics();
        PlatformInput.Simulate(null);
        _clock.Dispose();
    }
}
