using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using NimbrelGame.Tests.Support;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.ComboBomb;

/// <summary>
/// The real "GameScene" with its spawner and automatic weapon switched off, so a test places its own rivals and
/// only the token bomb and the combo counter act on them. Tallies the hub's kills and the bomb's explosions.
/// </summary>
internal sealed class BombArena : IDisposable
{
    private readonly QuietArena _arena;
    private readonly Action<EnemyDefeatedEvent> _onDefeated;
    private readonly Action<Vector3, float> _onExploded;

    private BombArena(GameModeType mode, (int A, int B)? modifiers, int seed)
    {
        PlatformInput.Simulate(false);
        _onDefeated = e => Defeats.Add(e);
        _onExploded = (p, r) => Explosions.Add((p, r));
        GameManager.OnEnemyDefeatedDetailed += _onDefeated;
        TokenBombSystem.OnBombExploded += _onExploded;
        _arena = QuietArena.Open(seed, prefs =>
        {
            prefs.SetInt(GameManager.SelectedModeKey, (int)mode);
            if (modifiers is { } m)
            {
                prefs.SetInt(RunRules.ChallengeModifierAKey, m.A);
                prefs.SetInt(RunRules.ChallengeModifierBKey, m.B);
            }
        });
    }

    public TestHost Host => _arena.Host;

    public EnemySpawner Spawner => _arena.Spawner;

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
        _arena.Dispose();
        PlatformInput.Simulate(null);
    }
}
