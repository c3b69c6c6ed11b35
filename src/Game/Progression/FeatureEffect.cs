namespace NimbrelGame.Progression;

/// <summary>The player stat a feature changes; the numbers are fixed.</summary>
public enum FeatureEffect
{
    AddPerformance = 0,
    ReduceCost = 1,
    AddAttackDamage = 2,
    AddAttackSpeed = 3,
    ReduceCooldown = 4,
    AddRange = 5,
    AddMoveSpeed = 6,
    AddCritRate = 7,
    AddTargets = 8,
    AddXpMultiplier = 9,
    ReduceDamageTaken = 10,
    MoEProcChance = 11,
    AutoLockMulti = 12,
    ExecuteHealPercent = 13,
    ExecuteSplash = 14,
    ExecutionGoldBonus = 15,
    AddComboWindow = 16,
}
