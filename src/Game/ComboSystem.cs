using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;

namespace NimbrelGame;

/// <summary>
/// Counts kills that follow each other within the combo window and pays gold at every fifth kill of a streak.
/// Each counted kill restarts the full window; the streak breaks when the window runs out on scaled time. One per
/// game scene: a second instance removes its own object.
/// </summary>
public sealed class ComboSystem : Component, IUpdatable
{
    /// <summary>Seconds between two kills of one streak, before the run's and the player's multipliers.</summary>
    public const float ComboWindow = 3.0f;

    /// <summary>The window under the short-context run modifier.</summary>
    public const float ShortContextWindow = 2.0f;

    public const int MilestoneStep = 5;
    public const int MilestoneGold = 5;
    public const int BigMilestoneStep = 20;
    public const int BigMilestoneGold = 20;
    public const string MilestoneText = "{0}连击! +{1}金币";

    private const int MaxCachedMilestoneTexts = 256;

    private static readonly Dictionary<int, string> MilestoneTexts = new();
    public const int MilestoneFontSize = 22;

    public static readonly Color MilestoneColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Vector3 MilestoneOffset = new(0f, 2f, 0f);

    private static ComboSystem? _instance;

    private int _combo;
    private int _maxCombo;
    private float _comboTimer;
    private PlayerStats? _playerStats;
    private bool _subscribed;

    /// <summary>The new streak after every counted kill, 0 when it breaks or is reset.</summary>
    public static event Action<int>? OnComboChanged;

    /// <summary>Raised with the streak at every multiple of five.</summary>
    public static event Action<int>? OnComboMilestone;

    public static ComboSystem? Instance => _instance is { IsDestroyed: false } combo ? combo : null;

    public int CurrentCombo => _combo;

    /// <summary>Best streak of this run; only <see cref="Reset"/> clears it.</summary>
    public int MaxCombo => _maxCombo;

    /// <summary>Seconds left before the streak breaks.</summary>
    public float ComboTimer => _comboTimer;

    /// <summary>Gold a streak pays when it reaches <paramref name="combo"/>: 20 at multiples of 20, 5 at other
    /// multiples of 5, else nothing.</summary>
    public static int GoldFor(int combo)
    {
        if (combo <= 0 || combo % MilestoneStep != 0) return 0;
        return combo % BigMilestoneStep == 0 ? BigMilestoneGold : MilestoneGold;
    }

    /// <summary>The window a kill opens: 2 s under short context, else 3 s, times the player's multiplier.</summary>
    public float CurrentWindow()
    {
        var shortContext = GameManager.Instance?.CurrentRunRules is { } rules && rules.HasModifier(RunModifierType.ShortContext);
        var multiplier = _playerStats is { IsDestroyed: false } stats ? stats.ComboWindowMultiplier : 1f;
        return (shortContext ? ShortContextWindow : ComboWindow) * multiplier;
    }

    /// <summary>Clears the streak, the best streak and the timer.</summary>
    public void Reset()
    {
        _combo = 0;
        _maxCombo = 0;
        _comboTimer = 0f;
        OnComboChanged?.Invoke(0);
    }

    protected override void OnCreate()
    {
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnStart()
    {
        if (_instance != this) return;
        WarmMilestoneTexts();
        _playerStats = PlayerStats.Instance ?? GameObject.FindFirst<PlayerStats>();
        GameManager.OnEnemyDefeatedDetailed += HandleDefeat;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) GameManager.OnEnemyDefeatedDetailed -= HandleDefeat;
        _subscribed = false;
        if (_instance == this) _instance = null;
    }

    public void Update()
    {
        if (_combo <= 0) return;
        _comboTimer -= Time.DeltaTime;
        if (_comboTimer > 0f) return;
        _combo = 0;
        _comboTimer = 0f;
        OnComboChanged?.Invoke(0);
    }

    // PERF: a milestone's popup text depends on its combo only. The texts of the milestones a run can reach are
    // made with the arena, so a long streak does not build a new one on each milestone it passes.
    private static void WarmMilestoneTexts()
    {
        for (var combo = MilestoneStep; MilestoneTexts.Count < MaxCachedMilestoneTexts; combo += MilestoneStep)
        {
            MilestoneTextFor(combo);
        }
    }

    private static string MilestoneTextFor(int combo)
    {
        if (MilestoneTexts.TryGetValue(combo, out var known)) return known;
        var text = string.Format(CultureInfo.InvariantCulture, MilestoneText, combo, GoldFor(combo));
        if (MilestoneTexts.Count < MaxCachedMilestoneTexts) MilestoneTexts[combo] = text;
        return text;
    }

    private void HandleDefeat(EnemyDefeatedEvent defeat)
    {
        if (!defeat.RewardPolicy.countCombo) return;

        _combo++;
        _comboTimer = CurrentWindow();
        if (_combo > _maxCombo) _maxCombo = _combo;
        GameManager.NotifyComboPeak(_maxCombo);
        OnComboChanged?.Invoke(_combo);

        var gold = GoldFor(_combo);
        if (gold == 0) return;
        var stats = _playerStats is { IsDestroyed: false } s ? s : null;
        stats?.AddGold(gold);
        OnComboMilestone?.Invoke(_combo);
        var text = MilestoneTextFor(_combo);
        var at = (stats?.Position ?? Vector3.Zero) + MilestoneOffset;
        GameManager.NotifyShowPopup(text, at, MilestoneColor, MilestoneFontSize);
        AudioManager.Instance?.PlayAchievement();
    }
}
