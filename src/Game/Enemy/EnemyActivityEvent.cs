namespace NimbrelGame.Enemy;

/// <summary>One thing an enemy did. <see cref="Source"/> is null for a hostile shot that outlived its owner or
/// came from a boss pattern; <see cref="Amount"/> carries the damage of a hit on the player.</summary>
public readonly record struct EnemyActivityEvent(Enemy? Source, EnemyActivity Activity, EnemySpecialSkill Skill = EnemySpecialSkill.None,
    int Amount = 0);
