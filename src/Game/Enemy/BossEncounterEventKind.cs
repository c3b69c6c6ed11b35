namespace NimbrelGame.Enemy;

/// <summary>The moments of a boss fight that the encounter reports as they happen.</summary>
public enum BossEncounterEventKind
{
    ShieldBreak,
    ShieldRebuild,
    RefillStart,
    RefillDone,
    RefillInterrupted,
    Summon,
    NodeSpawn,
    NodeKilled,
}
