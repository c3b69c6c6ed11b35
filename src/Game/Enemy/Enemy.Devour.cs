using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Enemy;

// Devouring: enemies drain capability and health from one another, grow into elites that hunt their own kind,
// and finally evolve into bosses.
public sealed partial class Enemy : ICollisionHandler2D
{
    public const float HuntCheckSeconds = 0.8f;
    public const float HuntRangeFactor = 1.5f;
    public const float DevourChance = 0.45f;
    public const float HuntStopDistance = 1.2f;
    public const float HuntSpeedFactor = 1.15f;
    public const float WanderHitCooldownSeconds = 1f;
    public const float StarveDamage = 99999f;

    private float _distillTimer;
    private float _distillCheckInterval = 2f;
    private float _distillRange = 4f;
    private int _distillCount;
    private float _devouredCap;
    private bool _eliteHpBonusApplied;
    private Enemy? _huntTarget;
    private float _tierSkillTimer = 4f;

    /// <summary>Successful devours of this enemy.</summary>
    public int DistillCount => _distillCount;

    /// <summary>Capability gained by devouring.</summary>
    public float DevouredCapability => _devouredCap;

    /// <summary>The prey an elite is hunting, if any.</summary>
    public Enemy? HuntTarget => _huntTarget;

    private void UpdateDevourCheck(float dt)
    {
        if (IsMechanicNode) return;
        _distillTimer -= dt;
        if (_distillTimer > 0f) return;

        var hunting = IsElite && !HasEvolved;
        if (hunting)
        {
            _distillTimer = HuntCheckSeconds + GameRandom.Range(-0.2f, 0.2f);
        }
        else
        {
            _distillTimer = _distillCheckInterval + GameRandom.Range(-0.6f, 0.6f);
            if (IsBoss || HasEvolved) return;
            if (GameRandom.Value > DevourChance) return;
            // PERF: a drained rival would be refused its devour, and looking for prey changes nothing, so it skips
            // the look over the whole crowd.
            if (_runtimeCap < _baseCap) return;
        }

        if (KillLineSystem.Instance is not { } killLine) return;
        var prey = FindNearestPrey(killLine, out var distance);
        if (hunting)
        {
            _huntTarget = prey;
            if (prey is not null && distance <= _distillRange * HuntRangeFactor) DistillTransfer(prey, GameConfig.DistillCapTransferRatio);
        }
        else if (prey is not null && distance <= _distillRange)
        {
            DistillTransfer(prey, GameConfig.DistillCapTransferRatio);
        }
    }

