namespace NimbrelGame.Core.KillRules;

/// <summary>Which enemies a model upgrade has just made executable.</summary>
public static class VersionShockRules
{
    /// <summary>True when a non-boss target went from any other state to <see cref="EnemyKillState.Killable"/>.</summary>
    public static bool CrossedIntoKillable(EnemyKillState previous, EnemyKillState current, bool isBoss)
        => previous != EnemyKillState.Killable && current == EnemyKillState.Killable && !isBoss;
}
