using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using EnemyUnit = NimbrelGame.Enemy.Enemy;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>
/// A skill the player's model gains with its versions: name and quote, a cooldown shortened by the player's
/// cooldown multiplier, the unlock state and the cast rule. Lives on the player's object (or under it). The
/// cooldown counts down on scaled time in every state; casts happen only while playing.
/// </summary>
public abstract class SkillBase : Component, IUpdatable
{
    /// <summary>Damage that executes outright.</summary>
    public const float ExecuteDamage = 99999f;

    /// <summary>An enemy priced above this takes double from price attacks.</summary>
    public const float HighPriceThreshold = 50f;

    /// <summary>Executions in one cast that earn the mass-clear message.</summary>
    public const int MassClearThreshold = 20;

    /// <summary>A radius that covers the whole arena.</summary>
    public const float FullScreenRadius = 50f;

    public const float MinCooldownMultiplier = 0.2f;
    public const float MaxCooldownMultiplier = 1f;

    private static readonly Vector3 CastPopupOffset = new(0f, 2.5f, 0f);
    private static readonly Color CastPopupColor = new(0f, 0.85f, 1f, 1f);

    public string skillName = "技能名称";
    public string memeQuote = "梗台词";
    public int unlockLevel = 1;
    public float cooldown = 8f;
    public bool isUnlocked;
    public float currentCooldown;
    public PlayerStats? playerStats;

    private float _effectiveCooldown;
    private string? _castText, _castTextName, _castTextQuote;
    private string? _unlockText, _unlockTextName, _unlockTextQuote;

    /// <summary>Raised when a cast has done all it will do: the skill and the executions it made.</summary>
    public event Action<SkillBase, int>? CastFinished;

    /// <summary>Casts so far this run.</summary>
    public int Casts { get; private set; }

    /// <summary>Enemies this skill executed or killed.</summary>
    public int Executions { get; private set; }

    /// <summary>Health this skill took from enemies.</summary>
    public float DamageDealt { get; private set; }

    /// <summary>The cooldown the last cast applied; 0 before the first.</summary>
    public float EffectiveCooldown => _effectiveCooldown;

    /// <summary>1 − remaining / base, where base is the last applied cooldown (else the base one); 1 means ready.</summary>
    public float CooldownPercent
    {
        get
        {
            var total = _effectiveCooldown > 0f ? _effectiveCooldown : cooldown;
            if (total <= 0f) return 1f;
            return Math.Clamp(1f - currentCooldown / total, 0f, 1f);
        }
    }

    public bool IsReady => isUnlocked && currentCooldown <= 0f;

    /// <summary>"名称! 台词", the cast popup's text.</summary>
    public string CastText => Cached(ref _castText, ref _castTextName, ref _castTextQuote, "! ");

    /// <summary>"技能解锁: 名称!\n台词", the unlock notice's text.</summary>
    public string UnlockText
    {
        get
        {
            if (_unlockText is null || !ReferenceEquals(_unlockTextName, skillName) || !ReferenceEquals(_unlockTextQuote, memeQuote))
            {
                _unlockTextName = skillName;
                _unlockTextQuote = memeQuote;
                _unlockText = "技能解锁: " + skillName + "!\n" + memeQuote;
            }
            return _unlockText;
        }
    }

    /// <summary>Makes the cast and unlock texts now, for the name and quote as they are, not on the first cast.</summary>
    public void WarmTexts()
    {
        _ = CastText;
        _ = UnlockText;
    }

    /// <summary>The player: the one set, else the one in the parent chain, else the scene's.</summary>
    protected PlayerStats? Player
    {
        get
        {
            if (playerStats is { IsDestroyed: true }) playerStats = null;
            return playerStats ??= GameObject.GetComponentInParent<PlayerStats>() ?? PlayerStats.Instance;
        }
    }

    protected override void OnCreate() => playerStats ??= GameObject.GetComponentInParent<PlayerStats>() ?? PlayerStats.Instance;

    public void Update()
    {
        if (currentCooldown > 0f) currentCooldown -= Time.DeltaTime;
        Tick(Time.DeltaTime);
    }

    /// <summary>Casts when unlocked, ready and the game is playing; starts the cooldown and shows the cast popup.</summary>
    public bool TryActivate()
    {
        if (!isUnlocked || currentCooldown > 0f) return false;
        if (GameManager.Instance is not { State: GameState.Playing }) return false;

        Activate();
        Casts++;
        var player = Player;
        var multiplier = player is null ? 1f : Math.Clamp(player.CooldownMultiplier, MinCooldownMultiplier, MaxCooldownMultiplier);
        _effectiveCooldown = currentCooldown = cooldown * multiplier;
        if (player is not null)
        {
            DamagePopup.Create(player.Position + CastPopupOffset, CastText, CastPopupColor, 20, false, 1.5f);
        }
        if (FinishesOnCast) FinishCast(0);
        return true;
    }

    public virtual void Unlock() => isUnlocked = true;

    /// <summary>The skill's effect.</summary>
    public abstract void Activate();

    /// <summary>Per-frame work of skills that act over time (scaled seconds).</summary>
    protected virtual void Tick(float deltaTime) { }

    /// <summary>False for skills that act over several frames and report their own end through
    /// <see cref="FinishCast"/>.</summary>
    protected virtual bool FinishesOnCast => true;

    protected void FinishCast(int executions) => CastFinished?.Invoke(this, executions);

    /// <summary>Damages <paramref name="target"/> and counts what it took; true when it died.</summary>
    protected bool Hit(ICombatTarget target, float damage, bool isExecution)
    {
        var enemy = target as EnemyUnit;
        var before = enemy is not null ? MathF.Max(enemy.currentHealth, 0f) : damage;
        var wasDead = enemy is { IsDead: true };
        var died = target.TakeDamage(damage, isExecution);
        if (enemy is not null) DamageDealt += MathF.Max(before - MathF.Max(enemy.currentHealth, 0f), 0f);
        else DamageDealt += damage;
        if (died && !wasDead) Executions++;
        return died;
    }

    /// <summary>Damages an enemy with the execution flag set exactly when it is executable.</summary>
    protected bool HitWithExecutionFlag(EnemyUnit enemy, float damage) =>
        Hit(enemy, damage, enemy.KillState == EnemyKillState.Killable);

    /// <summary>A glow at <paramref name="pos"/> of diameter 2 × <paramref name="radius"/> that swells and fades.</summary>
    public void CreateAreaEffect(Vector3 pos, float radius, Color color, float duration, float alpha, int sortingOrder) =>
        SkillEffects.Area(pos, radius, color, duration, alpha, sortingOrder);

    /// <summary>A ring at <paramref name="pos"/> that grows to <paramref name="maxRadius"/> over the duration.</summary>
    public void CreateShockwave(Vector3 pos, float maxRadius, Color color, float duration, int sortingOrder) =>
        SkillEffects.Shockwave(pos, maxRadius, color, duration, sortingOrder);

    /// <summary>A glow around the player that follows it; nothing without a player.</summary>
    public void CreateAuraEffect(Color color, float scale, float duration, int sortingOrder)
    {
        if (Player is { } player) SkillEffects.Aura(player.Transform, color, scale, duration, sortingOrder);
    }

    private string Cached(ref string? text, ref string? name, ref string? quote, string separator)
    {
        // PERF: the popup text is built once per name and quote, not on every cast.
        if (text is null || !ReferenceEquals(name, skillName) || !ReferenceEquals(quote, memeQuote))
        {
            name = skillName;
            quote = memeQuote;
            text = skillName + separator + memeQuote;
        }
        return text;
    }
}
