namespace NimbrelGame.Core.KillRules;

/// <summary>What executed an enemy; <see cref="NormalCombat"/> also stands for kills that were not executions.</summary>
public enum ExecutionSource
{
    NormalCombat = 0,
    Skill = 1,
    VersionShock = 2,
    StoryReplay = 3,
}
