namespace NimbrelGame.Core.KillRules;

/// <summary>Whether an enemy may be executed; the numbers are fixed.</summary>
public enum EnemyKillState
{
    /// <summary>Cannot be executed.</summary>
    Safe = 0,

    /// <summary>Executed by the next hit.</summary>
    Killable = 1,

    /// <summary>Too capable to be executed.</summary>
    EliteSurvivor = 2,

    /// <summary>Too cheap to be executed.</summary>
    CheapSurvivor = 3,
}
