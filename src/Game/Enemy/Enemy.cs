using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

/// <summary>
/// Every hostile in the arena, minion to boss: its run-time capability, price, speed and health, its two brand
/// shields, its kill state, how it takes damage and is executed, and its death with everything death reports.
/// The creator sets <see cref="data"/>, calls <see cref="InitializeFromData"/> and registers the enemy.
/// </summary>
public sealed partial class Enemy : Component, ICombatTarget, IUpdatable
{
    /// <summary>Seconds a dead enemy stays (hidden and inert) before its object is destroyed.</summary>
    public const float DestroyDelaySeconds = 2f;

    // Room for a whole crowd, so the first evolution of a run does not grow it mid-frame.
    private static readonly List<Enemy> _evolvedBossRegistry = new(GameConfig.MaxEnemies);
    private static Sprite? _barSprite;

    public EnemyData? data;
    public float currentHealth;
    public EnemyKillState killState;
    public bool isBrandShieldBroken;
    public bool isClosedSourceShieldBroken;

    private bool _hasRunDoubleShield;
    private float _runtimeCap;
    private float _runtimePrice;
    private float _runtimeMoveSpeed;
    private float _runtimeMaxHealth;
    private bool _isDemoFraudActive;
    private bool _killedByPlayer = true;
    private ExecutionSource _executionSource = ExecutionSource.NormalCombat;
    private ExecutionRewardPolicy _rewardPolicy = ExecutionRewardPolicy.Normal;
    private CombatDamageSource _damageSource = CombatDamageSource.PlayerWeapon;
    private GameObject? _target;
    private SpriteRenderer? _spriteRenderer;
    private EnemyHealthBar? _healthBar;
    private EnemyEffects? _effects;
    private float _baseCap;
    private float _slowTimer;
    private float _slowFactor = 1f;
    private bool _skipSplit;
    private bool _isDead;

    /// <summary>Raised once, when the enemy dies.</summary>
    public event Action<Enemy>? OnDeath;

    /// <summary>
    /// The open-source brand's death listener, told right after <see cref="OnDeath"/>. PERF: a slot of its own,
    /// because joining the event next to the kill line's handler builds a new delegate list in every life.
    /// </summary>
    internal Action<Enemy>? BrandDeathListener { get; set; }

    /// <summary>Raised when an evaluation changes the kill state.</summary>
    public event Action<EnemyKillState>? OnStateChanged;

    /// <summary>Raised when an enemy that evolved into a boss appears.</summary>
    public static event Action<Enemy>? OnEvolvedBossAppeared;

    /// <summary>Raised when an enemy that evolved into a boss dies.</summary>
    public static event Action<Enemy>? OnEvolvedBossRemoved;

    /// <summary>Living enemies that evolved into bosses, in order of evolution.</summary>
    public static IReadOnlyList<Enemy> EvolvedBossRegistry => _evolvedBossRegistry;

    public EnemyKillState KillState => killState;

    public bool IsBoss => data is { isBoss: true };

    public string DisplayName => data?.displayName ?? GameObject.Name;

    /// <summary>Started with a shield of its own or got both from the run modifier (reward code reads it).</summary>
    public bool HasEliteShield => data is not null && (data.hasBrandShield || data.hasClosedSourceShield || _hasRunDoubleShield);

    public bool IsElite { get; private set; }

    public bool HasEvolved { get; private set; }

    public bool IsDead => _isDead;

    /// <summary>Current over maximum health, in 0..1; 0 when the maximum is not positive.</summary>
    public float HealthFraction => _runtimeMaxHealth > 0f ? Math.Clamp(currentHealth / _runtimeMaxHealth, 0f, 1f) : 0f;

    public float RuntimeMaxHealth => _runtimeMaxHealth;

    public float RuntimeCapability => _runtimeCap;

    public float RuntimePrice => _runtimePrice;

    public float RuntimeMoveSpeed => _runtimeMoveSpeed;

    /// <summary>Capability right after initialisation (after run modifiers).</summary>
    public float BaseCapability => _baseCap;

    /// <summary>Whom it chases: the player's object, set at registration.</summary>
    public GameObject? Target => _target;

    /// <summary>True while ordinary damage is refused (the demo-fraud skill).</summary>
    public bool IsDemoFraudActive
    {
        get => _isDemoFraudActive;
        set => _isDemoFraudActive = value;
    }

    /// <summary>Multiplier on every movement speed while slowed (1 otherwise).</summary>
    public float SlowFactor => _slowFactor;

    /// <summary>Set by a death that must not split (self-destruct).</summary>
    public bool SkipSplit
    {
        get => _skipSplit;
        set => _skipSplit = value;
    }

