using System.Numerics;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

// A pooled rival's enemy component starts each life with the values a new one has. The creator sets data; the
// health bar and effects of the last life are kept only to be re-added (and reset) by OnCreate.
public sealed partial class Enemy
{
    /// <summary>
    /// For a spare shell built ahead: the parts a life adds that are kept for the next one (health bar with its
    /// name tag, effects) and the minion definition, so the first life built from it makes none of them.
    /// </summary>
    internal void BuildSpareParts()
    {
        _healthBar ??= new EnemyHealthBar();
        _healthBar.BuildSpareTag(Transform);
        _effects ??= new EnemyEffects();
        CreateMinionData();
    }

    protected override void ResetForReuse()
    {
        OnDeath = null;
        BrandDeathListener = null;
        OnStateChanged = null;
        currentHealth = 0f;
        killState = default;
        isBrandShieldBroken = false;
        isClosedSourceShieldBroken = false;
        _hasRunDoubleShield = false;
        _runtimeCap = 0f;
        _runtimePrice = 0f;
        _runtimeMoveSpeed = 0f;
        _runtimeMaxHealth = 0f;
        _isDemoFraudActive = false;
        _killedByPlayer = true;
        _executionSource = ExecutionSource.NormalCombat;
        _rewardPolicy = ExecutionRewardPolicy.Normal;
        _damageSource = CombatDamageSource.PlayerWeapon;
        _target = null;
        _spriteRenderer = null;
        _baseCap = 0f;
        _slowTimer = 0f;
        _slowFactor = 1f;
        _skipSplit = false;
        _isDead = false;
        IsElite = false;
        HasEvolved = false;

        _skillCooldown = 0f;
        _dashCooldown = 0f;
        _isDashing = false;
        _wanderDir = Vector2.Zero;
        _wanderTimer = 0f;
        _wanderHitCooldown = 0f;

        _bossLayer = null;

        _distillTimer = 0f;
        _distillCheckInterval = 2f;
        _distillRange = 4f;
        _distillCount = 0;
        _devouredCap = 0f;
        _eliteHpBonusApplied = false;
        _huntTarget = null;
        _tierSkillTimer = 4f;

        _benchmarkTintTimer = 0f;
        _demoFraudTimer = 0f;
        _nextGenTimers.Clear();
        _nextGenUnboosted = 0f;
        _nextGenLastCap = 0f;

        // The minion definition never changes, so it is kept for the next life.
        ReleaseSummonDefinitions();
        _summoned.Clear();
    }
}
