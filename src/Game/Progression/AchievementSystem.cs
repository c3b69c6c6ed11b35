using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.PlatformSdk;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Progression;

/// <summary>
/// The game's twelve achievements: checks their conditions whenever something relevant happens in a run and, on an
/// unlock, stores it, pays its gold, announces it and reports it to the platform. An achievement unlocks once per
/// device: the stored flags are read when the system is created and unlocked ones are never checked again.
/// </summary>
public sealed partial class AchievementSystem : Component
{
    public const string UnlockTextFormat = "成就解锁: {0} (+{1}金)";
    public const int PopupFontSize = 20;
    public const int StreakExecutions = 10;
    public const int KillTypesNeeded = 7;

    public static readonly Color PopupColor = new(1f, 0.84f, 0f, 1f);
    public static readonly Vector3 PopupOffset = new(0f, 3f, 0f);

    private readonly bool[] _unlocked = new bool[Names.Length];
    // Sized for every rival type, so a new type's first kill does not grow it.
    private readonly HashSet<string> _killedEnemyTypes = new(64, StringComparer.Ordinal);
    private int _waveKillCount;
    private bool _firstDoubleKill;
    private bool _bossKilledAtFullHP;
    private PlayerStats? _playerStats;
    private bool _subscribed;

    /// <summary>An achievement unlocked: its name and gold reward.</summary>
    public static event Action<string, int>? OnAchievementUnlocked;

    /// <summary>Executions since the last wave change.</summary>
    public int WaveKillCount => _waveKillCount;

    /// <summary>Different enemy ids killed this run.</summary>
    public int KilledEnemyTypeCount => _killedEnemyTypes.Count;

    protected override void OnCreate()
    {
        _playerStats = PlayerStats.Instance ?? GameObject.FindFirst<PlayerStats>();
        for (var i = 0; i < _unlocked.Length; i++) _unlocked[i] = IsUnlockedPersisted(i);
        // PERF: the platform layer sets its services up on first use: here, not on the frame of the first unlock.
        _ = PlatformServices.Achievements;
    }

    protected override void OnEnable()
    {
        GameManager.OnEnemyKilled += HandleEnemyKilled;
        GameManager.OnEnemyExecuted += HandleEnemyExecuted;
        GameManager.OnWaveChanged += HandleWaveChanged;
        GameManager.OnModelUpgraded += HandleModelUpgraded;
        DoubleExecutionNotice.OnDoubleExecution += NotifyDoubleKill;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        GameManager.OnEnemyKilled -= HandleEnemyKilled;
        GameManager.OnEnemyExecuted -= HandleEnemyExecuted;
        GameManager.OnWaveChanged -= HandleWaveChanged;
        GameManager.OnModelUpgraded -= HandleModelUpgraded;
        DoubleExecutionNotice.OnDoubleExecution -= NotifyDoubleKill;
        _subscribed = false;
    }

    public bool IsUnlocked(int idx) => idx >= 0 && idx < _unlocked.Length && _unlocked[idx];

    public int GetUnlockedCount()
    {
        var n = 0;
        foreach (var unlocked in _unlocked) if (unlocked) n++;
        return n;
    }

    public void NotifyDoubleKill()
    {
        _firstDoubleKill = true;
        CheckAchievements();
    }

    public void HandleEnemyKilled(GameObject? enemy)
    {
        if (enemy is { IsDestroyed: false } && enemy.GetComponent<EnemyUnit>() is { } unit)
        {
            if (unit.data?.enemyId is { Length: > 0 } id) _killedEnemyTypes.Add(id);
            if (unit.IsBoss && Stats is { } stats && stats.CurrentHP > 0 && stats.CurrentHP == stats.MaxHP)
            {
                _bossKilledAtFullHP = true;
            }
        }
        CheckAchievements();
    }

    public void HandleEnemyExecuted(GameObject? enemy)
    {
        _waveKillCount++;
        CheckAchievements();
    }

    public void HandleWaveChanged(int wave)
    {
        _waveKillCount = 0;
        CheckAchievements();
    }

    public void HandleModelUpgraded(int level) => CheckAchievements();

    /// <summary>Unlocks, in index order, every achievement not yet unlocked whose condition holds now.</summary>
    public void CheckAchievements()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.State == GameState.MainMenu) return;
        for (var i = 0; i < _unlocked.Length; i++)
        {
            if (!_unlocked[i] && ConditionHolds(i, gm)) UnlockAchievement(i);
        }
    }

    /// <summary>
    /// Stores, pays, announces and reports achievement <paramref name="idx"/>; nothing for an index outside the
    /// table or one already unlocked, so none is ever paid twice.
    /// </summary>
    public void UnlockAchievement(int idx)
    {
        if (idx < 0 || idx >= _unlocked.Length || _unlocked[idx]) return;
        _unlocked[idx] = true;
        // Saved at once: a window closed mid-run or a crash must not lose the flag and pay it again next run.
        Prefs.SetInt(StorageKey(idx), 1);
        Prefs.Save();

        var name = Names[idx];
        var gold = RewardGold[idx];
        var stats = Stats;
        stats?.AddGold(gold);
        OnAchievementUnlocked?.Invoke(name, gold);
        GameManager.NotifyAchievementUnlocked(name, gold);
        var at = (stats?.Position ?? Vector3.Zero) + PopupOffset;
        GameManager.NotifyShowPopup(UnlockTexts[idx], at, PopupColor, PopupFontSize);
        ReportToPlatform(idx);
    }

    private bool ConditionHolds(int idx, GameManager gm)
    {
        var stats = Stats;
        var level = stats?.ModelLevel ?? 0;
        return idx switch
        {
            0 => gm.TotalKillExecutions > 0,
            1 => _waveKillCount >= StreakExecutions,
            2 => gm.TotalKills >= 100,
            3 => gm.TotalKills >= 1000,
            4 => _firstDoubleKill,
            5 => _killedEnemyTypes.Count >= KillTypesNeeded,
            6 => level > 1,
            7 => level > 2,
            // Level 5 is the V4 Flash release; level 4 is its preview.
            8 => level > 4,
            9 => level > 5,
            // Stage 5 is "$0.28".
            10 => stats is not null && stats.PriceStageIndex > 4,
            11 => _bossKilledAtFullHP,
            _ => false,
        };
    }

    private static void ReportToPlatform(int idx)
    {
        if (GetTapTapId(idx) is not { } id) return;
        try
        {
            PlatformServices.Achievements.ReportUnlock(id);
        }
        catch (Exception e)
        {
            // The unlock is stored and paid already; the platform can be told again by its own sync.
            Log.Warning($"Achievement report for \"{id}\" failed: {e.Message}");
        }
    }

    private PlayerStats? Stats
    {
        get
        {
            if (_playerStats is { IsDestroyed: true }) _playerStats = null;
            return _playerStats ??= PlayerStats.Instance;
        }
    }
}
