namespace Nimbrel.Sim;

/// <summary>One event of a run, at run time <see cref="Time"/> (the wave manager's game timer).
/// <see cref="Text"/> carries string values, <see cref="Number"/> numeric ones; a run completion carries its flags.</summary>
public readonly record struct TimelineEvent(float Time, string Kind, string? Text, int Number, bool Victory = false,
    bool TrueEnding = false)
{
    public const string State = "state";
    public const string Chapter = "chapter";
    public const string Wave = "wave";
    public const string Popup = "popup";
    public const string BossRequested = "bossRequested";
    public const string BossSpawned = "bossSpawned";
    public const string BossDefeated = "bossDefeated";
    public const string LevelUp = "levelUp";
    public const string RunCompleted = "runCompleted";
    public const string BossPhase = "bossPhase";
    public const string BossShield = "bossShield";
    public const string BossRefill = "bossRefill";
    public const string BossSummon = "bossSummon";
    public const string BossNode = "bossNode";
}
