namespace NimbrelGame.Core.KillRules;

/// <summary>Anything that can be hit or executed (enemies, bosses included), as combat code sees it.</summary>
public interface ICombatTarget
{
    /// <summary>The state last computed by <see cref="UpdateKillState"/>.</summary>
    EnemyKillState KillState { get; }

    bool IsBoss { get; }

    string DisplayName { get; }

    /// <summary>
    /// Applies damage; true only when this call killed the target. With <paramref name="isExecution"/>, a non-boss
    /// target that is not <see cref="EnemyKillState.EliteSurvivor"/> is executed instead, as
    /// <c>Execute(NormalCombat, Normal)</c>. False on a dead target.
    /// </summary>
    bool TakeDamage(float damage, bool isExecution);

    /// <summary>
    /// Kills the target outright as an execution, remembering source and policy for the defeat event. False, with
    /// no effect, when the target is dead, a boss or an <see cref="EnemyKillState.EliteSurvivor"/>.
    /// </summary>
    bool Execute(ExecutionSource source, ExecutionRewardPolicy rewardPolicy);

    /// <summary>
    /// Re-evaluates the kill state with <see cref="KillStateEvaluator"/> from the current capability, price and
    /// shields; notifies only when the state changed.
    /// </summary>
    void UpdateKillState(float playerPerformance, float playerUsageCost);

    /// <summary>Capability &lt; performance × 0.8 and price &gt; usage cost × 1.5, ignoring shields and survivors.</summary>
    bool IsDoubleKillEligible(float playerPerformance, float playerUsageCost);

    /// <summary>Breaks every shield the target carries.</summary>
    void BreakShield();

    /// <summary>The capability used when the target touches the player (modifiers may raise it).</summary>
    float GetContactCapability();
}
