using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Skills;
using NimbrelGame.Tests.Support;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Skills;

/// <summary>
/// The real "GameScene" with its spawner and weapon off: a test places still rivals, unlocks the skill it is
/// about (the model stays at version 1, so nothing else casts itself) and reads what the skills did.
/// </summary>
internal sealed class SkillArena : IDisposable
{
    private readonly QuietArena _arena;

    private SkillArena(GameModeType mode, int seed)
    {
        PlatformInput.Simulate(false);
        _arena = QuietArena.Open(seed, prefs => prefs.SetInt(GameManager.SelectedModeKey, (int)mode));
        Controller.SkillUnlocked += (skill, slot) => Unlocks.Add((skill, slot));
    }

    public TestHost Host => _arena.Host;

    public EnemySpawner Spawner => _arena.Spawner;

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public SkillController Controller => Player.GetComponent<SkillController>()!;

    public List<(SkillBase Skill, int Slot)> Unlocks { get; } = new();

    public static SkillArena Start(GameModeType mode = GameModeType.Endless, int seed = 2024) => new(mode, seed);

    public T Skill<T>() where T : SkillBase => Player.GetComponent<T>()!;

    /// <summary>Unlocks the skill of type <typeparamref name="T"/> only, ready to cast.</summary>
    public T Ready<T>() where T : SkillBase
    {
        var skill = Skill<T>();
        skill.isUnlocked = true;
        skill.currentCooldown = 0f;
        return skill;
    }

    /// <summary>A rival that stands still, placed and registered like a spawned one.</summary>
    public EnemyUnit Spawn(Vector2 position, float health = 1e5f, bool boss = false, float capability = 28f, float price = 100f,
        EnemyBehaviorType behavior = EnemyBehaviorType.Swarm, bool shield = false)
    {
        var data = new EnemyData
        {
            enemyId = boss ? "CHR_BOSS_SKILLTEST" : "CHR_ENEMY_SKILLTEST",
            displayName = boss ? "测试首领" : "测试对手",
            capability = capability,
            price = price,
            maxHealth = health,
            moveSpeed = 0f,
            isBoss = boss,
            behaviorType = behavior,
            hasBrandShield = shield,
        };
        var enemy = Spawner.SpawnAt(data, position);
        enemy.SetTarget(null);
        return enemy;
    }

    /// <summary>Texts of the popups showing now that start with <paramref name="prefix"/>.</summary>
    public List<string> Popups(string prefix)
    {
        var all = new List<DamagePopup>();
        GameObject.FindAll(all);
        var texts = new List<string>();
        foreach (var p in all)
        {
            if (p.GameObject.ActiveInHierarchy && p.Text.StartsWith(prefix, StringComparison.Ordinal)) texts.Add(p.Text);
        }
        return texts;
    }

    /// <summary>Where the player stands, in the plane.</summary>
    public Vector2 At => new(Player.Position.X, Player.Position.Y);

    public void Dispose()
    {
        _arena.Dispose();
        PlatformInput.Simulate(null);
    }
}
