using System;
using NimbrelGame.Core.Configuration;

namespace NimbrelGame.Core.KillRules;

/// <summary>
/// The kill-line rule: an enemy is executable when it is both clearly weaker and clearly dearer than the player,
/// unless a shield, a large capability lead or a very low price saves it. The checks run in a fixed order and
/// every comparison is strict.
/// </summary>
public static class KillStateEvaluator
{
    // The thresholds are decimal fractions that single precision cannot hold: 25 × 0.3f rounds to 7.5000005, which
    // would count a price of exactly 7.5 as below the cheap line. Comparing in hundredths in double is exact for
    // float inputs (24 + 8 bits fit in 53), so a value on a threshold stays on it and "strict" means strict.
    private static readonly double EliteHundredths = Hundredths(GameConfig.EliteSurviveMultiplier);
    private static readonly double CheapHundredths = Hundredths(GameConfig.CheapSurviveMultiplier);
    private static readonly double AbilityHundredths = Hundredths(GameConfig.KillAbilityThreshold);
    private static readonly double PriceHundredths = Hundredths(GameConfig.KillPriceThreshold);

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
        else if (Above(input.EnemyCapability, input.PlayerPerformance, EliteHundredths))
        {
            (state, reason) = (EnemyKillState.EliteSurvivor, KillReason.EliteAdvantage);
        }
        else if (Below(input.EnemyPrice, input.PlayerUsageCost, CheapHundredths))
        {
            (state, reason) = (EnemyKillState.CheapSurvivor, KillReason.CheapSurvivor);
        }
        else if (IsDoubleKillEligible(input.EnemyCapability, input.EnemyPrice, input.PlayerPerformance, input.PlayerUsageCost))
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
        => Below(enemyCapability, playerPerformance, AbilityHundredths)
           && Above(enemyPrice, playerUsageCost, PriceHundredths);

    private static double Hundredths(float factor) => Math.Round(factor * 100.0);

    /// <summary>value &gt; reference × factor, exactly.</summary>
    private static bool Above(float value, float reference, double factorHundredths)
        => value * 100.0 > reference * factorHundredths;

    /// <summary>value &lt; reference × factor, exactly.</summary>
    private static bool Below(float value, float reference, double factorHundredths)
        => value * 100.0 < reference * factorHundredths;
}
