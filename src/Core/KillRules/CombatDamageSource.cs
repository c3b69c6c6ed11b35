namespace NimbrelGame.Core.KillRules;

/// <summary>Where a hit came from; the numbers are fixed.</summary>
public enum CombatDamageSource
{
    PlayerWeapon = 0,
    PlayerSkill = 1,
    TokenBomb = 2,
    Enemy = 3,
    Environment = 4,
}
