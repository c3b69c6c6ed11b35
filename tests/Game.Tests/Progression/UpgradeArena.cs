using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Scenes;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Progression;

/// <summary>
/// The real "GameScene" in endless mode with its spawner and weapon switched off, so a test places its own rivals
/// and kills them itself. Records the hub's defeats and the game states the run passes through. The upgrade
/// celebration is removed unless asked for, so a sequence's own timing is what a test sees.
/// </summary>
internal sealed class UpgradeArena : IDisposable
{
    private readonly QuietArena _arena;
    private readonly Action<EnemyDefeatedEvent> _onDefeated;
    private readonly Action<GameState> _onState;

    private UpgradeArena(int seed, bool celebrate)
    {
        _onDefeated = e => Defeats.Add(e);
        _onState = s => States.Add(s);
        GameManager.OnEnemyDefeatedDetailed += _onDefeated;
        _arena = QuietArena.Open(seed, prefs => prefs.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Endless));
        // The feature choice has its own tests; here a sequence ends in play, as it does without the screen.
        if (Host.Find<FeatureSelectionUI>() is { } choice)
        {
            GameObject.Destroy(choice.GameObject);
            Host.Frames();
        }
        if (!celebrate && Host.Find<UpgradeAnimation>() is { } celebration)
        {
            GameObject.Destroy(celebration.GameObject);
            Host.Frames();
        }
        // Achievements and random events pay gold and XP of their own; they have their own tests.
        foreach (var extra in new Component?[] { Host.Find<AchievementSystem>(), Host.Find<RandomEventSystem>() })
        {
            if (extra is not null) GameObject.Destroy(extra.GameObject);
        }
        Host.Frames();
        GameManager.OnStateChanged += _onState;
    }

    public TestHost Host => _arena.Host;

    public EnemySpawner Spawner => _arena.Spawner;

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public ModelUpgradeSystem Upgrades => Host.Find<ModelUpgradeSystem>()!;

    public List<EnemyDefeatedEvent> Defeats { get; } = new();

    /// <summary>Every state set since the arena was ready.</summary>
    public List<GameState> States { get; } = new();

    public static UpgradeArena Start(int seed = 2024, bool celebrate = false) => new(seed, celebrate);

    /// <summary>A rival that stands still far from the player, placed and registered like a spawned one.</summary>
    public EnemyUnit Spawn(float capability = 40f, float price = 5f, int xp = 0, int gold = 0, bool boss = false,
        bool shield = false, Vector2? at = null)
    {
        var data = new EnemyData
        {
            enemyId = boss ? "CHR_BOSS_UPGRADETEST" : "CHR_ENEMY_UPGRADETEST",
            displayName = boss ? "测试首领" : "测试对手",
            capability = capability,
            price = price,
            maxHealth = 1f,
            moveSpeed = 0f,
            xpReward = xp,
            goldReward = gold,
            isBoss = boss,
            hasBrandShield = shield,
        };
        return Spawner.SpawnAt(data, at ?? new Vector2(-15f + (_spawned++ % 20) * 1.5f, 8f));
    }

    private int _spawned;

    /// <summary>A plain (not executed) kill by the player.</summary>
    public static void Kill(EnemyUnit enemy) => enemy.TakeDamage(1e6f, false);

    /// <summary>Rivals that pay nothing, killed one by one to build the chain to <paramref name="count"/>.</summary>
    public void BuildChain(int count)
    {
        for (var i = 0; i < count; i++) Kill(Spawn());
    }

    /// <summary>The popups on screen whose text contains <paramref name="fragment"/>.</summary>
    public static List<DamagePopup> Popups(string fragment)
    {
        var all = new List<DamagePopup>();
        GameObject.FindAll(all);
        all.RemoveAll(p => !p.GameObject.ActiveSelf || !p.Text.Contains(fragment, StringComparison.Ordinal));
        return all;
    }

    public void Dispose()
    {
        GameManager.OnEnemyDefeatedDetailed -= _onDefeated;
        GameManager.OnStateChanged -= _onState;
        _arena.Dispose();
    }
}
