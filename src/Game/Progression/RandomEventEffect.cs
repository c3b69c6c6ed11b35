namespace NimbrelGame.Progression;

/// <summary>The player stat a random event changes once; the numbers are fixed.</summary>
public enum RandomEventEffect
{
    AddXP = 0,
    AddGold = 1,
    AddAttackSpeed = 2,
    Heal = 3,
    ReduceDamage = 4,
    ReduceSpeed = 5,
    NoEffect = 6,
}
