using Nimbrel.Engine;

namespace NimbrelGame.Core.KillRules;

/// <summary>Published for every hit an enemy takes.</summary>
/// <param name="Target">The damaged scene object.</param>
/// <param name="Amount">Damage after any boss damage modifier.</param>
/// <param name="AbilityId">The ability that dealt the hit; empty when none is named.</param>
public readonly record struct CombatDamageEvent(
    GameObject Target,
    float Amount,
    CombatDamageSource Source,
    bool WasCritical,
    string AbilityId)
{
    public string AbilityId { get; init; } = AbilityId ?? string.Empty;
}
