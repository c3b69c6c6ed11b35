/*
 * Turns level-up features into changes to the player's numbers and plays out the two that act on
 * executions. TryApplyFeature only adjusts stored bonuses and multipliers; the rest of the class
 * reads them when it works out damage, cost, experience or hits taken. The heal and splash shares
 * start at zero and stay idle until a feature raises them. HandleExecutedFeatureEffects,
 * subscribed to the game manager's execution event while the component is enabled, then heals
 * first and hands the splash to SplashAround.
 */
using System;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;

namespace NimbrelGame.Player;

// Level-up features and the execution effects some of them grant.
public sealed partial class PlayerStats
{
    /// <summary>Applies a feature's effect; false with a reason for no feature or an effect this model lacks.</summary>
    public bool TryApplyFeature(ModelFeature? feature, out string failureReason)
    {
        failureReason = string.Empty;
        if (feature is null)
        {
            failureReason = "特性为空";
            return false;
        }

        var v = feature.effectValue;
        switch (feature.effectType)
        {
            case FeatureEffect.AddPerformance: _performanceMultiplier += v; break;
            // Reductions multiply what is left instead of adding up: two of 0.2 leave 0.8 * 0.8 =
            // 0.64 of the cost, not 0.6. The cooldown below stacks the same way.
            case FeatureEffect.ReduceCost: _costMultiplier *= 1f - v; break;
            case FeatureEffect.AddAttackDamage: _damageMultiplier += v; break;
            case FeatureEffect.AddAttackSpeed: _attackSpeed += v; break;
            case FeatureEffect.ReduceCooldown: _cooldownMultiplier *= 1f - v; break;
            case FeatureEffect.AddRange: _rangeMultiplier += v; break;
            case FeatureEffect.AddMoveSpeed: _speedMultiplier += v; break;
            case FeatureEffect.AddCritRate: _critRate += v; break;
            // Target counts are whole numbers, so the float value is rounded before it is added.
            case FeatureEffect.AddTargets: _extraTargets += GameMath.RoundToInt(v); break;
            case FeatureEffect.AddXpMultiplier: _xpMultiplier += v; break;
            case FeatureEffect.ReduceDamageTaken: _damageReduction += v; break;
            case FeatureEffect.MoEProcChance: _moeProcChance += v; break;
            case FeatureEffect.AutoLockMulti: _autoLockMulti += GameMath.RoundToInt(v); break;
            case FeatureEffect.ExecuteHealPercent: _executeHealPercent += v; break;
            case FeatureEffect.ExecuteSplash: _executeSplashDamage += v; break;
            case FeatureEffect.ExecutionGoldBonus: _executionGoldBonus += v; break;
            case FeatureEffect.AddComboWindow: _comboWindowMultiplier += v; break;
            default:
                // No stat has been touched on this path, so false means the feature had no effect.
                failureReason = string.Format(CultureInfo.InvariantCulture, "未实现的特性类型: {0}", feature.effectType);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[特性] 未实现的类型: {0} ({1})",
                    feature.effectType, feature.displayName));
                return false;
        }
        return true;
    }

    /// <summary>
    /// Drops the reason: an unknown effect is still logged, a null feature passes silently.
    /// </summary>
    public void ApplyFeature(ModelFeature? feature) => TryApplyFeature(feature, out _);

    /// <summary>On every execution: the execution heal and the execution splash.</summary>
    public void HandleExecutedFeatureEffects(object? enemy)
    {
        if (_executeHealPercent > 0f && _currentHP > 0 && _currentHP < _maxHP)
        {
            var before = _currentHP;
            // At least 1 point, or a small share would round away: 0.001 of 100 is 0.1, which
            // becomes 1.
            var heal = Math.Max(GameMath.RoundToInt(_executeHealPercent * _maxHP), 1);
            _currentHP = Math.Min(_currentHP + heal, _maxHP);
            OnHPChanged?.Invoke(_currentHP, _maxHP);
            // The popup shows what was really gained: at 98 of 100, a heal of 5 shows +2.
            var gained = _currentHP - before;
            if (gained > 0)
            {
                GameManager.NotifyShowPopup(GainText(gained), Position + ExecuteHealPopupOffset, ExecuteHealColor, 13);
            }
        }

        if (_executeSplashDamage > 0f && enemy is GameObject { IsDestroyed: false } executed) SplashAround(executed);
    }

    // Ordinary damage to every other living enemy near the executed one. The registry's list is shared, so the
    // targets are copied first: the damage may kill them, and their deaths change the registry.
    private void SplashAround(GameObject executed)
    {
        if (KillLineSystem.Instance is not { } registry) return;
        _splashTargets.Clear();
        _splashTargets.AddRange(registry.GetActiveEnemies());
        var damage = GetFinalDamage() * _executeSplashDamage;
        var centre = executed.Transform.Position;
        for (var i = 0; i < _splashTargets.Count; i++)
        {
            // Checked at each target's turn, not while copying, because an earlier hit in this
            // loop may have destroyed it.
            if (_splashTargets[i] is not Component { IsDestroyed: false } target || target.GameObject == executed) continue;
            if (Vector3.Distance(target.Transform.Position, centre) <= ExecuteSplashRadius)
            {
                _splashTargets[i].TakeDamage(damage, false);
            }
        }
        // Emptied again so the list keeps no references to dead enemies until the next splash.
        _splashTargets.Clear();
    }
}
