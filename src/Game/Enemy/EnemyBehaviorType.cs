namespace NimbrelGame.Enemy;

/// <summary>How an enemy moves; the numbers are stored in data assets and fixed.</summary>
public enum EnemyBehaviorType
{
    DirectCharge = 0,
    DashAttack = 1,
    Swarm = 2,
    RangedAttack = 3,
    SelfDestruct = 4,
    Splitter = 5,
    Slowdown = 6,
    Wander = 7,
}
