namespace NimbrelGame.Core;

/// <summary>
/// The kill-line rule: an enemy is executable when it is both clearly weaker and clearly dearer than the player,
/// unless a shield, a large capability lead or a very low price saves it. The checks run in a fixed order and
/// every comparison is strict.
/// </summary>
public static class KillStateEvaluator
{
    public static KillStateResult Evaluate(in KillStateInput input)
    {
        var capabilityRatio = input.PlayerPerformance > 0f ? input.EnemyCapability / input.PlayerPerformance : float.MaxValue;
        var priceRatio = input.PlayerUsageCost > 0f ? input.EnemyPrice / input.PlayerUsageCost : float.MaxValue;
        var killLine = input.PlayerKillLine;
        var valueRatio = input.PlayerUsageCost > 0f && !(killLine > 0f)
            ? float.MaxValue
            : input.CostPerformanceRatio / killLine;

        EnemyKillState state;
        KillReason reason;
        if (input.HasUnbrokenShield)
        {
            (state, reason) = (EnemyKillState.Safe, KillReason.Shielded);
        }
        else if (input.EnemyCapability > input.PlayerPerformance * GameConfig.EliteSurviveMultiplier)
        {
            (state, reason) = (EnemyKillState.EliteSurvivor, KillReason.EliteAdvantage);
        }
        else if (input.EnemyPrice < input.PlayerUsageCost * GameConfig.CheapSurviveMultiplier)
        {
            (state, reason) = (EnemyKillState.CheapSurvivor, KillReason.CheapSurvivor);
        }
        else if (input.EnemyCapability < input.PlayerPerformance * GameConfig.KillAbilityThreshold
                 && input.EnemyPrice > input.PlayerUsageCost * GameConfig.KillPriceThreshold)
        {
            (state, reason) = (EnemyKillState.Killable, KillReason.CapabilityGap);
        }
        else
        {
            (state, reason) = (EnemyKillState.Safe, KillReason.Safe);
        }

        return new KillStateResult(state, reason, capabilityRatio, priceRatio, valueRatio);
    }

    /// <summary>
    /// The two tests of the Killable rule without the shield and survivor checks: what a double execution asks.
    /// </summary>
    public static bool IsDoubleKillEligible(float enemyCapability, float enemyPrice, float playerPerformance, float playerUsageCost)
        => enemyCapability < playerPerformance * GameConfig.KillAbilityThreshold
           && enemyPrice > playerUsageCost * GameConfig.KillPriceThreshold;
}