    // The nearest living, active, devourable enemy of the kill line's list; only elites consider other elites.
    private Enemy? FindNearestPrey(KillLineSystem killLine, out float distance)
    {
        var enemies = killLine.GetActiveEnemies();
        var p = Transform.Position;
        Enemy? best = null;
        var bestSq = float.MaxValue;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not Enemy other || other == this || other._isDead || other.IsDestroyed) continue;
            // PERF: the distance first: in a crowd most rivals are farther than the best so far, and the remaining
            // checks only read, so their order does not change the answer.
            var q = other.Transform.Position;
            var sq = (q.X - p.X) * (q.X - p.X) + (q.Y - p.Y) * (q.Y - p.Y);
            if (sq >= bestSq) continue;
            if (other.IsBoss || other.HasEvolved || other.IsMechanicNode || !other.GameObject.ActiveInHierarchy) continue;
            if (!IsElite && other.IsElite) continue;
            bestSq = sq;
            best = other;
        }
        distance = best is null ? float.MaxValue : System.MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>
    /// Drains <paramref name="ratio"/> of the target's capability and a fifth of its health into this enemy; a
    /// target left below capability 1 is consumed whole (a death the player gets nothing for). False when refused.
    /// </summary>
    public bool DistillTransfer(Enemy? target, float ratio)
    {
        if (target is null || target == this || _isDead || target._isDead) return false;
        if (target.IsBoss || target.HasEvolved || target.IsMechanicNode || IsMechanicNode) return false;
        // A drained enemy cannot devour, and only elites may devour elites.
        if (_runtimeCap < _baseCap || (!IsElite && target.IsElite)) return false;

        EnemyBehaviourEffects.SpawnDistillBeam(Transform.Position, target.Transform.Position);

        var cap = target._runtimeCap * ratio;
        target._runtimeCap -= cap;
        _runtimeCap += cap;
        _devouredCap += cap;
        _distillCount++;
        Report(this, EnemyActivity.Devour);

        var health = target.currentHealth * GameConfig.DistillHpTransferRatio;
        target.currentHealth = System.MathF.Max(target.currentHealth - health, 1f);
        currentHealth += health;
        _runtimeMaxHealth += health;

        ApplyDynamicScale();
        target.ApplyDynamicScale();
        if (_target?.GetComponent<IPlayerStats>() is { } player)
        {
            UpdateKillState(player.PerformanceIndex, player.UsageCost);
            target.UpdateKillState(player.PerformanceIndex, player.UsageCost);
        }

        if (target._runtimeCap < GameConfig.DistillStarveCapThreshold) Starve(target);

        if (target.IsElite && !target._isDead && target._runtimeCap < GameConfig.EliteCapThreshold) target.DemoteFromElite();

        if (HasEvolved) return true;
        if (!IsElite && _runtimeCap >= GameConfig.EliteCapThreshold) PromoteToElite();
        if (_runtimeCap >= GameConfig.EvolveBossCapThreshold && _devouredCap >= GameConfig.EvolveBossDevouredMin) EvolveIntoBoss();
        return true;
    }

    // Consumes a drained prey whole. Only what the prey actually lost is credited: an immune prey refuses the blow
    // and keeps its health and capability, to be starved on a later devour.
    private void Starve(Enemy prey)
    {
        var healthBefore = prey.currentHealth;
        var cap = prey._runtimeCap;
        // Emptied before the blow, so whatever its death spawns starts from nothing.
        prey._runtimeCap = 0f;
        var killed = prey.TakeNonPlayerDamage(StarveDamage);
        var lost = healthBefore - System.MathF.Max(prey.currentHealth, 0f);
        if (lost > 0f)
        {
            currentHealth += lost;
            _runtimeMaxHealth += lost;
        }
        if (killed)
        {
            _runtimeCap += cap;
            _devouredCap += cap;
            Report(this, EnemyActivity.Starvation);
        }
        else
        {
            prey._runtimeCap = cap;
        }
        ApplyDynamicScale();
    }

    /// <summary>Becomes an elite: twice the health the first time, an orange name tag, and an announcement.</summary>
    public void PromoteToElite()
    {
        if (_isDead) return;
        IsElite = true;
        Report(this, EnemyActivity.Promotion);
        if (!_eliteHpBonusApplied)
        {
            _eliteHpBonusApplied = true;
            _runtimeMaxHealth *= 2f;
            currentHealth = System.MathF.Min(currentHealth * 2f, _runtimeMaxHealth);
        }
        _healthBar?.SetEliteVisual(true);
        CameraShake.Shake(0.2f, 0.4f);
        GameManager.NotifyShowPopup(data?.PromotionText ?? "⚠ " + DisplayName + " 能力膨胀 · 觉醒体", Transform.Position + new Vector3(0f, 2f, 0f),
            new Color(1f, 0.55f, 0.1f, 1f), 20);
    }

    /// <summary>Back to a regular enemy; the health bonus stays.</summary>
    public void DemoteFromElite()
    {
        if (IsElite) Report(this, EnemyActivity.Demotion);
        _huntTarget = null;
        IsElite = false;
        _healthBar?.SetEliteVisual(false);
    }

    /// <summary>Evolves into a boss-like enemy: twice the health, announced and listed, still executable.</summary>
    public void EvolveIntoBoss()
    {
        if (_isDead || HasEvolved) return;
        _runtimeMaxHealth *= 2f;
        currentHealth = System.MathF.Min(currentHealth * 2f, _runtimeMaxHealth);
        ApplyDynamicScale();
        CameraShake.Shake(0.5f, 1f);
        AudioManager.Instance?.PlayBossAppear();
        GameManager.NotifyShowPopup(data?.EvolutionText ?? "⚠ " + DisplayName + " 吞噬进化为BOSS!", Transform.Position + new Vector3(0f, 3f, 0f),
            new Color(1f, 0.15f, 0.15f, 1f), 26);
        MarkEvolved();
    }

    private void UpdateTier(float dt)
    {
        if (IsElite && !HasEvolved && _runtimeCap < GameConfig.EliteCapThreshold)
        {
            DemoteFromElite();
            return;
        }
        if (!IsElite && !HasEvolved) return;

        _tierSkillTimer -= dt;
        if (_tierSkillTimer <= 0f)
        {
            _tierSkillTimer = HasEvolved ? 5f : 7f;
            var table = HasEvolved ? EvolvedBossSkills : EliteSkills;
            CastSkill(table[GameRandom.Range(0, table.Length)]);
        }

        if (HasEvolved || _isDead) return;
        if (_huntTarget is { } prey && (prey._isDead || prey.IsDestroyed || prey.IsBoss || prey.HasEvolved
                                        || !prey.GameObject.ActiveInHierarchy))
        {
            _huntTarget = null;
        }

        if (_huntTarget is null)
        {
            HandleWander(true);
            return;
        }
        var preyPosition = _huntTarget.Transform.Position;
        var p = Transform.Position;
        var dx = preyPosition.X - p.X;
        var dy = preyPosition.Y - p.Y;
        if (dx * dx + dy * dy > HuntStopDistance * HuntStopDistance) MoveTowards(preyPosition, _runtimeMoveSpeed * HuntSpeedFactor);
    }

    // The life's summon definitions are let go; an evolved enemy removed without dying (its scene unloads) must
    // not stay listed as living.
    protected override void OnDestroy()
    {
        ReleaseSummonDefinitions();
        if (!HasEvolved || _isDead || !ReferenceList.Remove(_evolvedBossRegistry, this)) return;
        OnEvolvedBossRemoved?.Invoke(this);
    }

    // Only wanderers feed on touch, and one that has just fed ignores touches until its cooldown is over (only
    // Update counts it down): the rest of the crowd, and a fed wanderer, leave their pairs unreported.
    bool ICollisionHandler2D.ListensToCollisions =>
        !_isDead && !HasEvolved && _wanderHitCooldown <= 0f && data is { behaviorType: EnemyBehaviorType.Wander, isBoss: false };

    public void OnCollisionEnter2D(in Collision2D collision) => DevourOnTouch(collision.GameObject);

    public void OnCollisionStay2D(in Collision2D collision) => DevourOnTouch(collision.GameObject);

    // Wanderers feed on whatever enemy they bump into, at most once a second.
    private void DevourOnTouch(GameObject other)
    {
        if (_isDead || data is not { behaviorType: EnemyBehaviorType.Wander, isBoss: false } || HasEvolved) return;
        if (_wanderHitCooldown > 0f || !other.CompareTag(Tags.Enemy)) return;
        var prey = other.GetComponent<Enemy>();
        if (prey is null) return;
        DistillTransfer(prey, GameConfig.DistillCapTransferRatio);
        _wanderHitCooldown = WanderHitCooldownSeconds;
    }
}
