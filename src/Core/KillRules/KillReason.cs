namespace NimbrelGame.Core.KillRules;

/// <summary>
/// Why an enemy has its kill state. The evaluator produces Shielded, EliteAdvantage, CheapSurvivor,
/// CapabilityGap and Safe; None, PriceGap and ValueGap are reserved.
/// </summary>
public enum KillReason
{
    None = 0,
    Shielded = 1,
    EliteAdvantage = 2,
    CheapSurvivor = 3,
    CapabilityGap = 4,
    PriceGap = 5,
    ValueGap = 6,
    Safe = 7,
}
