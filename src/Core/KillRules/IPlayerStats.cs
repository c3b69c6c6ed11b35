using System.Numerics;
using NimbrelGame.Core.Configuration;

namespace NimbrelGame.Core.KillRules;

/// <summary>How combat code reaches the player's model without naming the player's classes.</summary>
public interface IPlayerStats
{
    /// <summary>Performance index ÷ usage cost (see <see cref="GameConfig.CalculateKillLine"/>).</summary>
    float KillLine { get; }

    /// <summary>Effective performance index (base × feature multiplier).</summary>
    float PerformanceIndex { get; }

    /// <summary>Effective usage cost (base × feature multiplier).</summary>
    float UsageCost { get; }

    /// <summary>World position.</summary>
    Vector3 Position { get; }

    /// <summary>Damage of one attack before criticals.</summary>
    float GetFinalDamage();

    /// <summary>One critical-hit roll.</summary>
    bool RollCrit();

    float GetFinalAttackRange();

    /// <summary>Hits the player; the stats apply damage reduction and death.</summary>
    void TakeDamage(int amount);

    void AddGold(int amount);

    /// <summary>Adds experience, scaled by the player's experience multiplier.</summary>
    void AddXP(int amount);

    /// <summary>Additive change to attack speed (negative for debuffs), with a floor.</summary>
    void ModifyAttackSpeed(float delta);

    /// <summary>Attacks per second.</summary>
    float AttackSpeed { get; }

    /// <summary>Attacks per second with any timed buffs: what the weapon fires at.</summary>
    float FinalAttackSpeed => AttackSpeed;

    /// <summary>Additive change to the move-speed multiplier, with a floor.</summary>
    void ModifyMoveSpeed(float delta);

    /// <summary>Factor applied to skill cooldowns.</summary>
    float CooldownMultiplier { get; }

    /// <summary>Additional targets per attack.</summary>
    int ExtraTargets { get; }

    /// <summary>Chance of the multi-expert proc.</summary>
    float MoEProcChance { get; }

    /// <summary>Additional auto-lock targets.</summary>
    int AutoLockMulti { get; }
}
