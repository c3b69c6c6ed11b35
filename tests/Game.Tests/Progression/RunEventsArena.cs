using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Progression;

/// <summary>
/// The real "GameScene" with its spawner and weapon off, for the run's random events and achievements: places
/// rivals, kills or executes them, moves to the next wave on the run clock, and records every event fired and every
/// achievement unlocked. The feature choice and the upgrade celebration are removed, so play never waits on them.
/// </summary>
internal sealed class RunEventsArena : IDisposable
{
    private readonly QuietArena _arena;
    private readonly Action<string, int> _onUnlocked;
    private readonly Action<string, int> _onHubUnlocked;
    private readonly Action<RandomEventData, int> _onEvent;
    private int _spawned;

    private RunEventsArena(GameModeType mode, int seed, DateTime? utcNow, Action<PreferenceStore>? prepare)
    {
        _onUnlocked = (name, gold) => Unlocks.Add((name, gold));
        _onHubUnlocked = (name, gold) => HubUnlocks.Add((name, gold));
        _onEvent = (evt, wave) => Fired.Add((wave, evt.eventName));
        AchievementSystem.OnAchievementUnlocked += _onUnlocked;
        GameManager.OnAchievementUnlocked += _onHubUnlocked;
        Action<PreferenceStore> choose = prefs =>
        {
            prefs.SetInt(GameManager.SelectedModeKey, (int)mode);
            prepare?.Invoke(prefs);
        };
        _arena = utcNow is { } now ? QuietArena.Open(seed, choose, now) : QuietArena.Open(seed, choose);
        foreach (var screen in new Component?[] { Host.Find<FeatureSelectionUI>(), Host.Find<UpgradeAnimation>() })
        {
            if (screen is not null) GameObject.Destroy(screen.GameObject);
        }
        if (prepare is not null)
        {
            // The scene was built before the test could store anything; the game builds it after the menu has.
            GameObject.Destroy(Achievements.GameObject);
            Host.Frames();
            new GameObject("AchievementSystem").AddComponent<AchievementSystem>();
        }
        Host.Frames();
        Events.OnEventTriggered += _onEvent;
    }

    public TestHost Host => _arena.Host;

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public RandomEventSystem Events => Host.Find<RandomEventSystem>()!;

    public AchievementSystem Achievements => Host.Find<AchievementSystem>()!;

    /// <summary>Name and gold of every unlock, as the achievement system announced them.</summary>
    public List<(string Name, int Gold)> Unlocks { get; } = new();

    /// <summary>The same unlocks, as the hub passed them on.</summary>
    public List<(string Name, int Gold)> HubUnlocks { get; } = new();

    /// <summary>Wave and name of every random event applied.</summary>
    public List<(int Wave, string Name)> Fired { get; } = new();

    public static RunEventsArena Start(GameModeType mode = GameModeType.Endless, int seed = 4242,
        Action<PreferenceStore>? prepare = null) => new(mode, seed, null, prepare);

    /// <summary>A daily challenge on the Beijing date of <paramref name="utcNow"/>.</summary>
    public static RunEventsArena Daily(DateTime utcNow, int seed = 4242) => new(GameModeType.DailyChallenge, seed, utcNow, null);

    /// <summary>A rival standing still away from the player; the default one is killable at model level 1.</summary>
    public EnemyUnit Spawn(string id = "CHR_ENEMY_EVENTTEST", bool boss = false, Vector2? at = null, float health = 1f)
    {
        var data = new EnemyData
        {
            enemyId = id,
            displayName = boss ? "测试首领" : "测试对手",
            capability = 10f,
            price = 40f,
            maxHealth = health,
            moveSpeed = 0f,
            xpReward = 0,
            goldReward = 0,
            isBoss = boss,
        };
        return _arena.Spawner.SpawnAt(data, at ?? new Vector2(-15f + (_spawned++ % 20) * 1.5f, 8f));
    }

    public void Execute(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Spawn().Execute(ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal))
            {
                throw new InvalidOperationException("the rival was not executed");
            }
        }
    }

    /// <summary>A plain (not executed) kill by the player.</summary>
    public static void Kill(EnemyUnit enemy) => enemy.TakeDamage(1e6f, false);

    /// <summary>Runs the run clock on to the next wave.</summary>
    public void NextWave()
    {
        var wave = Manager.CurrentWave;
        if (!Host.Until(() => Manager.CurrentWave > wave, WaveManager.WaveDuration + 5f))
        {
            throw new InvalidOperationException("no wave change");
        }
    }

    /// <summary>The popups on screen whose text contains <paramref name="fragment"/>.</summary>
    public static List<DamagePopup> Popups(string fragment) => UpgradeArena.Popups(fragment);

    public void Dispose()
    {
        AchievementSystem.OnAchievementUnlocked -= _onUnlocked;
        GameManager.OnAchievementUnlocked -= _onHubUnlocked;
        _arena.Dispose();
    }
}
