namespace NimbrelGame.Core.Runs;

/// <summary>
/// A scripted final boss: its health, the health fractions at which its phases change, the fight length the
/// spawner sizes its health for, and its mechanic.
/// </summary>
public sealed record BossEncounterDefinition(
    string stableId,
    string displayName,
    float baseHealth,
    float phaseOneThreshold,
    float phaseTwoThreshold,
    float targetDurationSeconds,
    bool immuneToExecution,
    BossMechanicType mechanic);
