/*
 * Holds the player's base numbers and the multipliers on them, and ties them to the run's events.
 * OnCreate fills hit points and the level's figures, OnEnable publishes the instance and
 * subscribes to the game manager, and OnStart may jump to the top version for a boss rush. Base
 * values and multipliers stay in separate fields and are combined on read, so growth and features
 * can change either side without recomputing anything. AddXP is the way from experience to a
 * version upgrade, or to a bonus feature in story mode.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Player;

/// <summary>
/// The player's model: version level, the performance index and usage cost behind its kill line, combat numbers,
/// hit points, experience, gold and the multipliers that features add. One per scene, reached through
/// <see cref="Instance"/>; weapons, skills and enemies use it through <see cref="IPlayerStats"/>.
/// </summary>
public sealed partial class PlayerStats : Component, IPlayerStats
{
    public const float ExecuteSplashRadius = 3.0f;

    private int _modelLevel = 1;
    /// <summary>
    /// Zero means not captured yet: UpdateScale reads it from the transform once, then scales from
    /// it each time so that levels do not compound. At level 3 the size is 1.3 times this.
    /// </summary>
    private float _baseLocalScale;
    /// <summary>
    /// This and the usage cost are overwritten from the level's configuration in OnCreate and on
    /// each upgrade; lasting bonuses belong in the multipliers below.
    /// </summary>
    private float _performanceIndex = 30f;
    private float _usageCost = 20f;
    private float _performanceMultiplier = 1f;
    private float _costMultiplier = 1f;
    private float _cooldownMultiplier = 1f;
    private int _extraTargets;
    private float _moeProcChance;
    private int _autoLockMulti;
    private float _executeHealPercent;
    private float _executeSplashDamage;
    private float _executionGoldBonus;
    private float _comboWindowMultiplier = 1f;
    private float _attackDamage = 3f;
    private float _attackSpeed = 1f;
    private float _moveSpeed = 5f;
    private float _attackRange = 12f;
    private float _critRate = 0.05f;
    private int _maxHP = 100;
    /// <summary>
    /// Zero until OnCreate fills it. At zero the player counts as dead: TakeDamage and the
    /// execution heal then do nothing.
    /// </summary>
    private int _currentHP;
    private int _currentXP;
    private int _gold;
    private int _priceStageIndex;
    private float _damageMultiplier = 1f;
    private float _speedMultiplier = 1f;
    private float _rangeMultiplier = 1f;
    private float _xpMultiplier = 1f;
    /// <summary>
    /// The share of a hit that is taken off: at 0.2, a hit of 10 costs 8 hit points.
    /// </summary>
    private float _damageReduction;

    // Reused by every execution splash; cleared before each use. Room for the registry's whole list (see
    // KillLineSystem), so a splash never grows it.
    private readonly List<ICombatTarget> _splashTargets = new(2 * GameConfig.MaxEnemies);

    public static PlayerStats? Instance { get; private set; }

    /// <summary>
    /// Passes the new level. A jump through EnsureModelLevel or the silent path raises it once,
    /// with the final level, not for each step.
    /// </summary>
    public event Action<int>? OnLevelUp;

    /// <summary>Current experience and the experience the current level needs.</summary>
    public event Action<int, int>? OnXPChanged;

    /// <summary>Current and maximum hit points.</summary>
    public event Action<int, int>? OnHPChanged;

    public event Action<int>? OnGoldChanged;

    public int ModelLevel => _modelLevel;

    public string ModelName => GameConfig.GetModelName(_modelLevel);

    public string Architecture => GameConfig.GetArchitecture(_modelLevel);

    public float PerformanceIndex => _performanceIndex * _performanceMultiplier;

    public float UsageCost => _usageCost * _costMultiplier;

    /// <summary>
    /// Worked out anew on every read, so a feature that changes performance or cost moves the line
    /// at once.
    /// </summary>
    public float KillLine => GameConfig.CalculateKillLine(PerformanceIndex, UsageCost);

    /// <summary>
    /// Falls back to the origin once the game object is gone, so a late popup or reward can still
    /// ask for it.
    /// </summary>
    public Vector3 Position => GameObject is { IsDestroyed: false } ? Transform.Position : Vector3.Zero;

    public int MaxHP => _maxHP;

    public int CurrentHP => _currentHP;

    public int CurrentXP => _currentXP;

    /// <summary>
    /// Follows the current level, so its value can change in the middle of AddXP.
    /// </summary>
    public int XPRequired => GameConfig.GetXpRequired(_modelLevel);

    public int Gold => _gold;

    public int PriceStageIndex => _priceStageIndex;

    public float CooldownMultiplier => _cooldownMultiplier;

    public int ExtraTargets => _extraTargets;

    public float MoEProcChance => _moeProcChance;

    public int AutoLockMulti => _autoLockMulti;

    public float ExecutionGoldBonus => _executionGoldBonus;

    public float ComboWindowMultiplier => _comboWindowMultiplier;

    public float ExecuteHealPercent => _executeHealPercent;

    public float ExecuteSplashDamage => _executeSplashDamage;

    public float AttackDamage { get => _attackDamage; set => _attackDamage = value; }

    public float AttackSpeed { get => _attackSpeed; set => _attackSpeed = value; }

    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    public float AttackRange { get => _attackRange; set => _attackRange = value; }

    public float CritRate { get => _critRate; set => _critRate = value; }

    public float DamageMultiplier { get => _damageMultiplier; set => _damageMultiplier = value; }

    public float SpeedMultiplier { get => _speedMultiplier; set => _speedMultiplier = value; }

    public float RangeMultiplier { get => _rangeMultiplier; set => _rangeMultiplier = value; }

    public float XpMultiplier { get => _xpMultiplier; set => _xpMultiplier = value; }

    public float DamageReduction { get => _damageReduction; set => _damageReduction = value; }

    /// <summary>
    /// The factors multiply: base 3 with a feature multiplier of 1.5 and a buff of 2 gives 9.
    /// Critical hits are not included.
    /// </summary>
    public float GetFinalDamage() => _attackDamage * _damageMultiplier * _buffDamage;

    public float GetFinalMoveSpeed() => _moveSpeed * _speedMultiplier;

    public float GetFinalAttackRange() => _attackRange * _rangeMultiplier * _buffRange;

    /// <summary>
    /// The reciprocal of the final speed: a speed of 2 gives an interval of 0.5.
    /// </summary>
    public float GetFinalAttackInterval() => 1f / FinalAttackSpeed;

    /// <summary>
    /// Draws a new number on every call, so ask once per hit and keep the answer.
    /// </summary>
    public bool RollCrit() => GameRandom.Value < _critRate;

    public float GetPriceNumericValue() => GameConfig.GetPriceNumericValue(_priceStageIndex);

    protected override void OnCreate()
    {
        _currentHP = _maxHP;
        ApplyLevelStats();
        WarmAmountTexts();
    }

    protected override void OnEnable()
    {
        // The component enabled last becomes the instance.
        Instance = this;
        GameManager.OnStoryVersionRequested += EnsureModelLevel;
        GameManager.OnRunIntermission += HealPercent;
        GameManager.OnEnemyExecuted += HandleExecutedFeatureEffects;
    }

    protected override void OnStart()
    {
        // The game manager is built before the player, so its run has started and its mode is the run's.
        if (GameManager.Instance is { CurrentMode: GameModeType.BossRush })
        {
            InitializeModelLevelSilently(GameConfig.ModelVersionCount);
        }
    }

    /// <summary>
    /// The events are static and would go on calling a disabled player, so each subscription made
    /// in OnEnable is undone here.
    /// </summary>
    protected override void OnDisable()
    {
        GameManager.OnStoryVersionRequested -= EnsureModelLevel;
        GameManager.OnRunIntermission -= HealPercent;
        GameManager.OnEnemyExecuted -= HandleExecutedFeatureEffects;
        // Cleared only if it is still this one; a successor that was enabled first keeps its
        // place.
        if (Instance == this) Instance = null;
    }

    public void AddXP(int amount)
    {
        // Each gain is rounded on its own: 10 at a multiplier of 1.2 adds 12.
        _currentXP += GameMath.RoundToInt(amount * _xpMultiplier);
        OnXPChanged?.Invoke(_currentXP, XPRequired);
        // At the top version experience goes on collecting but buys nothing.
        if (_currentXP < XPRequired || _modelLevel >= GameConfig.ModelVersionCount) return;

        // Subtracted before the upgrade, which raises the level and with it XPRequired. With 130
        // of 100 needed, 30 carry over; one call buys at most one step, and any larger surplus
        // waits for the next gain.
        _currentXP -= XPRequired;
        // The story's versions come from its bosses; there experience buys an extra feature instead.
        if (GameManager.Instance is { CurrentMode: GameModeType.Story }) GameManager.NotifyBonusFeatureRequested();
        else VersionUpgrade();
        // Raised a second time so that listeners see the remainder against what the level now
        // needs.
        OnXPChanged?.Invoke(_currentXP, XPRequired);
    }

    public void AddGold(int amount)
    {
        // Added as given, with no multiplier; listeners receive the new total, not the change.
        _gold += amount;
        OnGoldChanged?.Invoke(_gold);
    }
}
