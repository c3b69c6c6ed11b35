namespace NimbrelGame.Core.KillRules;

/// <summary>The outcome of <see cref="KillStateEvaluator.Evaluate"/>, with the ratios it compared.</summary>
public readonly record struct KillStateResult(
    EnemyKillState State,
    KillReason PrimaryReason,
    float CapabilityRatio,
    float PriceRatio,
    float ValueRatio);