    /// <summary>
    /// The shared round sprite (128 px at 100 px per unit, centred) used as the body of run-time minions, copies
    /// and enemy shots; made on first use.
    /// </summary>
    public static Sprite CreateBarSprite()
        => _barSprite is { Texture.IsDestroyed: false } s ? s : _barSprite = SpriteFactory.CreateRadialSprite(128, 100f);

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        // A pooled rival re-adds the ones of its last life, which start over as new ones.
        _healthBar = GetComponent<EnemyHealthBar>() ?? GameObject.AddComponent(_healthBar ?? new EnemyHealthBar());
        _effects = GetComponent<EnemyEffects>() ?? GameObject.AddComponent(_effects ?? new EnemyEffects());
    }

    protected override void OnEnable() => InitializeFromData();

    /// <summary>(Re)initialises every run-time value from <see cref="data"/>; nothing while it is missing.</summary>
    public void InitializeFromData()
    {
        if (data is null || _isDead) return;
        ConfigureBody();

        _runtimeCap = data.capability;
        _runtimePrice = data.price;
        _runtimeMoveSpeed = data.moveSpeed;

        var gm = GameManager.Instance;
        var rules = gm?.CurrentRunRules;
        var waveFactor = rules is not null ? rules.EnemyHealthMultiplierForWave(gm!.CurrentWave) : 1f;
        var difficultyFactor = gm?.DifficultyHealthMult ?? 1f;
        if (rules is not null)
        {
            if (rules.HasModifier(RunModifierType.CapabilityInflation)) _runtimeCap *= 1.15f;
            if (rules.HasModifier(RunModifierType.TokenInflation)) _runtimePrice *= 1.4f;
        }

        _runtimeMaxHealth = data.maxHealth * (data.isBoss ? data.bossHealthMultiplier : 1f) * difficultyFactor * waveFactor;
        currentHealth = _runtimeMaxHealth;

        killState = EnemyKillState.Safe;
        _baseCap = _runtimeCap;
        _executionSource = ExecutionSource.NormalCombat;
        _rewardPolicy = ExecutionRewardPolicy.Normal;
        _killedByPlayer = true;
        _damageSource = CombatDamageSource.PlayerWeapon;

        isBrandShieldBroken = !data.hasBrandShield;
        isClosedSourceShieldBroken = !data.hasClosedSourceShield;
        _hasRunDoubleShield = !data.isBoss && rules is not null && rules.HasModifier(RunModifierType.ClosedSourceDoubleShield);
        if (_hasRunDoubleShield)
        {
            isBrandShieldBroken = false;
            isClosedSourceShieldBroken = false;
        }

        UpdateVisualState();
        _healthBar?.Create(data);
    }

    public void SetTarget(GameObject? target) => _target = target;

    /// <summary>True while a shield of the definition or the run's double shield is still up.</summary>
    public bool HasUnbrokenShield
        => data is not null
           && ((data.hasBrandShield && !isBrandShieldBroken)
               || (data.hasClosedSourceShield && !isClosedSourceShieldBroken)
               || (_hasRunDoubleShield && (!isBrandShieldBroken || !isClosedSourceShieldBroken)));

    public void UpdateKillState(float playerPerformance, float playerUsageCost)
    {
        var input = new KillStateInput(playerPerformance, playerUsageCost, _runtimeCap, _runtimePrice, HasUnbrokenShield);
        var state = KillStateEvaluator.Evaluate(input).State;
        if (state == killState) return;
        killState = state;
        UpdateVisualState();
        OnStateChanged?.Invoke(state);
    }

    public bool IsDoubleKillEligible(float playerPerformance, float playerUsageCost)
        => KillStateEvaluator.IsDoubleKillEligible(_runtimeCap, _runtimePrice, playerPerformance, playerUsageCost);

    /// <summary>Breaks both shields at once; the kill state follows at the next evaluation.</summary>
    public void BreakShield()
    {
        isBrandShieldBroken = true;
        isClosedSourceShieldBroken = true;
    }

    public float GetContactCapability()
        => GameManager.Instance?.CurrentRunRules is { } rules && rules.HasModifier(RunModifierType.TokenInflation)
            ? _runtimeCap * 1.2f
            : _runtimeCap;

    public bool TakeDamage(float damage, bool isExecution)
    {
        if (_isDead) return false;
        if (_isDemoFraudActive && !isExecution)
        {
            GameManager.NotifyShowPopup("免疫!", Transform.Position + new Vector3(0f, 1f, 0f), new Color(0.9f, 0.9f, 0.9f, 1f), 10);
            return false;
        }

        if (isExecution && data is not null && !data.isBoss && killState != EnemyKillState.EliteSurvivor)
        {
            return Execute(ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal);
        }

        ModifyBossDamage(ref damage);
        currentHealth -= damage;
        GameManager.NotifyCombatDamage(new CombatDamageEvent(GameObject, damage, _damageSource, false, string.Empty));

        _effects?.FlashHit(_effects.GetSpriteColor());
        CameraShake.Shake(0.08f, 0.1f);

        if (currentHealth > 0f) return false;
        Die(false);
        return true;
    }

    public bool Execute(ExecutionSource source, ExecutionRewardPolicy rewardPolicy)
    {
        if (_isDead || data is { isBoss: true } || killState == EnemyKillState.EliteSurvivor) return false;
        _executionSource = source;
        _rewardPolicy = rewardPolicy;
        if (source is ExecutionSource.NormalCombat or ExecutionSource.Skill) CameraShake.HitStop(0.08f);
        currentHealth = 0f;
        Die(true);
        return true;
    }

    /// <summary>Damage dealt by another enemy: not credited to the player.</summary>
    public bool TakeNonPlayerDamage(float damage)
    {
        _killedByPlayer = false;
        _damageSource = CombatDamageSource.Enemy;
        var killed = TakeDamage(damage, false);
        if (!killed)
        {
            _killedByPlayer = true;
            _damageSource = CombatDamageSource.PlayerWeapon;
        }
        return killed;
    }

    /// <summary>The strongest factor and the longest duration win.</summary>
    public void ApplySlow(float factor, float duration)
    {
        _slowTimer = MathF.Max(_slowTimer, duration);
        _slowFactor = MathF.Min(_slowFactor, factor);
    }

    /// <summary>Sets a new maximum health, keeping the health fraction; ignored for 0 or less.</summary>
    public void OverrideRuntimeHealth(float newMaxHealth)
    {
        if (!(newMaxHealth > 0f)) return;
        var fraction = _runtimeMaxHealth > 0f ? Math.Clamp(currentHealth / _runtimeMaxHealth, 0f, 1f) : 1f;
        _runtimeMaxHealth = newMaxHealth;
        currentHealth = fraction * newMaxHealth;
    }

    /// <summary>Resizes the body to the current capability and re-places the collider and name tag.</summary>
    public void ApplyDynamicScale()
    {
        var diameter = BodyDiameter(_runtimeCap, IsBoss);
        var width = _spriteRenderer?.Sprite?.Size.X ?? 0f;
        if (width > 0f)
        {
            var scale = new Vector3(diameter / width, diameter / width, 1f);
            Transform.LocalScale = scale;
            _effects?.SetPunchBaseScale(scale);
            SetColliderRadius(0.95f * width * 0.5f);
        }
        if (data is not null) _healthBar?.RebuildNameTag(data);
    }

    /// <summary>Displayed diameter in world units for a capability: cap × 0.015 + 0.5, × 1.8 for bosses.</summary>
    public static float BodyDiameter(float capability, bool isBoss)
        => (capability * 0.015f + 0.5f) * (isBoss ? 1.8f : 1f);

    /// <summary>The body colour of a kill state: red executable, gold too capable, green too cheap.</summary>
    public static Color TintFor(EnemyKillState state, Color spriteColor) => state switch
    {
        EnemyKillState.Killable => new Color(1f, 0.3f, 0.3f, 1f),
        EnemyKillState.EliteSurvivor => new Color(1f, 0.85f, 0f, 1f),
        EnemyKillState.CheapSurvivor => new Color(0.4f, 1f, 0.5f, 1f),
        _ => new Color(
            MathF.Min(spriteColor.R * 1.5f + 0.3f, 1f),
            MathF.Min(spriteColor.G * 1.5f + 0.3f, 1f),
            MathF.Min(spriteColor.B * 1.5f + 0.3f, 1f),
            1f),
    };

    /// <summary>Applies the kill-state tint; enemies with an authored picture show a status ring instead.</summary>
    public void UpdateVisualState()
    {
        // A mechanic node keeps its own colour: it names the mechanic it holds.
        if (data is null || data.combatSprite is not null || _effects is null || IsMechanicNode) return;
        _effects.SetSpriteColor(TintFor(killState, data.spriteColor));
    }

    /// <summary>Processes the death once: reports, effects, then hides the body and destroys it later.</summary>
    public void Die(bool wasExecuted)
    {
        if (_isDead) return;
        _isDead = true;

        if (HasEvolved)
        {
            OnEvolvedBossRemoved?.Invoke(this);
            ReferenceList.Remove(_evolvedBossRegistry, this);
        }

        OnDeath?.Invoke(this);
        BrandDeathListener?.Invoke(this);
        if (_killedByPlayer) GameManager.NotifyEnemyKilled(GameObject, wasExecuted, _executionSource, _rewardPolicy);
        if (data is not null) _effects?.SpawnDeathEffect(wasExecuted, data);
        if (data is { isBoss: true }) OnBossDeath();
        if (data is { behaviorType: EnemyBehaviorType.Splitter, isBoss: false } && !_skipSplit) SpawnSplitMinions();

        StopBody();
        if (_spriteRenderer is not null) _spriteRenderer.Enabled = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
        GameObject.Destroy(GameObject, DestroyDelaySeconds);
    }

    /// <summary>Records an evolution into a boss and announces it (the evolution itself is a behaviour).</summary>
    internal void MarkEvolved()
    {
        if (HasEvolved || _isDead) return;
        HasEvolved = true;
        _evolvedBossRegistry.Add(this);
        Report(this, EnemyActivity.Evolution);
        OnEvolvedBossAppeared?.Invoke(this);
    }

    /// <summary>Forgets the evolved-boss registry; start-up hook, like the other process-wide caches.</summary>
    public static void ResetStatics()
    {
        _evolvedBossRegistry.Clear();
        _barSprite = null;
    }

    // Boss layer and behaviour hooks: implemented by the boss controller and behaviour parts of this class.
    partial void ModifyBossDamage(ref float damage);

    partial void OnBossDeath();

    partial void SpawnSplitMinions();
}
