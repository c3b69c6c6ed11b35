namespace NimbrelGame.Core.KillRules;

/// <summary>The numbers the kill-state rule compares: the player's model against one enemy.</summary>
public readonly record struct KillStateInput(
    float PlayerPerformance,
    float PlayerUsageCost,
    float EnemyCapability,
    float EnemyPrice,
    bool HasUnbrokenShield)
{
    /// <summary>Enemy capability per unit of price; the largest finite float for a free enemy.</summary>
    public float CostPerformanceRatio => EnemyPrice > 0f ? EnemyCapability / EnemyPrice : float.MaxValue;

    /// <summary>The player's performance per unit of cost; the largest finite float at no cost.</summary>
    public float PlayerKillLine => PlayerUsageCost > 0f ? PlayerPerformance / PlayerUsageCost : float.MaxValue;
}
