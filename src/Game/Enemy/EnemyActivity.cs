namespace NimbrelGame.Enemy;

/// <summary>What an enemy did, as reported by <see cref="Enemy.OnActivity"/>.</summary>
public enum EnemyActivity
{
    /// <summary>A skill was cast (<see cref="EnemyActivityEvent.Skill"/> says which).</summary>
    Cast,
    Devour,
    /// <summary>A drained prey was consumed whole.</summary>
    Starvation,
    Promotion,
    Demotion,
    Evolution,
    /// <summary>A splitter died and split.</summary>
    Split,
    /// <summary>A minion or a code-reuse copy appeared (the skill says which).</summary>
    Minion,
    HostileShot,
    /// <summary>The player was hit: by contact, a blast or a hostile shot (<see cref="EnemyActivityEvent.Amount"/> is the damage).</summary>
    PlayerHit,
}
